/*
 * Tests looking up components by type, on one entity with `GetComponent` and across the scene with
 * `FindAll`. A search for a base class also finds the classes derived from it, while whatever is
 * inactive or destroyed is left out of a scene search. The first test compares the two-list walk
 * with two single searches, and the second follows one entity as components come and go.
 */
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class FindTests
{
    private sealed class Rock : Component;

    private class Marker : Component;

    private sealed class BigMarker : Marker;

    // Asked for before any of its kind exists anywhere in the process.
    private sealed class Late : Component;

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
            // Inactive by its own flag, whereas "child" below is inactive only through its parent;
            // both must be left out.
            var hidden = s.Create("hidden", a);
            hidden.AddComponent<Rock>();
            hidden.SetActive(false);
            var off = s.Create("off");
            off.AddComponent<Rock>();
            var child = s.Create("child", off);
            child.AddComponent<Marker>();
            off.SetActive(false);
            var gone = s.Create("gone");
            gone.AddComponent<Rock>();
            s.Destroy(gone);
            var removed = s.Create("removed").AddComponent<Rock>();
            s.Destroy(removed);
            s.Create("c").AddComponent<Rock>();
        });
        w.Step();

        // Lists from an earlier look are emptied first.
        var rocks = new List<Rock> { new() };
        var markers = new List<Marker> { new() };
        w.Scene.FindAll(rocks, markers);

        Assert.Equal(w.Scene.FindAll<Rock>(), rocks);
        Assert.Equal(w.Scene.FindAll<Marker>(), markers);
        // In the order of the scene, with "a" listed twice for its two rocks.
        Assert.Equal(new[] { "a", "a", "c" }, rocks.Select(r => r.Entity.Name));
        Assert.Equal(new[] { "a", "b" }, markers.Select(m => m.Entity.Name));
    }

    [Fact]
    public void A_kind_is_found_on_an_entity_once_put_there_and_not_after_it_went()
    {
        Entity e = null!;
        using var w = TestWorld.Start(s =>
        {
            e = s.Create("e");
            e.AddComponent<Rock>();
        });
        // Asking for a type with no instance yet must not fix the answer: the same lookups have to
        // succeed once one is added.
        Assert.Null(e.GetComponent<Late>());
        Assert.Null(e.GetComponent<Marker>());
        Assert.Empty(w.Scene.FindAll<Late>());

        var late = e.AddComponent<Late>();
        e.AddComponent<BigMarker>();
        Assert.Same(late, e.GetComponent<Late>());
        Assert.IsType<BigMarker>(e.GetComponent<Marker>());
        Assert.Equal(new[] { late }, w.Scene.FindAll<Late>());

        w.Scene.Destroy(late);
        w.Step();
        Assert.Null(e.GetComponent<Late>());
        Assert.Empty(w.Scene.FindAll<Late>());
        Assert.NotNull(e.GetComponent<Rock>());
        // Adding the type again after its removal must make it findable again, as the new instance
        // and not the destroyed one.
        var again = e.AddComponent<Late>();
        Assert.Same(again, e.GetComponent<Late>());
    }
}
