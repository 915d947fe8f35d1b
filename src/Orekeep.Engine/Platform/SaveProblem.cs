namespace Orekeep.Engine.Platform;

/// <summary>
/// A saved file that was damaged or could not be read, as the player is told of it: what happened
/// (<see cref="Kind"/>, <see cref="Reason"/>), what was kept and what was not (by name), and where the original is.
/// </summary>
/// <param name="Kind">Damaged and salvaged, or there but unreadable.</param>
/// <param name="Path">The file as the game reads it.</param>
/// <param name="Reason">What was wrong with it, in a few words.</param>
/// <param name="Kept">The values taken from it.</param>
/// <param name="Lost">The values it held that could not be taken.</param>
/// <param name="Original">Where the file as it was can be found: the copy set aside, or the file itself when it was
/// left in place.</param>
public sealed record SaveProblem(
    SaveProblemKind Kind, string Path, string Reason, IReadOnlyList<string> Kept, IReadOnlyList<string> Lost, string Original)
{
    /// <summary>A file that is there but could not be read: left where it is, nothing kept from it.</summary>
    public static SaveProblem Unreadable(string path, Exception e) =>
        new(SaveProblemKind.Unreadable, path, e is UnauthorizedAccessException ? "permission denied" : e.Message, [], [], path);
}
