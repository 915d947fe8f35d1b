using System.Reflection;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// The fields declared <see cref="TuningAttribute"/> on some types, found once by reflection: the one description of
/// a tuning file that reading, checking, copying and putting values on their owners all follow.
/// </summary>
internal sealed class TuningShape
{
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    // The class of a group's values; null for the file as a whole, whose values go to components.
    private readonly Type? groupType;

    private TuningShape(TuningEntry[] entries, Type? groupType = null)
    {
        Entries = entries;
        this.groupType = groupType;
        for (var i = 0; i < entries.Length; i++)
            if (!byName.TryAdd(entries[i].Name, i))
                throw new InvalidOperationException($"the tuning value \"{entries[i].Name}\" is declared twice");
    }

    /// <summary>The declared values, type by type and each type's in declaration order (the order they are read and reported in).</summary>
    public IReadOnlyList<TuningEntry> Entries { get; }

    /// <summary>The declared fields of <paramref name="types"/>; their names are the file's, so no two may share one.</summary>
    public static TuningShape Of(params Type[] types) => new(types.SelectMany(Declared).ToArray());

    /// <summary>The declared fields of a group's class, which must declare at least one.</summary>
    public static TuningShape Group(Type type)
    {
        var entries = Declared(type).ToArray();
        if (entries.Length == 0) throw new InvalidOperationException($"the tuning group {type.Name} declares no tuning values");
        return new TuningShape(entries, type);
    }

    // Static and private fields too, so that a misplaced declaration is reported rather than passed over.
    private static IEnumerable<TuningEntry> Declared(Type type) => type
        .GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        .Where(f => f.IsDefined(typeof(TuningAttribute)))
        .OrderBy(f => f.MetadataToken)
        .Select(TuningEntry.For);

    /// <summary>Where the value of field <paramref name="name"/> sits among <see cref="Entries"/>.</summary>
    public int IndexOf(string name) =>
        byName.TryGetValue(name, out var i) ? i : throw new ArgumentException($"\"{name}\" is not a declared tuning value", nameof(name));

    /// <summary>Every declared value of an object in the file, in <see cref="Entries"/> order; a field the declaration does not know is refused.</summary>
    public object[] Read(JsonObjectReader r)
    {
        var values = new object[Entries.Count];
        for (var i = 0; i < values.Length; i++) values[i] = Entries[i].Read(r);
        r.EnsureNoUnknown();
        return values;
    }

    /// <summary>Puts a copy of each value declared on <paramref name="target"/>'s type (or a type it derives from) on it.</summary>
    public void ApplyTo(IReadOnlyList<object> values, object target)
    {
        var any = false;
        for (var i = 0; i < Entries.Count; i++)
        {
            var field = Entries[i].Field;
            if (!field.DeclaringType!.IsInstanceOfType(target)) continue;
            field.SetValue(target, Entries[i].Copy(values[i]));
            any = true;
        }
        if (!any) throw new ArgumentException($"{target.GetType().Name} has no declared tuning values", nameof(target));
    }

    /// <summary>A group read from its object in the file: a new instance with every declared field set.</summary>
    public object ReadGroup(JsonObjectReader r)
    {
        var values = Read(r);
        var group = Activator.CreateInstance(groupType!)!;
        for (var i = 0; i < values.Length; i++) Entries[i].Field.SetValue(group, values[i]);
        return group;
    }

    /// <summary>A new instance of a group with a copy of each declared field of <paramref name="group"/>.</summary>
    public object CopyGroup(object group)
    {
        var copy = Activator.CreateInstance(groupType!)!;
        foreach (var e in Entries) e.Field.SetValue(copy, e.Copy(e.Field.GetValue(group)!));
        return copy;
    }
}
