using System;
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StartupBaseline;

/// <summary>
/// The least a Raylib-cs program does before its first frame: open a window of the game's size,
/// draw one frame with a line of text and present it. Prints the time from process start to that
/// frame in the line the game's --stats prints, so bench/startup.sh reads both alike.
/// </summary>
public static class Program
{
    public static int Main()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "baseline");
        BeginDrawing();
        ClearBackground(Color.Black);
        DrawText("baseline", 20, 20, 40, Color.White);
        EndDrawing();
        double ms;
        using (var self = Process.GetCurrentProcess()) ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Console.WriteLine($"first frame {ms:0} ms after process start");
        CloseWindow();
        return 0;
    }
}
