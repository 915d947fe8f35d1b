namespace Orekeep.Engine.Platform;

/// <summary>What was wrong with a saved file when it was read.</summary>
public enum SaveProblemKind
{
    /// <summary>Not a clean file: what could be read of it was kept and the original set aside.</summary>
    Damaged,

    /// <summary>There, but it could not be read (its owner or mode): it is left as it is and not written over.</summary>
    Unreadable,
}
