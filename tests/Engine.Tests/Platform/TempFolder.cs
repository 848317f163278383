using System;
using System.IO;

namespace Engine.Tests.Platform;

/// <summary>A fresh folder per test, removed afterwards, so tests never see each other's files.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fireline-settings-").FullName;

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public string[] FileNames()
    {
        string[] names = Array.ConvertAll(Directory.GetFileSystemEntries(Path), System.IO.Path.GetFileName)!;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover under /tmp is not worth failing a test over.
        }
    }
}
