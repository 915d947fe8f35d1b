namespace Orekeep.Game.Match;

/// <summary>
/// Declares a field a tuning value: the tuning file gives it under the field's own name, and reading, checking and
/// putting it on a scene's table follow from the field and this declaration alone. The field's type says what the
/// file holds: a whole number (<c>int</c>), a number (<c>float</c>), a table of either (an array of exactly
/// <c>length</c> entries), a group (a class whose own fields are declared so, written as an object) or a
/// table of groups (an array of such a class, a list of objects). Every number needs a range, and the range holds
/// for each entry of a table alike: <c>[Tuning(length: Kinds, min: 1)]</c>.
/// </summary>
/// <remarks>
/// The declaration takes arguments of its constructor rather than settable properties: an attribute whose
/// properties are set has them set by reflection when it is read, which costs the start-up several times as much.
/// </remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningAttribute : Attribute
{
    /// <param name="length">Entries of a table; 0 for anything else.</param>
    /// <param name="min">The least number allowed (NaN: no such bound).</param>
    /// <param name="above">Numbers must lie above this one: speeds, reaches and delays lie above 0 (NaN: no such bound).</param>
    /// <param name="max">The greatest number allowed (NaN: no such bound).</param>
    public TuningAttribute(int length = 0, double min = double.NaN, double above = double.NaN, double max = double.NaN)
    {
        Length = length;
        Min = min;
        Above = above;
        Max = max;
    }

    /// <summary>Entries of a table; 0 for anything else.</summary>
    public int Length { get; }

    /// <summary>The least number allowed (NaN: no such bound).</summary>
    public double Min { get; }

    /// <summary>Numbers must lie above this one (NaN: no such bound).</summary>
    public double Above { get; }

    /// <summary>The greatest number allowed (NaN: no such bound).</summary>
    public double Max { get; }
}
