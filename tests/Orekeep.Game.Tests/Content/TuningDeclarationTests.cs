/*
 * Pins down how a TuningShape is built from a class's [Tuning] fields, reads a JSON object into
 * plain values, and writes those values into an owner object. The valid path runs from the Good
 * text through JsonObjectReader.Parse and Shape.Read to Shape.ApplyTo. Bad files are made by
 * patching Good and must fail in Read with the path of the value. Bad declarations are small
 * nested classes that must already fail in TuningShape.Of, before there is a file to read.
 */
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Content;

/// <summary>
/// The tuning declaration beyond plain numbers and tables: groups (an object in the file) and tables of groups,
/// the shapes a table of multipliers by difficulty takes, and the declarations it refuses.
/// </summary>
public class TuningDeclarationTests
{
    public sealed class Odds
    {
        [Tuning(min: 0, max: 4)]
        public float Damage = 1;

        [Tuning(above: 0)]
        public float Health = 1;
    }

    /// <summary>
    /// The field names here are also the JSON keys and the parts of the path in an error, so
    /// renaming Hard would change "Difficulty.Hard.Damage" and break the expected messages below.
    /// </summary>
    public sealed class Difficulty
    {
        [Tuning]
        public Odds Easy = new();

        [Tuning]
        public Odds Hard = new();
    }

    public sealed class Owner
    {
        [Tuning(min: 1)]
        public int Price;

        [Tuning]
        public Difficulty Difficulty = new();

        /// <summary>
        /// The length is exact: the file must hold two entries, and a third is refused rather than
        /// ignored.
        /// </summary>
        [Tuning(length: 2)]
        public Odds[] Waves = [new(), new()];
    }

    /// <summary>
    /// The patches below search this text literally and replace each match, so its spacing matters
    /// and a searched piece must occur once. "Damage": 1.5, for example, stands only under Hard.
    /// </summary>
    private const string Good = """
        {
          "Price": 3,
          "Difficulty": { "Easy": { "Damage": 0.5, "Health": 0.75 }, "Hard": { "Damage": 1.5, "Health": 2 } },
          "Waves": [ { "Damage": 1, "Health": 1 }, { "Damage": 4, "Health": 3 } ]
        }
        """;

    private static readonly TuningShape Shape = TuningShape.Of(typeof(Owner));

    private static Owner Applied(object[] values)
    {
        var owner = new Owner();
        Shape.ApplyTo(values, owner);
        return owner;
    }

    [Fact]
    public void Groups_and_tables_of_groups_are_read_and_every_owner_gets_copies_of_its_own()
    {
        var values = Shape.Read(JsonObjectReader.Parse("t.json", Good));
        var first = Applied(values);
        Assert.Equal((3, 0.5f, 0.75f, 1.5f, 2f), (first.Price, first.Difficulty.Easy.Damage, first.Difficulty.Easy.Health, first.Difficulty.Hard.Damage, first.Difficulty.Hard.Health));
        Assert.Equal([(1f, 1f), (4f, 3f)], first.Waves.Select(w => (w.Damage, w.Health)));

        // Three depths are overwritten: a field of a nested group, a field of a table entry, and a
        // table slot. If ApplyTo handed out shared groups, entries or arrays, one of these nines
        // would show up in the second owner.
        first.Difficulty.Hard.Damage = 9;
        first.Waves[1].Health = 9;
        first.Waves[0] = new Odds { Damage = 9 };
        var second = Applied(values);
        Assert.Equal((1.5f, 3f, 1f), (second.Difficulty.Hard.Damage, second.Waves[1].Health, second.Waves[0].Damage));
        Assert.NotSame(first.Difficulty, second.Difficulty);
    }

