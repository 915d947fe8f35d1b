namespace Orekeep.Game.Match;

/// <summary>
/// Declares a field a tuning value: the tuning file gives it under the field's own name, and reading, checking and
/// putting it on a scene's table follow from the field and this declaration alone. The field's type says what the
/// file holds: a whole number (<c>int</c>), a number (<c>float</c>), a table of either (an array of exactly
/// <see cref="Length"/> entries), a group (a class whose own fields are declared so, written as an object) or a
/// table of groups (an array of such a class, a list of objects). Every number needs a range, and the range holds
/// for each entry of a table alike.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningAttribute : Attribute
{
    /// <summary>Entries of a table; 0 for anything else.</summary>
    public int Length { get; set; }

    /// <summary>The least number allowed (NaN: no such bound).</summary>
    public double Min { get; set; } = double.NaN;

    /// <summary>Numbers must lie above this one: speeds, reaches and delays lie above 0 (NaN: no such bound).</summary>
    public double Above { get; set; } = double.NaN;

    /// <summary>The greatest number allowed (NaN: no such bound).</summary>
    public double Max { get; set; } = double.NaN;
}
