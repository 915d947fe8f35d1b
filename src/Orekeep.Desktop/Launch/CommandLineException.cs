namespace Orekeep.Desktop.Launch;

/// <summary>A command line the program cannot run with; the message is one line for the user.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }

    public CommandLineException() { }

    public CommandLineException(string message, Exception inner) : base(message, inner) { }
}
