using System;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes a connection, before raylib tries: when its
/// window library cannot reach the display, raylib goes on into OpenGL without a context and the
/// process dies. Linux only; where libX11 is missing the answer is "try anyway".
/// </summary>
internal static unsafe class X11DisplayProbe
{
    /// <summary>False only when libX11 is there and the display named by DISPLAY refuses it.</summary>
    public static bool DisplayAnswers()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true; // Wayland alone
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close)) return true;
            IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
