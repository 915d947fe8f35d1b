/*
 * Checks that StateHash.Of gives equal worlds equal hashes and tells apart worlds whose game state
 * differs. HashAfter builds a world with Build, steps it, applies an optional change and hashes it
 * at once, so that two calls differ by that change alone. Keeper holds the awkward shapes the hash
 * has to walk: references in and out of the scene, unordered collections, cycles and a delegate.
 * Fields marked NotCopied and components marked NotSimulated must leave the hash as it was.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Tests.Core;

public sealed class StateHashTests
{
    /// <summary>Game state of the shapes the game holds: numbers, references into the scene and out of it, collections, a cache.</summary>
    public sealed class Keeper : Component
    {
        public int Count;
        public float Timer = 2;
        public string Label = "keeper";
        public Entity? Target;
        public Keeper? Partner;
        public List<Entity> Seen = new();
        public Dictionary<string, int> Stock = new(StringComparer.Ordinal);
        public HashSet<Entity> Marked = new();
        public Material Paint = new("paint", new Color(0.5f, 0.5f, 0.5f));
        public Entity? Template;
        /// <summary>
        /// Typed as object and filled by Build with a list that contains itself, so a walk that
        /// does not remember where it has been would never end.
        /// </summary>
        public object? Loop;
        public Action? OnDone;

        [NotCopied] public int CachedLookups;

        protected internal override void Update()
        {
            Timer -= Clock.DeltaTime;
            // About every two seconds of game time the rest of the method adds 1 to 3 to Count, as
            // the upper bound of 4 is excluded. The result depends on the scene's random numbers,
            // so worlds match only if these do too.
            if (Timer > 0) return;
            Timer = 2;
            Count += Scene!.Rng.Range(1, 4);
            Stock["gold"] = Count;
        }
    }

    /// <summary>Stands in for the player, as the bot does.</summary>
    [NotSimulated]
    public sealed class Hand : Component
    {
        /// <summary>
        /// Grows with each update, so the hash would change with a hand in the scene if this
        /// component were counted.
        /// </summary>
        public int Moves;

        protected internal override void Update() => Moves++;
    }

    /// <summary>
    /// AddChild returns the child, so this holds "piece", with "rock" as its parent. It lies
    /// outside the scenes and is shared by the worlds that the tests build, even in parallel.
    /// </summary>
    private static readonly Entity SharedTemplate = new Entity("rock").AddChild(new Entity("piece"));

    private static void Build(Scene scene, bool withHand = false)
    {
        var a = scene.Create("a");
        var b = scene.Create("b", a);
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        if (withHand)
        {
            // As the bot comes: on its entity before the scene takes it.
            var hand = new Entity("hand");
            hand.AddComponent<Hand>();
            // Added between b and c on purpose: if the hand took a creation number, c would get a
            // different one and the hash would change.
            scene.Add(hand);
        }
        var keeper = a.AddComponent<Keeper>();
        keeper.Target = b;
        keeper.Seen.Add(a);
        keeper.Seen.Add(b);
        keeper.Marked.Add(b);
        keeper.Template = SharedTemplate;
        var loop = new List<object>();
        // The list becomes its own element, the smallest possible cycle.
        loop.Add(loop);
        keeper.Loop = loop;
        keeper.OnDone = () => keeper.Count++;
        var other = scene.Create("c").AddComponent<Keeper>();
        // The two keepers point at each other, which makes a second cycle, this time through
        // components.
        other.Partner = keeper;
        keeper.Partner = other;
    }

    private static ulong HashAfter(int frames, Action<Scene>? change = null, bool withHand = false)
    {
        using var world = TestWorld.Start(s => Build(s, withHand));
        world.Step(frames);
        // Applied after the last step and hashed at once, so no update can hide or spread the
        // change.
        change?.Invoke(world.Scene);
        return StateHash.Of(world.Host);
    }

    [Fact]
    public void Equal_worlds_built_apart_hash_alike_on_any_thread_and_after_any_number_of_runs()
    {
        // Six worlds run on several threads, so static state that leaked from one world into
        // another would show as differing hashes.
        var hashes = Enumerable.Range(0, 6).AsParallel().Select(_ => HashAfter(300)).ToList();
        Assert.Single(hashes.Distinct());
        Assert.NotEqual(hashes[0], HashAfter(301));
    }

    /// <summary>
    /// Each row makes one small change. Setting "stone" to 0 adds a key with a default value, and
    /// the random draw alters nothing but the generator, so both show that the hash looks beyond
    /// visible amounts.
    /// </summary>
    public static TheoryData<string, Action<Scene>> Changes => new()
    {
        { "a transform", s => s.Find("b")!.Transform.LocalPosition += new Vector3(0, 0, 1e-5f) },
        { "a rotation", s => s.Find("b")!.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0) },
        { "activity", s => s.Find("b")!.SetActive(false) },
        { "a name", s => s.Find("b")!.Name = "B" },
        { "a tag", s => s.Find("b")!.Tag = "Enemy" },
        { "a number field", s => s.FindFirst<Keeper>()!.Count++ },
        { "a string field", s => s.FindFirst<Keeper>()!.Label = "other" },
        { "a reference to another entity", s => s.FindFirst<Keeper>()!.Target = s.Find("c") },
        { "a list", s => s.FindFirst<Keeper>()!.Seen.Reverse() },
        { "a dictionary", s => s.FindFirst<Keeper>()!.Stock["stone"] = 0 },
        { "a set", s => s.FindFirst<Keeper>()!.Marked.Clear() },
        { "an object a field holds", s => s.FindFirst<Keeper>()!.Paint.Color = Color.White },
        { "a component's switch", s => s.FindFirst<Keeper>()!.Enabled = false },
        { "the random numbers", s => s.Rng.Range(0, 10) },
        { "a new entity", s => s.Create("d") },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_game_state_changes_the_hash(string what, Action<Scene> change)
    {
        // Written as a comparison inside Assert.False so that a failure can name the change that
        // went unnoticed.
        Assert.False(HashAfter(120) == HashAfter(120, change), what);
    }

    [Fact]
    public void Caches_and_a_player_stand_in_are_not_simulation_state()
    {
        var plain = HashAfter(120);
        Assert.Equal(plain, HashAfter(120, s => s.FindFirst<Keeper>()!.CachedLookups = 99));
        Assert.Equal(plain, HashAfter(120, withHand: true));
    }

    [Fact]
    public void A_player_stand_in_takes_no_creation_number()
    {
        using var world = TestWorld.Start(s => Build(s, withHand: true));
        var later = world.Scene.Create("later");
        Assert.Equal(-1, world.Scene.Find("hand")!.Serial);
        // a, b and c hold 0, 1 and 2, so the next entity gets 3 although the hand was added before
        // c.
        Assert.Equal(3, later.Serial);
        Assert.Equal(new[] { "a", "b", "c", "later" }, StateHash.SimulatedEntities(world.Scene).Select(e => e.Name));
    }
}
