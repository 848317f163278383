using System;
using System.IO;

namespace Bench;

/// <summary>
/// A fresh folder under the system's temporary folder for a harness's progress file, removed when
/// the harness ends, also when it ends early on a failure.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix) => path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string path { get; }

    public string Combine(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is not worth failing a measurement over.
        }
    }
}