    /// <summary>
    /// Each patch reads "old -&gt; new". In the fifth row "Difficulty" becomes the number 2 and its
    /// former object moves under the unknown key "Old", yet the error expected is the one about
    /// "Difficulty".
    /// </summary>
    [Theory]
    [InlineData("\"Damage\": 1.5 -> \"Damage\": 5", "\"Difficulty.Hard.Damage\": must be between 0 and 4, not 5")]
    [InlineData("\"Damage\": 4, \"Health\": 3 -> \"Damage\": 4, \"Health\": 0", "\"Waves[1].Health\": must be above 0, not 0")]
    [InlineData("\"Health\": 0.75 -> \"Health\": 0.75, \"Speed\": 1", "\"Difficulty.Easy.Speed\": is not a known field")]
    [InlineData(", \"Hard\": { \"Damage\": 1.5, \"Health\": 2 } -> ", "\"Difficulty.Hard\": is missing")]
    [InlineData("\"Difficulty\": { -> \"Difficulty\": 2, \"Old\": {", "\"Difficulty\": must be an object")]
    [InlineData("{ \"Damage\": 4, \"Health\": 3 } -> 7", "\"Waves[1]\": must be an object")]
    [InlineData("{ \"Damage\": 4, \"Health\": 3 } -> { \"Damage\": 4, \"Health\": 3 }, {}", "\"Waves\": must have 2 entries, not 3")]
    public void A_wrong_group_names_the_path_to_the_value(string patch, string expected)
    {
        // A patch that ends in the arrow splits into the old text and an empty string, so the
        // piece is deleted; this is how "Hard" goes missing.
        var (from, to) = (patch.Split(" -> ")[0], patch.Split(" -> ")[1]);
        // Without this check a patch that matches nothing would leave the file valid, and the test
        // would fail with a misleading "no exception thrown".
        Assert.Contains(from, Good, StringComparison.Ordinal);
        var json = Good.Replace(from, to, StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => Shape.Read(JsonObjectReader.Parse("t.json", json)));
        Assert.Equal($"t.json: {expected}", e.Message);
    }

    public sealed class Unbounded { [Tuning] public int Price; }

    /// <summary>
    /// The initial array already has two entries, but the length has to come from the attribute.
    /// </summary>
    public sealed class TableWithoutLength { [Tuning(min: 0)] public int[] Prices = new int[2]; }

    public sealed class LengthWithoutTable { [Tuning(length: 2, min: 0)] public int Price; }

    public sealed class MinAndAbove { [Tuning(min: 0, above: 0)] public float Speed; }

    public sealed class Text { [Tuning] public string Name = ""; }

    /// <summary>
    /// Price carries no attribute, so a group of this type has nothing to read from the file.
    /// </summary>
    public sealed class Empty { public int Price; }

    public sealed class EmptyGroup { [Tuning] public Empty Group = new(); }

    public sealed class Fixed { [Tuning(min: 0)] public readonly int Price; }

    /// <summary>
    /// Damage sits at the top level here and at the top level of Odds, so the names clash when both
    /// types are passed to one shape.
    /// </summary>
    public sealed class Twice
    {
        [Tuning]
        public Odds Easy = new();

        [Tuning(min: 0)]
        public float Damage;
    }

    [Theory]
    [InlineData(typeof(Unbounded), "Unbounded.Price is a number and needs its range")]
    [InlineData(typeof(TableWithoutLength), "TableWithoutLength.Prices is a table and needs its length")]
    [InlineData(typeof(LengthWithoutTable), "LengthWithoutTable.Price has a length but is not a table")]
    [InlineData(typeof(MinAndAbove), "MinAndAbove.Speed has both min and above")]
    [InlineData(typeof(Text), "Text.Name must be an int, a float, an array of either, or a class")]
    [InlineData(typeof(EmptyGroup), "the tuning group Empty declares no tuning values")]
    [InlineData(typeof(Fixed), "Fixed.Price must be a public instance field that can be set")]
    public void A_declaration_the_file_could_not_be_read_by_is_refused_at_once(Type type, string expected)
    {
        var e = Assert.Throws<InvalidOperationException>(() => TuningShape.Of(type));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_declarations_of_one_name_are_refused()
    {
        var e = Assert.Throws<InvalidOperationException>(() => TuningShape.Of(typeof(Twice), typeof(Odds)));
        Assert.Contains("\"Damage\" is declared twice", e.Message, StringComparison.Ordinal);
    }
}
