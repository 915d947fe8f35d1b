using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

/// <summary>
/// An entity keeps whether it is active in the hierarchy as its flag and its parents change: after any run of
/// switching, moving, copying and destroying, it must say what a look up its chain says.
/// </summary>
public sealed class ActivityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Activity_in_the_hierarchy_follows_every_switch_move_copy_and_destruction(int seed)
    {
        var rng = new Random(seed);
        var made = new List<Entity>();
        using var w = TestWorld.Start(s =>
        {
            // A tree three deep with a few roots; some start inactive.
            for (var r = 0; r < 3; r++)
            {
                var root = s.Create($"root {r}");
                made.Add(root);
                for (var c = 0; c < 3; c++)
                {
                    var child = s.Create($"child {r}.{c}", root);
                    made.Add(child);
                    var leaf = s.Create($"leaf {r}.{c}", child);
                    made.Add(leaf);
                    if (c == 1) child.SetActive(false);
                }
            }
        });
        // A template outside the scene with an inactive middle, copied in now and then.
        var template = new Entity("template");
        var middle = new Entity("middle");
        template.AddChild(middle);
        middle.AddChild(new Entity("tip"));
        middle.SetActive(false);

        for (var step = 0; step < 300; step++)
        {
            var live = w.Scene.Entities.ToList();
            var e = live[rng.Next(live.Count)];
            switch (rng.Next(5))
            {
                case 0:
                case 1:
                    e.SetActive(!e.ActiveSelf);
                    break;
                case 2:
                    var parent = rng.Next(4) == 0 ? null : live[rng.Next(live.Count)];
                    if (parent != null && (parent == e || IsBelow(parent, e))) break;
                    e.SetParent(parent, keepWorldPose: rng.Next(2) == 0);
                    break;
                case 3:
                    w.Scene.Instantiate(rng.Next(2) == 0 ? template : e, Vector3.Zero, Quaternion.Identity, rng.Next(2) == 0 ? null : live[rng.Next(live.Count)]);
                    break;
                default:
                    if (live.Count > 12) w.Scene.Destroy(e);
                    w.Step();
                    break;
            }
            foreach (var x in w.Scene.Entities)
                Assert.True(x.ActiveInHierarchy == ByChain(x), $"step {step}: '{x.Name}' says {x.ActiveInHierarchy}, its chain {ByChain(x)}");
        }
        Assert.True(ByChain(middle) == middle.ActiveInHierarchy && !middle.ActiveInHierarchy);
    }

    private static bool ByChain(Entity e)
    {
        for (var p = e; p != null; p = p.Parent)
            if (!p.ActiveSelf) return false;
        return true;
    }

    private static bool IsBelow(Entity e, Entity ancestor)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
