using System.IO.Abstractions;

namespace Orekeep.Engine.Platform;

/// <summary>
/// The file system the game's own files go through: progress, settings, analytics and the log. It is the real disk
/// unless a test hands a class another one (a file that cannot be read, a disk that fills up).
/// </summary>
public static class FileLayer
{
    public static IFileSystem Disk { get; } = new FileSystem();
}
