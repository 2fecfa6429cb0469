/*
 * Creates a directory under the system's temporary path, with a GUID in its name so that tests
 * running side by side do not share files, and deletes it with its content on Dispose.
 */
namespace Sandtable.Engine.Tests.Storage;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sandtable-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Returns bare file names, so a caller has to join them with Path before opening one.
    /// </summary>
    public string[] Files(string pattern = "*") =>
        Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).ToArray()!;

    public void Dispose()
    {
        // A failed cleanup with an IOException does not fail the test; other exceptions still get
        // out.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
