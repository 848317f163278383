using System;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hands the frame's drawing to the GPU (or the software rasteriser) before the buffer swap and
/// waits for it in short slices, polling the window's events between them: otherwise the swap
/// waits for that work in one stretch in which nothing is polled. raylib does not export GL, so
/// the few functions are taken from the platform's GL library at run time; where they are
/// missing the host swaps as before.
/// </summary>
internal sealed unsafe class GlFence
{
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint SyncFlushCommandsBit = 0x1;
    private const uint AlreadySignaled = 0x911A;
    private const uint ConditionSatisfied = 0x911C;
    private const uint WaitFailed = 0x911D;

    /// <summary>Longest wait for the frame before giving up and swapping anyway, in slices.</summary>
    private const int MaxSlices = 200;

    private readonly delegate* unmanaged<uint, uint, IntPtr> fenceSync;
    private readonly delegate* unmanaged<IntPtr, uint, ulong, uint> clientWaitSync;
    private readonly delegate* unmanaged<IntPtr, void> deleteSync;

    private GlFence(IntPtr fence, IntPtr wait, IntPtr delete)
    {
        fenceSync = (delegate* unmanaged<uint, uint, IntPtr>)fence;
        clientWaitSync = (delegate* unmanaged<IntPtr, uint, ulong, uint>)wait;
        deleteSync = (delegate* unmanaged<IntPtr, void>)delete;
    }

    /// <summary>The fence functions of the current GL context, or null where they cannot be found.</summary>
    public static GlFence? Load()
    {
        if (!NativeLibrary.TryLoad(LibraryName(), out var lib)) return null;
        IntPtr fence = Resolve(lib, "glFenceSync"), wait = Resolve(lib, "glClientWaitSync"), delete = Resolve(lib, "glDeleteSync");
        return fence != IntPtr.Zero && wait != IntPtr.Zero && delete != IntPtr.Zero ? new GlFence(fence, wait, delete) : null;
    }

    private static string LibraryName() =>
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    private static IntPtr Resolve(IntPtr lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f)) return f;
        // opengl32.dll exports only GL 1.1; later functions come through the context.
        if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var getProc))
        {
            var ascii = Marshal.StringToHGlobalAnsi(name);
            try
            {
                var p = ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(ascii);
                // wglGetProcAddress reports failure as 0, 1, 2, 3 or -1.
                return (long)p is >= -1 and <= 3 ? IntPtr.Zero : p;
            }
            finally
            {
                Marshal.FreeHGlobal(ascii);
            }
        }
        return IntPtr.Zero;
    }

    /// <summary>Flushes the frame's drawing and waits until it is done, calling <paramref name="wait"/>'s poll after each slice of at most 1 ms.</summary>
    public void FlushAndWait(IFrameWait wait)
    {
        var sync = fenceSync(SyncGpuCommandsComplete, 0);
        if (sync == IntPtr.Zero) return;
        uint flags = SyncFlushCommandsBit;
        for (int i = 0; i < MaxSlices; i++)
        {
            uint r = clientWaitSync(sync, flags, (ulong)(FramePacer.PollInterval * 1e9));
            flags = 0;
            if (r is AlreadySignaled or ConditionSatisfied or WaitFailed) break;
            wait.Poll();
        }
        deleteSync(sync);
    }
}
