using System.Text;

namespace Orekeep.Desktop.Runs;

/// <summary>
/// Standard output and error that never throw: once the terminal is gone (SIGHUP after a closed ssh session or
/// terminal window) a write fails with an I/O error, and the program still has its settings, recording and log to
/// close. From the first failure on, that stream's lines go nowhere.
/// </summary>
internal sealed class SteadyConsole : TextWriter
{
    private readonly TextWriter inner;
    private bool broken;

    private SteadyConsole(TextWriter inner) => this.inner = inner;

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Puts both console streams behind one.</summary>
    public static void Install()
    {
        Console.SetOut(new SteadyConsole(Console.Out));
        Console.SetError(new SteadyConsole(Console.Error));
    }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (broken) return;
        try
        {
            write();
        }
        catch (IOException)
        {
            broken = true;
        }
    }
}
