namespace Orekeep.Engine.Platform;

/// <summary>The system this process runs on.</summary>
public static class HostSystem
{
    public static OsKind Kind { get; } =
        OperatingSystem.IsWindows() ? OsKind.Windows : OperatingSystem.IsMacOS() ? OsKind.MacOS : OsKind.Linux;
}
