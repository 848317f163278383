using System;
using System.IO;

namespace Engine.Platform;

/// <summary>
/// Names the few IO failures the player is told about in plain words. .NET passes the system's
/// error number through in <see cref="Exception.HResult"/>: errno on Linux and macOS, a Win32 code
/// under the 0x8007 facility on Windows.
/// </summary>
internal static class IoErrors
{
    const int win32Facility = unchecked((int)0x80070000);

    public static bool IsDiskFull(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows()
            ? IsWin32(e, 112) || IsWin32(e, 39) // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
            : e.HResult == 28 || e.HResult == (OperatingSystem.IsLinux() ? 122 : 69)); // ENOSPC, EDQUOT

    public static bool IsReadOnlyFileSystem(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows() ? IsWin32(e, 19) : e.HResult == 30); // ERROR_WRITE_PROTECT, EROFS

    /// <summary>Another process holds the file open without sharing (on Unix: holds its exclusive lock).</summary>
    public static bool IsSharingViolation(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows()
            ? IsWin32(e, 32) || IsWin32(e, 33) // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
            : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35)); // EWOULDBLOCK

    static bool IsWin32(Exception e, int code) => e.HResult == (win32Facility | code);
}
