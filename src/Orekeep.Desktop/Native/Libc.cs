using System.Runtime.InteropServices;

namespace Orekeep.Desktop.Native;

/// <summary>glibc's allocator settings.</summary>
internal static partial class Libc
{
    private const int MTrimThreshold = -1;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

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
}
