namespace Orekeep.Engine.Core;

/// <summary>
/// Writes lines to the console: errors to standard error always, informational lines to standard output only when
/// asked (--verbose). Standard output belongs to the program's own reports; the game's chatter goes to the log file.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool echoInfo;

    /// <param name="echoInfo">Echo informational lines as well as errors.</param>
    public ConsoleLogSink(bool echoInfo = false) => this.echoInfo = echoInfo;

    public void Write(LogLevel level, string line)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else if (echoInfo) Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // The terminal went away (a hang-up): a line nobody can read must not break the hook that wrote it.
        }
    }
}
