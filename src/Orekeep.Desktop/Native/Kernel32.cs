using System.Runtime.InteropServices;

namespace Orekeep.Desktop.Native;

/// <summary>The console of a Windows program that opens a window and no console of its own.</summary>
internal static partial class Kernel32
{
    private const string Library = "kernel32.dll";
    private const int StdOutput = -11;
    private const int AttachParentProcess = -1;

    [LibraryImport(Library, EntryPoint = "GetStdHandle")]
    private static partial IntPtr GetStdHandle(int handle);

    [LibraryImport(Library, EntryPoint = "AttachConsole")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    /// <summary>
    /// Started from a command prompt, the program writes its reports (--version, --help, a headless run) there, as
    /// it does on other systems; started from Explorer it has no console and shows none. Output sent to a file or a
    /// pipe already has its handle and is left as it is. Must run before anything touches <see cref="Console"/>.
    /// </summary>
    public static void UseParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = GetStdHandle(StdOutput);
        if (output == IntPtr.Zero || output == new IntPtr(-1)) AttachConsole(AttachParentProcess);
    }
}
