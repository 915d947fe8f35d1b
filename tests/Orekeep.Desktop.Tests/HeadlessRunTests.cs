using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "orekeep-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(null, "", "in scene 'tut' (seed 1)")]
    // A tutorial completed before hands over to the main scene in the first frame: the frames ran there.
    [InlineData("""{"lvl": 3, "tut": 1}""", "", "in scene 'tut', then 'Main' (seed 1)")]
    [InlineData(null, "--scene MAIN", "in scene 'Main' (seed 1)")]
    [InlineData(null, "--scene Render-Stress", "in scene 'render-stress' (seed 1)")]
    public void The_report_names_the_scene_the_frames_ran_in(string? prefs, string scene, string says)
    {
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var options = CommandLine.Parse($"--headless --frames 20 {scene}".Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var report = new StringWriter();
        HeadlessRun.Run(options, DataPaths.Under(dir), 1, report);
        var line = report.ToString().Split('\n').Single(l => l.StartsWith("headless: ", StringComparison.Ordinal));
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_closing_line_points_at_the_log_only_when_the_log_holds_the_errors(bool logWritable)
    {
        // A damaged progress file is one error logged.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"lvl\": 3, oops");
        // A file where the log's folder should be refuses the log, even to root.
        File.WriteAllText(Path.Combine(dir, "state"), "");
        var logFile = logWritable ? Path.Combine(dir, "orekeep.log") : Path.Combine(dir, "state", "orekeep.log");
        using var log = new FileLogSink(logFile, console: TextWriter.Null, spillErrors: false);
        var report = new StringWriter();
        Log.AddSink(log);
        try
        {
            HeadlessRun.Run(CommandLine.Parse(["--headless", "--frames", "5"]), DataPaths.Under(dir), 1, report, log);
        }
        finally
        {
            Log.RemoveSink(log);
        }
        var last = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Equal(logWritable ? $"errors: 1 logged (see {logFile})" : $"errors: 1 logged (on standard error: {logFile} could not be written)", last);
    }
}
