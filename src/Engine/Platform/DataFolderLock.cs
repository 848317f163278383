using System;
using System.IO;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// One running game per data folder: an exclusive lock on <see cref="fileName"/> inside it, held
/// by an open handle for as long as the game runs. The system drops it when the process ends in
/// any way, a kill included, so a crash never leaves the folder locked. (On Linux and macOS .NET
/// takes an flock for an unshared open; on Windows the share mode itself locks.)
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string fileName = "fireline.lock";

    /// <summary>What the second game tells the player: it plays on and saves nothing.</summary>
    public const string inUseNotice = "Fireline is already running\nAnother game uses this data folder,\nso this one will not save progress.";

    FileStream? handle;

    DataFolderLock(string path, FileStream? handle, bool inUseElsewhere)
    {
        this.path = path;
        this.handle = handle;
        this.inUseElsewhere = inUseElsewhere;
    }

    public string path { get; }

    /// <summary>True while this process holds the lock.</summary>
    public bool held => handle != null;

    /// <summary>True when another running game holds the lock: this one must not write into the folder.</summary>
    public bool inUseElsewhere { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, creating the folder. A folder that cannot hold
    /// the lock file (read-only, not a folder) is logged and gives no lock: saving there fails
    /// anyway, and says so itself.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(Path.GetFullPath(folder), fileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream, inUseElsewhere: false);
        }
        catch (IOException ex) when (IoErrors.IsSharingViolation(ex))
        {
            Log.Warning($"the data folder {folder} is in use by another running Fireline (it holds {path}); playing without saving progress or level reports");
            return new DataFolderLock(path, null, inUseElsewhere: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the data folder cannot be locked ({path}: {ex.Message}); a second running Fireline would not be noticed");
            return new DataFolderLock(path, null, inUseElsewhere: false);
        }
    }

    /// <summary>Lets the next game take the folder; the lock file itself stays, empty and harmless.</summary>
    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}
