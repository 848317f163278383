using System;
using System.Threading;
using Engine.Core;
using Engine.Hosting;

namespace App;

/// <summary>
/// A fault on purpose, for the crash-report tests only: FIRELINE_CRASH_DRILL=frame throws out of
/// the third frame, =thread from a thread of its own (caught by nothing but the process's last handler).
/// </summary>
internal sealed class CrashDrill : IFrameModule
{
    public const string Variable = "FIRELINE_CRASH_DRILL";
    public const string Message = "crash drill";

    private readonly bool onThread;
    private int frames;

    private CrashDrill(bool onThread) => this.onThread = onThread;

    public static void InstallIfAsked(Runtime runtime)
    {
        string? mode = Environment.GetEnvironmentVariable(Variable);
        if (mode is "frame" or "thread") runtime.AddModule(new CrashDrill(mode == "thread"));
    }

    public void OnSequencesResumed()
    {
        if (++frames < 3) return;
        if (!onThread) throw new InvalidOperationException(Message);
        var thread = new Thread(() => throw new InvalidOperationException(Message)) { Name = "crash drill" };
        thread.Start();
        // The process ends from that thread's exception; nothing here goes on.
        thread.Join();
    }
}
