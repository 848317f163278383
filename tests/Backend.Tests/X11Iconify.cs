using System;
using System.Runtime.InteropServices;

namespace Backend.Tests;

/// <summary>
/// Does what a window manager does when a window is minimised or restored: unmaps (maps) it and
/// sets its WM_STATE to iconic (normal). Under a bare X server such as xvfb there is no window
/// manager, so raylib's own minimise request changes nothing; this makes the minimise real.
/// Restoring works from another thread, which matters: raylib stops the frame loop while minimised.
/// </summary>
internal static class X11Iconify
{
    private const string X11 = "libX11.so.6";
    private const int PropModeReplace = 0, NormalState = 1, IconicState = 3, RevertToParent = 2, CurrentTime = 0;

    /// <summary>True when a window manager announced itself on the X server (it then minimises and restores by itself).</summary>
    public static bool HasWindowManager() => WithDisplay(HasWindowManager);

    // A running manager puts this property on the root window; the atom alone exists as soon as any client asked for it.
    private static bool HasWindowManager(IntPtr display)
    {
        IntPtr check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", true);
        if (check == IntPtr.Zero) return false;
        XGetWindowProperty(display, XDefaultRootWindow(display), check, 0, 1, false, IntPtr.Zero,
            out IntPtr type, out _, out nuint items, out _, out IntPtr data);
        if (data != IntPtr.Zero) XFree(data);
        return type != IntPtr.Zero && items > 0;
    }

    /// <summary>Minimises the window titled <paramref name="title"/> as a window manager would; false when there is no such window.</summary>
    public static bool Iconify(string title) => WithDisplay(display =>
    {
        IntPtr window = Find(display, XDefaultRootWindow(display), title);
        if (window == IntPtr.Zero) return false;
        SetState(display, window, IconicState);
        XUnmapWindow(display, window);
        XSync(display, false);
        return true;
    });

    /// <summary>
    /// Restores it; safe from any thread, since it uses its own connection. With a window manager,
    /// mapping the window is the request to restore it and the manager does the rest.
    /// </summary>
    public static bool Restore(string title) => WithDisplay(display =>
    {
        IntPtr window = Find(display, XDefaultRootWindow(display), title);
        if (window == IntPtr.Zero) return false;
        if (!HasWindowManager(display)) SetState(display, window, NormalState);
        XMapWindow(display, window);
        XSync(display, false);
        return true;
    });

    /// <summary>Gives the keyboard focus to the window titled <paramref name="title"/>, or with null to the desktop (the root window), as a click elsewhere would.</summary>
    public static bool Focus(string? title) => WithDisplay(display =>
    {
        IntPtr root = XDefaultRootWindow(display);
        IntPtr window = title == null ? root : Find(display, root, title);
        if (window == IntPtr.Zero) return false;
        XSetInputFocus(display, window, RevertToParent, CurrentTime);
        XSync(display, false);
        return true;
    });

    /// <summary>
    /// Sets the desktop's resources (as xrdb does), where toolkits read the desktop's scale from
    /// (Xft.dpi: 192 is 200 %), until the result is disposed; null when there is no X server. The
    /// connection stays open meanwhile: a bare X server forgets everything when its last client leaves.
    /// </summary>
    public static IDisposable? SetResources(string resources)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        IntPtr property = XInternAtom(display, "RESOURCE_MANAGER", false);
        byte[] text = System.Text.Encoding.UTF8.GetBytes(resources);
        XChangePropertyBytes(display, XDefaultRootWindow(display), property, XInternAtom(display, "STRING", false), 8, PropModeReplace, text, text.Length);
        XSync(display, false);
        return new Resources(display, property);
    }

    private sealed class Resources(IntPtr display, IntPtr property) : IDisposable
    {
        public void Dispose()
        {
            XDeleteProperty(display, XDefaultRootWindow(display), property);
            XSync(display, false);
            XCloseDisplay(display);
        }
    }

    private static void SetState(IntPtr display, IntPtr window, int state)
    {
        IntPtr wmState = XInternAtom(display, "WM_STATE", false);
        var data = new nint[] { state, 0 };
        XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, data, data.Length);
    }

    private static bool WithDisplay(Func<IntPtr, bool> action)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        try
        {
            return action(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static IntPtr Find(IntPtr display, IntPtr window, string title)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (match) return window;
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                IntPtr found = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, nint[] data, int elements);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XUnmapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, nint time);
    [DllImport(X11, EntryPoint = "XChangeProperty")]
    private static extern int XChangePropertyBytes(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte[] data, int elements);
    [DllImport(X11)] private static extern int XDeleteProperty(IntPtr display, IntPtr window, IntPtr property);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
}
