/*
 * Gives a storage test its own folder: the constructor creates it under a new GUID name, File only
 * builds a path inside it, and Dispose removes everything, ignoring an IOException so that cleanup
 * cannot fail a test.
 */
using Brickfall.Runtime;
namespace Brickfall.Tests.Runtime.Storage;

/// <summary>A fresh directory under the system temp folder, deleted on dispose.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brickfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
