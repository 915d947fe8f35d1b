/*
 * Gives a test its own folder under the system temp path: constructing it creates the folder, and
 * disposing it deletes the folder with all it holds.
 */
namespace Orekeep.Engine.Tests.Platform;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orekeep-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file is still open, must not fail the
        // test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
