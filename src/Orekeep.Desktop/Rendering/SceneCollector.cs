using System.Numerics;
using System.Runtime.ExceptionServices;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Gathers a frame's <see cref="DrawList"/> with several threads. The tree is cut where the walk hands no shadow
/// owner down anyway (at the top and below containers such as the level), the pieces are shared out in runs of
/// neighbours, each run walks into its own list, and the lists are joined in the tree's order: the result is the
/// very list one walk of the whole tree gathers. Walking a thousand soldiers' parts is milliseconds of pointer
/// chasing on one core, while the cores that fill pixels wait for the frame's first draw.
/// The walk writes the poses still waiting in the figures it reaches, so a posed figure is never cut: each is posed
/// and read by one thread alone. A channel that fails is reported afterwards on the calling thread, once, in the
/// tree's order (the scene's log and the engine's context belong to that thread).
/// The helper threads are made once and wait between frames; a frame allocates nothing.
/// </summary>
internal sealed class SceneCollector : IDisposable
{
    /// <summary>Runs per thread: enough that a slow run (a tower, a crowded rank) does not hold up the rest.</summary>
    private const int RunsPerThread = 4;

    private readonly List<Piece> pieces = new(1024);
    private readonly DrawList[] runLists;
    private readonly SceneWalker[] walkers;
    private readonly Thread[] helpers;
    private readonly SemaphoreSlim start = new(0);
    private readonly CountdownEvent done = new(1);
    private readonly int threads;
    private SceneWalker.View view;
    private int runs;
    private int nextRun;
    private volatile bool stopping;
    private ExceptionDispatchInfo? failure;

    /// <summary>A collector walking on <paramref name="threadCount"/> threads, the calling one included.</summary>
    public SceneCollector(int threadCount)
    {
        threads = Math.Max(1, threadCount);
        runLists = new DrawList[threads * RunsPerThread];
        walkers = new SceneWalker[threads];
        for (var i = 0; i < runLists.Length; i++) runLists[i] = new DrawList();
        for (var i = 0; i < walkers.Length; i++) walkers[i] = new SceneWalker();
        helpers = new Thread[threads - 1];
        for (var i = 0; i < helpers.Length; i++)
        {
            var walker = walkers[i + 1];
            helpers[i] = new Thread(() => Help(walker)) { IsBackground = true, Name = "scene walk" };
            helpers[i].Start();
        }
    }

    /// <summary>Threads that walk for a frame by default: a few, leaving the rest of the cores to the rasteriser.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    /// <summary>Fills <paramref name="into"/> (emptied first) with what <paramref name="scene"/> shows from <paramref name="frame"/>.</summary>
    public void Collect(Scene scene, in SceneWalker.View frame, DrawList into)
    {
        view = frame;
        pieces.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Cut(roots[i], Matrix4x4.Identity);
        runs = Math.Min(pieces.Count, runLists.Length);
        nextRun = 0;
        failure = null;
        var helped = runs > 1 && helpers.Length > 0;
        if (helped)
        {
            done.Reset(helpers.Length + 1);
            start.Release(helpers.Length);
        }
        try
        {
            WalkRuns(walkers[0]);
        }
        finally
        {
            if (helped)
            {
                // The helpers may still be walking into the run lists: wait for them even when this thread failed.
                done.Signal();
                done.Wait();
            }
            ReportPoseFailures();
        }
        failure?.Throw();
        into.Clear();
        for (var i = 0; i < runs; i++) into.Append(runLists[i]);
    }

    // In the tree's order, each once: a failure reported is dropped, even from a frame whose walk failed.
    private void ReportPoseFailures()
    {
        for (var i = 0; i < runs; i++)
        {
            var failures = runLists[i].PoseFailures;
            foreach (var (animator, error) in failures) animator.Scene?.ReportError(animator, "Update", error);
            failures.Clear();
        }
    }

    /// <summary>
    /// Splits the tree under <paramref name="e"/> into pieces that each walk alone: a container's own renderers are a
    /// piece and each of its children is cut in turn; anything else, and a posed figure however many children it
    /// has, is one piece with all it holds.
    /// </summary>
    private void Cut(Entity e, in Matrix4x4 parentToWorld)
    {
        if (!e.ActiveSelf) return;
        if (!SceneWalker.IsContainer(e) || Posed(e))
        {
            pieces.Add(new Piece(e, parentToWorld, Descend: true));
            return;
        }
        pieces.Add(new Piece(e, parentToWorld, Descend: false));
        var toWorld = SceneWalker.ToWorld(e, parentToWorld);
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) Cut(children[i], toWorld);
    }

    // An animator's bones are its descendants: cut below it and two threads would write and read one pose.
    private static bool Posed(Entity e)
    {
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Animator)
                return true;
        return false;
    }

    private void Help(SceneWalker walker)
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try
            {
                WalkRuns(walker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
            }
            done.Signal();
        }
    }

    /// <summary>Takes runs until none are left; run k walks its share of the pieces, in order, into list k.</summary>
    private void WalkRuns(SceneWalker walker)
    {
        while (true)
        {
            var run = Interlocked.Increment(ref nextRun) - 1;
            if (run >= runs) return;
            var list = runLists[run];
            walker.Begin(list, view);
            int first = (int)((long)pieces.Count * run / runs), end = (int)((long)pieces.Count * (run + 1) / runs);
            for (var i = first; i < end; i++)
            {
                var p = pieces[i];
                // Pieces start at the top or under a container: no shadow owner comes down to them.
                walker.Walk(p.Entity, p.ParentToWorld, null, p.Descend);
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (helpers.Length > 0) start.Release(helpers.Length);
        foreach (var t in helpers) t.Join();
        start.Dispose();
        done.Dispose();
    }

    /// <summary>An entity to walk, placed under its parent's world matrix; its subtree too when <see cref="Descend"/>.</summary>
    private readonly record struct Piece(Entity Entity, Matrix4x4 ParentToWorld, bool Descend);
}
