using System.IO.Abstractions;
using Microsoft.Win32.SafeHandles;

namespace Orekeep.Engine.Tests.Platform;

/// <summary>
/// The real disk with the faults a test turns on: files that cannot be read (as another owner's file of mode 600 is
/// for the player; root, who runs the tests here, reads any file) and a disk that fills up: a write past the room
/// left writes what fits and then fails as a full disk does.
/// </summary>
internal sealed class FaultyDisk : FileSystem
{
    private readonly FaultyFile file;
    private readonly FaultyStreams streams;

    public FaultyDisk()
    {
        file = new FaultyFile(this);
        streams = new FaultyStreams(this, base.FileStream);
    }

    public override IFile File => file;

    public override IFileStreamFactory FileStream => streams;

    /// <summary>Full paths that cannot be read.</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

    /// <summary>Bytes that can still be written; null for room without end.</summary>
    public long? Room { get; set; }

    /// <summary>How many of <paramref name="count"/> bytes fit, taken from the room.</summary>
    private int Take(int count)
    {
        if (Room is not { } room) return count;
        var fit = (int)Math.Min(room, count);
        Room = room - fit;
        return fit;
    }

    private void CheckReadable(string path)
    {
        if (Unreadable.Contains(System.IO.Path.GetFullPath(path))) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
    }

    private sealed class FaultyFile(FaultyDisk disk) : FileWrapper(disk)
    {
        public override string ReadAllText(string path)
        {
            disk.CheckReadable(path);
            return base.ReadAllText(path);
        }

        public override string ReadAllText(string path, System.Text.Encoding encoding)
        {
            disk.CheckReadable(path);
            return base.ReadAllText(path, encoding);
        }

        public override byte[] ReadAllBytes(string path)
        {
            disk.CheckReadable(path);
            return base.ReadAllBytes(path);
        }
    }

    private sealed class FaultyStreams(FaultyDisk disk, IFileStreamFactory real) : IFileStreamFactory
    {
        public IFileSystem FileSystem => disk;

        public FileSystemStream New(SafeFileHandle handle, FileAccess access) => Wrap(real.New(handle, access));

        public FileSystemStream New(SafeFileHandle handle, FileAccess access, int bufferSize) => Wrap(real.New(handle, access, bufferSize));

        public FileSystemStream New(SafeFileHandle handle, FileAccess access, int bufferSize, bool isAsync) => Wrap(real.New(handle, access, bufferSize, isAsync));

        public FileSystemStream New(string path, FileMode mode) => Wrap(real.New(path, mode));

        public FileSystemStream New(string path, FileMode mode, FileAccess access) => Wrap(real.New(path, mode, access));

        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share) => Wrap(real.New(path, mode, access, share));

        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize) =>
            Wrap(real.New(path, mode, access, share, bufferSize));

        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync) =>
            Wrap(real.New(path, mode, access, share, bufferSize, useAsync));

        public FileSystemStream New(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, FileOptions options) =>
            Wrap(real.New(path, mode, access, share, bufferSize, options));

        public FileSystemStream New(string path, FileStreamOptions options) => Wrap(real.New(path, options));

        public FileSystemStream Wrap(FileStream fileStream) => Wrap(real.Wrap(fileStream));

        private FullingStream Wrap(FileSystemStream inner) => new(inner, disk);
    }

    /// <summary>A stream whose writes take room from the disk.</summary>
    private sealed class FullingStream(FileSystemStream inner, FaultyDisk disk) : FileSystemStream(inner, inner.Name, inner.IsAsync)
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var fit = disk.Take(buffer.Length);
            base.Write(buffer[..fit]);
            if (fit < buffer.Length) throw new IOException("No space left on device");
        }

        public override void WriteByte(byte value) => Write([value]);
    }
}
