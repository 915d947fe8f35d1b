namespace Orekeep.Engine.Platform;

/// <summary>The desktop systems the game keeps its files and finds its fonts differently on.</summary>
public enum OsKind
{
    /// <summary>Linux and the other Unix desktops: the XDG folders and fontconfig.</summary>
    Linux,
    Windows,
    MacOS,
}
