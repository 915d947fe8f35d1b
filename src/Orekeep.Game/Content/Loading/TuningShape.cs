using System.Reflection;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// The fields declared <see cref="TuningAttribute"/> on some types, found once by reflection: the one description of
/// a tuning file that reading, checking, copying and putting values on their owners all follow.
/// </summary>
internal sealed class TuningShape
{
    // The class of a group's values; null for the file as a whole, whose values go to components.
    private readonly Type? groupType;

    // The declared values, type by type and each type's in declaration order: the order they are read and reported in.
    private readonly TuningEntry[] entries;

    private TuningShape(TuningEntry[] entries, Type? groupType = null)
    {
        this.entries = entries;
        this.groupType = groupType;
        // Names are looked up by walking: a few dozen of them.
        for (var i = 0; i < entries.Length; i++)
            if (Find(entries, entries[i].Name) != i)
                throw new InvalidOperationException($"the tuning value \"{entries[i].Name}\" is declared twice");
    }

    /// <summary>The declared fields of <paramref name="types"/>; their names are the file's, so no two may share one.</summary>
    public static TuningShape Of(params Type[] types)
    {
        var declared = new List<TuningEntry>();
        foreach (var type in types) declared.AddRange(Declared(type));
        return new TuningShape(declared.ToArray());
    }

    /// <summary>The declared fields of a group's class, which must declare at least one.</summary>
    public static TuningShape Group(Type type)
    {
        var entries = Declared(type).ToArray();
        if (entries.Length == 0) throw new InvalidOperationException($"the tuning group {type.Name} declares no tuning values");
        return new TuningShape(entries, type);
    }

    // Static and private fields too, so that a misplaced declaration is reported rather than passed over. Plain loops
    // and a list's sort: this runs at start-up, where each generic query of its own would be compiled first.
    private static IEnumerable<TuningEntry> Declared(Type type)
    {
        var fields = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            if (f.IsDefined(typeof(TuningAttribute), inherit: false)) fields.Add(f);
        // Declaration order, which is the metadata's.
        fields.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var f in fields) yield return TuningEntry.For(f);
    }

    /// <summary>A copy of the value of field <paramref name="name"/> among <paramref name="values"/> read by this shape.</summary>
    public object Copy(object[] values, string name)
    {
        var i = Find(entries, name);
        return i >= 0 ? entries[i].Copy(values[i]) : throw new ArgumentException($"\"{name}\" is not a declared tuning value", nameof(name));
    }

    private static int Find(TuningEntry[] entries, string name)
    {
        for (var i = 0; i < entries.Length; i++)
            if (string.Equals(entries[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Every declared value of an object in the file, in declaration order; a field the declaration does not know is refused.</summary>
    public object[] Read(JsonObjectReader r)
    {
        var values = new object[entries.Length];
        for (var i = 0; i < values.Length; i++) values[i] = entries[i].Read(r);
        r.EnsureNoUnknown();
        return values;
    }

    /// <summary>Puts a copy of each value declared on <paramref name="target"/>'s type (or a type it derives from) on it.</summary>
    public void ApplyTo(object[] values, object target)
    {
        var any = false;
        for (var i = 0; i < entries.Length; i++)
        {
            var field = entries[i].Field;
            if (!field.DeclaringType!.IsInstanceOfType(target)) continue;
            field.SetValue(target, entries[i].Copy(values[i]));
            any = true;
        }
        if (!any) throw new ArgumentException($"{target.GetType().Name} has no declared tuning values", nameof(target));
    }

    /// <summary>A group read from its object in the file: a new instance with every declared field set.</summary>
    public object ReadGroup(JsonObjectReader r)
    {
        var values = Read(r);
        var group = Activator.CreateInstance(groupType!)!;
        for (var i = 0; i < values.Length; i++) entries[i].Field.SetValue(group, values[i]);
        return group;
    }

    /// <summary>A new instance of a group with a copy of each declared field of <paramref name="group"/>.</summary>
    public object CopyGroup(object group)
    {
        var copy = Activator.CreateInstance(groupType!)!;
        foreach (var e in entries) e.Field.SetValue(copy, e.Copy(e.Field.GetValue(group)!));
        return copy;
    }
}
