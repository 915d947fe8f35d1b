/*
 * Checks how Scene.Instantiate copies an entity tree, from a template outside the scene or from a
 * live entity. Several tests copy the figure built by Soldier, whose Wiring component holds
 * references in many shapes; those into the tree must lead to the matching part of the copy, the
 * others must stay as they are. PathOf and Items make original and copy comparable by turning
 * objects into tree positions and members into ordered lists. The remaining tests cover
 * collections, pose, parent, hook order and disabled components.
 */
using System.Collections;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>References of every shape a game component holds, into its own tree and out of it.</summary>
    public sealed class Wiring : Component
    {
        public Entity? Self;
        public Entity? Weapon;
        public Transform? Hand;
        public Probe? WeaponProbe;
        public Entity[] Parts = Array.Empty<Entity>();
        public Transform[] Joints = Array.Empty<Transform>();
        public List<Entity> Squad = new();
        public List<Probe> Probes = new();
        public HashSet<Entity> Marks = new();
        public Dictionary<Entity, int> Weights = new();
        /// <summary>
        /// Typed as object, so the declared type doesn't reveal that it holds an entity; the
        /// value's own type has to be looked at when copying.
        /// </summary>
        public object? Boxed;
        public Entity? Home;
        public Probe? HomeProbe;
        public List<Entity> Mixed = new();
        public Material? Paint;
        public Dictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase);
        public Routine? Pending;
        public int Counter;
        /// <summary>
        /// Private and readonly, to check that copying reaches a field other code can't see or
        /// assign; Hidden exposes the list to the tests.
        /// </summary>
        private readonly List<Entity> hidden = new();

        public List<Entity> Hidden => hidden;
    }

    /// <summary>A figure: root, body, two arms with hands, a weapon in the right hand, a hidden marker.</summary>
    private static Entity Soldier(Entity home, Material paint, Journal? journal = null)
    {
        var root = new Entity("soldier");
        var body = root.AddChild(new Entity("body"));
        var armL = body.AddChild(new Entity("armL"));
        var armR = body.AddChild(new Entity("armR"));
        armL.AddChild(new Entity("handL"));
        var handR = armR.AddChild(new Entity("handR"));
        var weapon = handR.AddChild(new Entity("weapon"));
        weapon.Transform.LocalPosition = new Vector3(0, 0.5f, 0.2f);
        var marker = root.AddChild(new Entity("marker"));
        marker.SetActive(false);
        // The weapon gets its probe before the body does, while the hook tests expect body first:
        // hook order follows the tree and not the order in which components were added.
        var weaponProbe = weapon.AddComponent<Probe>();
        weaponProbe.Label = "weapon";
        weaponProbe.Journal = journal;
        var bodyProbe = body.AddComponent<UpdatingProbe>();
        bodyProbe.Label = "body";
        bodyProbe.Journal = journal;

        var w = root.AddComponent<Wiring>();
        w.Self = root;
        w.Weapon = weapon;
        w.Hand = handR.Transform;
        w.WeaponProbe = weaponProbe;
        w.Parts = new[] { body, armL, armR };
        w.Joints = new[] { armL.Transform, handR.Transform };
        w.Squad.AddRange(new[] { marker, weapon });
        w.Probes.AddRange(new Probe[] { bodyProbe, weaponProbe });
        w.Marks.UnionWith(new[] { armL, armR });
        w.Weights[body] = 3;
        w.Weights[weapon] = 5;
        w.Boxed = handR;
        // home lies outside the figure, so this field, HomeProbe and the first entry of Mixed must
        // still point to the same objects after copying.
        w.Home = home;
        w.HomeProbe = home.GetComponent<Probe>();
        w.Mixed.AddRange(new[] { home, body });
        w.Paint = paint;
        w.Hidden.Add(marker);
        return root;
    }

    /// <summary>Where a referenced object sits in a tree ("0/1" child path, ":T" transform, "#2" component), or null outside it.</summary>
    private static string? PathOf(Entity root, object? target)
    {
        switch (target)
        {
            case Transform t:
                return PathOf(root, t.Entity) is { } te ? te + ":T" : null;
            case Component c:
                return PathOf(root, c.Entity) is { } ce ? ce + "#" + IndexOf(c.Entity.Components, c) : null;
            case Entity e:
                var steps = new List<int>();
                // Climbs from the target towards root, putting each child index in front. For the
                // weapon the climb meets 0 (in handR), 0 (in armR), 1 (in body) and 0 (in root),
                // so the result is "/0/1/0/0"; the root itself gives "/". Running out of parents
                // means that the target belongs to another tree.
                for (var x = e; x != root; x = x.Parent)
                {
                    if (x.Parent == null) return null;
                    steps.Insert(0, IndexOf(x.Parent.Children, x));
                }
                return "/" + string.Join('/', steps);
            default:
                return null;
        }
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>
    /// Turns a member's value into a list that can be compared item by item. Dictionaries give
    /// their sorted keys, sets are sorted by text because their order isn't guaranteed, and other
    /// sequences get a null sort key, which leaves them in place because OrderBy is stable. A
    /// string is kept whole, since as an IEnumerable it would be split into characters.
    /// </summary>
    private static List<object?> Items(object? value) => value switch
    {
        IDictionary d => d.Keys.Cast<object?>().OrderBy(k => k?.ToString(), StringComparer.Ordinal).ToList(),
        string => new List<object?> { value },
        IEnumerable list => list.Cast<object?>().OrderBy(x => value is ISet<Entity> ? x?.ToString() : null, StringComparer.Ordinal).ToList(),
        _ => new List<object?> { value },
    };

    public static TheoryData<string, bool, bool> References()
    {
        var data = new TheoryData<string, bool, bool>();
        // member, points into the tree, copy of a live entity (else of a template)
        foreach (var live in new[] { false, true })
        {
            // Twelve members here, three outside the tree and Mixed make 16 cases, run once for a
            // template and once for a live original: 32 in all.
            foreach (var m in new[] { "Self", "Weapon", "Hand", "WeaponProbe", "Parts", "Joints", "Squad", "Probes", "Marks", "Weights", "Boxed", "Hidden" })
                data.Add(m, true, live);
            foreach (var m in new[] { "Home", "HomeProbe", "Paint" }) data.Add(m, false, live);
            data.Add("Mixed", true, live);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(References))]
    public void References_into_the_tree_point_into_the_copy_and_references_out_of_it_stay(string member, bool inside, bool live)
    {
        using var w = TestWorld.Start(_ => { });
        var home = w.Scene.Create("home");
        home.AddComponent<Probe>();
        var original = Soldier(home, new Material("paint", Color.White));
        if (live) w.Scene.Add(original);

        var copy = w.Scene.Instantiate(original, new Vector3(5, 0, 5), Quaternion.Identity);

        object? Read(Entity root)
        {
            var wiring = root.GetComponent<Wiring>()!;
            var t = typeof(Wiring);
            // Hidden is the member that needs the property lookup: GetField sees public fields
            // only and matches case, so it passes over the private hidden.
            return t.GetField(member)?.GetValue(wiring) ?? t.GetProperty(member)!.GetValue(wiring);
        }
        var before = Read(original);
        var after = Read(copy);
        Assert.NotNull(after);
        if (before is IEnumerable and not string) Assert.NotSame(before, after);

        var originalItems = Items(before);
        var copyItems = Items(after);
        Assert.Equal(originalItems.Count, copyItems.Count);
        Assert.Equal(inside, originalItems.Any(o => PathOf(original, o) != null));
        for (var i = 0; i < originalItems.Count; i++)
        {
            // Position by position, an item in the original's tree must have a twin at the same
            // path in the copy. In Mixed, body has to become the copy's "/0" while home stays the
            // very same object.
            if (PathOf(original, originalItems[i]) is { } path) Assert.Equal(path, PathOf(copy, copyItems[i]));
            else Assert.Same(originalItems[i], copyItems[i]);
        }
    }

    [Fact]
    public void Collections_of_the_copy_keep_their_values_and_comparers()
    {
        using var w = TestWorld.Start(_ => { });
        var home = w.Scene.Create("home");
        var original = Soldier(home, new Material("paint", Color.White));
        original.GetComponent<Wiring>()!.Counts["Stone"] = 4;

        var copy = w.Scene.Instantiate(original, Vector3.Zero, Quaternion.Identity).GetComponent<Wiring>()!;

        // Stored as "Stone" and read as "stone", so the lookup works only if the copied dictionary
        // kept its case-insensitive comparer.
        Assert.Equal(4, copy.Counts["stone"]);
        Assert.Equal(new[] { 3, 5 }, copy.Weights.Values.Order());
        Assert.Equal(new[] { 3, 5 }, copy.Weights.Keys.Select(k => k.Name == "body" ? 3 : 5).Order());
    }

    [Fact]
    public void A_template_copy_runs_its_own_hooks_and_leaves_the_template_untouched()
    {
        var j = new Journal();
        using var w = TestWorld.Start(_ => { });
        var template = Soldier(w.Scene.Create("home"), new Material("paint", Color.White), j);
        var copy = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Step();

        Assert.Null(template.Scene);
        Assert.All(template.SelfAndDescendants(), e => Assert.Null(e.Scene));
        Assert.All(copy.SelfAndDescendants(), e => Assert.Same(w.Scene, e.Scene));
        Assert.Equal(template.SelfAndDescendants().Select(e => e.Name), copy.SelfAndDescendants().Select(e => e.Name));
        Assert.False(copy.FindChild("marker")!.ActiveSelf);
        // Created runs inside Instantiate, still in frame 0; Started and the first update wait for
        // the step. Only the body's probe is an UpdatingProbe, so the weapon has no update line.
        Assert.Equal(new[] { "body.Created@0", "weapon.Created@0", "body.Started@1", "weapon.Started@1", "body.Update@1" }, j.Lines);
    }

    [Fact]
    public void A_live_copy_takes_the_field_values_but_starts_a_life_of_its_own()
    {
        var j = new Journal();
        using var w = TestWorld.Start(_ => { });
        var original = w.Scene.Add(Soldier(w.Scene.Create("home"), new Material("paint", Color.White), j));
        var wiring = original.GetComponent<Wiring>()!;
        wiring.Counter = 7;
        wiring.Pending = wiring.StartRoutine(Forever());
        w.Step();
        j.Lines.Clear();

        var copy = w.Scene.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        var copied = copy.GetComponent<Wiring>()!;
        w.Step();

        Assert.Equal(7, copied.Counter);
        // A routine belongs to the component that started it; the copy has none of the original's.
        Assert.Null(copied.Pending);
        Assert.True(wiring.Pending.Running);
        // The original was created and started before the journal was cleared, so these lines are
        // the copy's, apart from one body.Update@2: both body probes carry the same label.
        Assert.Equal(new[] { "body.Created@1", "weapon.Created@1", "body.Started@2", "weapon.Started@2", "body.Update@2", "body.Update@2" }, j.Lines);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    public static TheoryData<string> Parents => new() { "none", "moved", "turnedAndScaled" };

    [Theory]
    [MemberData(nameof(Parents))]
    public void The_copy_stands_at_the_given_world_pose_under_the_given_parent(string parentKind)
    {
        using var w = TestWorld.Start(_ => { });
        Entity? parent = null;
        if (parentKind != "none")
        {
            parent = w.Scene.Create("parent");
            parent.Transform.Position = new Vector3(10, 2, -4);
            if (parentKind == "turnedAndScaled")
            {
                parent.Transform.EulerAngles = new Vector3(0, 90, 0);
                parent.Transform.LocalScale = new Vector3(2, 2, 2);
            }
        }
        var template = Soldier(w.Scene.Create("home"), new Material("paint", Color.White));
        template.Transform.Position = new Vector3(100, 100, 100);
        var position = new Vector3(3, 0, 7);
        var rotation = MathUtil.FromEuler(new Vector3(0, 30, 0));

        var copy = w.Scene.Instantiate(template, position, rotation, parent);

        // The requested pose is a world pose, so the parent's transform has to be undone: under
        // the moved parent at (10, 2, -4), the position (3, 0, 7) means a local offset of (-7, -2,
        // 11).
        AssertNear(position, copy.Transform.Position);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // limit allows roughly half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 0.99999f);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(parent == null, w.Scene.Roots.Contains(copy));
        if (parent != null) Assert.Contains(copy, parent.Children);
        var weapon = copy.FindChild("body")!.FindChild("armR")!.FindChild("handR")!.FindChild("weapon")!;
        Assert.Equal(new Vector3(0, 0.5f, 0.2f), weapon.Transform.LocalPosition);
    }

    [Fact]
    public void A_copy_of_a_child_without_a_pose_lands_at_the_root_where_the_original_stands()
    {
        using var w = TestWorld.Start(_ => { });
        var parent = w.Scene.Create("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = w.Scene.Create("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var copy = w.Scene.Instantiate(child);

        Assert.Null(copy.Parent);
        // Parent at (1, 2, 3) plus the child's local (0, 0, 1) gives (1, 2, 4); keeping the local
        // position alone would put the parentless copy at (0, 0, 1).
        AssertNear(new Vector3(1, 2, 4), copy.Transform.Position);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_is_created_when_the_parent_wakes()
    {
        var j = new Journal();
        using var w = TestWorld.Start(_ => { });
        var parent = w.Scene.Create("parent");
        parent.SetActive(false);
        var template = new Entity("copy");
        Build.Probe<Probe>(template, j);

        w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        Assert.Empty(j.Lines);
        // No step in between: waking the parent runs the held-back Created at once, hence frame 0.
        parent.SetActive(true);
        Assert.Equal(new[] { "copy.Created@0" }, j.Lines);
    }

    /// <summary>Reacts to being switched on or off, as engine components such as colliders do.</summary>
    public sealed class Switchable : Component
    {
        public int Switches;

        protected override void OnEnabledChanged()
        {
            Switches++;
            _ = Entity.Name;
        }
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled_without_a_switch()
    {
        using var w = TestWorld.Start(_ => { });
        var template = new Entity("t");
        var s = template.AddComponent<Switchable>();
        s.Enabled = false;

        var copy = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Switchable>()!;

        Assert.False(copy.Enabled);
        // The 1 comes from the template, switched off once before copying, and arrives as a plain
        // field value. A switch on the copy itself would have raised it to 2.
        Assert.Equal(1, copy.Switches);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
