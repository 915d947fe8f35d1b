namespace Orekeep.Desktop.Replays;

/// <summary>A replay file that cannot be played; the message is one line for the user.</summary>
internal sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }

    public ReplayException() { }

    public ReplayException(string message, Exception inner) : base(message, inner) { }
}
