using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Tells a regular file from a folder, a pipe or a device before the file is opened: opening a
/// pipe for reading waits for a writer, and renaming over a device would replace it.
/// </summary>
internal static class PathKinds
{
    // The runtime's own portable stat (the same record on Linux and macOS): the file type sits in
    // the mode, the second 32-bit field, with the usual S_IFMT bits.
    const int modeOffset = 4;
    const int statRecordBytes = 256;
    const int typeMask = 0xF000;
    const int regularType = 0x8000;
    const int folderType = 0x4000;

    static bool statMissing;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] record);

    /// <summary>
    /// The kind of what <paramref name="path"/> names, following links. A path that cannot be
    /// looked at counts as a file, so that opening it reports why.
    /// </summary>
    public static PathKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && !statMissing)
        {
            try
            {
                var record = new byte[statRecordBytes];
                if (Stat(path, record) != 0)
                {
                    // Missing, or out of reach (a loop of links, a folder we may not enter): the open says which.
                    return PathKind.File;
                }
                int type = BitConverter.ToInt32(record, modeOffset) & typeMask;
                return type switch
                {
                    regularType => PathKind.File,
                    folderType => PathKind.Folder,
                    _ => PathKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A runtime built without the shim: folders are still told apart below, pipes are not.
                statMissing = true;
            }
        }
        if (Directory.Exists(path)) return PathKind.Folder;
        return File.Exists(path) ? PathKind.File : PathKind.Missing;
    }
}
