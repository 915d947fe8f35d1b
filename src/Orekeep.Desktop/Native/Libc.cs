using System.Runtime.InteropServices;
using System.Text;

namespace Orekeep.Desktop.Native;

/// <summary>glibc's allocator settings, the process's environment as native libraries read it, and its standard error.</summary>
internal static unsafe partial class Libc
{
    private const int MTrimThreshold = -1;
    private const int StandardError = 2;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "pipe")]
    private static partial int Pipe(int* fds);

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int to);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    private const int Interrupted = 4;

    [LibraryImport("libc.so.6", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, byte* buffer, nint count);

    /// <summary>
    /// Stops glibc from handing freed heap back to the system after every frame: under Mesa's software renderer the
    /// repeated growing and trimming makes mesh drawing several times slower. Must run before the window opens.
    /// </summary>
    public static void KeepHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MTrimThreshold, 512 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to tune.
        }
    }

    /// <summary>
    /// Sets <paramref name="name"/> in the environment native libraries read (the runtime's own copy is another),
    /// unless it is set already: what the player set stays. False when it was set already or cannot be.
    /// </summary>
    public static bool SetDefault(string name, string value)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return GetEnv(name) == IntPtr.Zero && SetEnv(name, value, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The value of <paramref name="name"/> in the environment native libraries read, or null.</summary>
    public static string? Environment(string name)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Marshal.PtrToStringUTF8(GetEnv(name));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with whatever the process writes to standard error meanwhile (native code
    /// included) caught, and writes that out afterwards (to <paramref name="keptTo"/>, by default standard error
    /// again), however the action ends, but for the lines <paramref name="leaveOut"/> names (whole lines, without
    /// their line end). Elsewhere than Linux, or where the descriptors cannot be moved, it just runs.
    /// </summary>
    public static void FilterStandardError(Action action, Func<string, bool> leaveOut, TextWriter? keptTo = null)
    {
        int saved = -1, readEnd = -1, writeEnd = -1;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var fds = stackalloc int[2];
                if (Pipe(fds) == 0)
                {
                    (readEnd, writeEnd) = (fds[0], fds[1]);
                    saved = Dup(StandardError);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        if (saved < 0 || Dup2(writeEnd, StandardError) < 0)
        {
            if (readEnd >= 0) Close(readEnd);
            if (writeEnd >= 0) Close(writeEnd);
            if (saved >= 0) Close(saved);
            action();
            return;
        }
        var caught = new MemoryStream();
        // Drained as it comes: a full pipe would stop the writer.
        var drain = new Thread(() => Drain(readEnd, caught)) { IsBackground = true, Name = "standard error" };
        drain.Start();
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
            Close(writeEnd);
            drain.Join();
            Close(readEnd);
            var text = Encoding.UTF8.GetString(caught.GetBuffer(), 0, (int)caught.Length);
            var lines = text.Split('\n');
            var kept = new StringBuilder();
            for (var i = 0; i < lines.Length; i++)
            {
                var last = i == lines.Length - 1;
                if (last && lines[i].Length == 0) break;
                if (leaveOut(lines[i])) continue;
                kept.Append(lines[i]);
                if (!last) kept.Append('\n');
            }
            if (kept.Length > 0) (keptTo ?? Console.Error).Write(kept.ToString());
        }
    }

    private static void Drain(int fd, MemoryStream into)
    {
        var buffer = new byte[4096];
        fixed (byte* p = buffer)
        {
            while (true)
            {
                var n = Read(fd, p, buffer.Length);
                if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                if (n <= 0) return;
                into.Write(buffer, 0, (int)n);
            }
        }
    }
}
