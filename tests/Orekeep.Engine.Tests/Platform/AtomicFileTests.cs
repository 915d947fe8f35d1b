/*
 * Checks that AtomicFile.WriteAllText replaces a file whole, and that it judges temporaries beside
 * the file by name and age. One test lets threads race for the same path; the others plant
 * leftovers, write once and compare the names left in the folder.
 */
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public sealed class AtomicFileTests
{
    [Fact]
    public void Writers_saving_one_file_at_once_each_replace_it_whole()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Each text is over 4000 characters long and carries its own number, so a file that was
        // cut short or mixed from two writers would equal none of them.
        var texts = Enumerable.Range(0, 8).Select(n => $"{{ \"lvl\": {n}, \"pad\": \"{new string('x', 4000)}\" }}").ToArray();
        // Holds the eight threads until all are ready, so that their 20 writes each overlap.
        using var start = new Barrier(texts.Length);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var writers = texts.Select(text => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < 20; i++)
            {
                // Failures are queued for the test's own thread to assert on, because an exception
                // that escapes a plain thread ends the process.
                try { AtomicFile.WriteAllText(path, text); }
                catch (IOException e) { failures.Enqueue(e); }
            }
        })).ToList();
        foreach (var w in writers) w.Start();
        foreach (var w in writers) Assert.True(w.Join(TimeSpan.FromSeconds(30)));

        Assert.Empty(failures);
        // Any writer may come last, so the test asks only that the result is one of the texts.
        Assert.Contains(File.ReadAllText(path), texts);
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    [Fact]
    public void A_fresh_temporary_beside_the_file_is_left_alone_as_another_write_in_progress()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var theirs = dir.File("prefs.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(theirs, "{ \"lvl\"");

        AtomicFile.WriteAllText(path, "{ \"lvl\": 3 }");

        Assert.Equal("{ \"lvl\": 3 }", File.ReadAllText(path));
        Assert.Equal(new[] { "prefs.json", Path.GetFileName(theirs) }, dir.Names());
    }

    [Fact]
    public void Temporaries_left_by_writes_cut_short_are_cleared_by_the_next_write()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // This plain .tmp name carries no unique part and is expected to go although it was
        // written just now.
        File.WriteAllText(path + ".tmp", "{ \"lvl\"");
        var stale = dir.File("prefs.json.fedcba9876543210fedcba9876543210.tmp");
        File.WriteAllText(stale, "{ \"tut\"");
        // Dated one minute past the limit, so it no longer passes for a write in progress.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));
        // Just as old, but it belongs to settings.json, so a write to prefs.json must leave it.
        var another = dir.File("settings.json.fedcba9876543210fedcba9876543210.tmp");
        File.WriteAllText(another, "{");
        File.SetLastWriteTimeUtc(another, DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal(new[] { "prefs.json", "settings.json.fedcba9876543210fedcba9876543210.tmp" }, dir.Names());
    }
}
