using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Runs;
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
}
