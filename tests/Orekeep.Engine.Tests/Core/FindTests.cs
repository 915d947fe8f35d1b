/*
 * Checks that the FindAll that fills two lists in one call agrees with two single-kind FindAll
 * calls, on a scene mixing active, inactive and destroyed holders.
 */
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class FindTests
{
    private sealed class Rock : Component;

    private class Marker : Component;

    private sealed class BigMarker : Marker;

    [Fact]
    public void Finding_two_kinds_in_one_walk_gives_what_finding_each_kind_gives()
    {
        using var w = TestWorld.Start(s =>
        {
            var a = s.Create("a");
            a.AddComponent<Rock>();
            a.AddComponent<BigMarker>();
            a.AddComponent<Rock>();
            var b = s.Create("b");
            b.AddComponent<Marker>();
            var hidden = s.Create("hidden", a);
            hidden.AddComponent<Rock>();
            // Inactive entities are skipped, so this Rock is left out though its parent a is
            // active.
            hidden.SetActive(false);
            var off = s.Create("off");
            off.AddComponent<Rock>();
            var child = s.Create("child", off);
            child.AddComponent<Marker>();
            // Turning off the parent hides the child's Marker as well.
            off.SetActive(false);
            var gone = s.Create("gone");
            gone.AddComponent<Rock>();
            s.Destroy(gone);
            var removed = s.Create("removed").AddComponent<Rock>();
            s.Destroy(removed);
            s.Create("c").AddComponent<Rock>();
        });
        // Destruction waits for a frame, so this step takes gone and removed out before the
        // search.
        w.Step();

        // Lists from an earlier look are emptied first.
        var rocks = new List<Rock> { new() };
        var markers = new List<Marker> { new() };
        w.Scene.FindAll(rocks, markers);

        Assert.Equal(w.Scene.FindAll<Rock>(), rocks);
        Assert.Equal(w.Scene.FindAll<Marker>(), markers);
        Assert.Equal(new[] { "a", "a", "c" }, rocks.Select(r => r.Entity.Name));
        // BigMarker counts as a Marker, which is why a is listed.
        Assert.Equal(new[] { "a", "b" }, markers.Select(m => m.Entity.Name));
    }
}
