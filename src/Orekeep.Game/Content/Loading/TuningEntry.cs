using System.Globalization;
using System.Reflection;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Loading;

/// <summary>
/// One declared tuning value: the field, what its type makes of it (a number, a table, a group, a table of groups),
/// its length and range. It reads itself from a file, checks every number against its range and copies itself.
/// </summary>
internal sealed class TuningEntry
{
    private enum Kind { Int, Float, IntTable, FloatTable, Group, GroupTable }

    private readonly Kind kind;
    private readonly int length;
    private readonly TuningRange range;
    private readonly TuningShape? group;

    private TuningEntry(FieldInfo field, Kind kind, int length, TuningRange range, TuningShape? group)
    {
        Field = field;
        this.kind = kind;
        this.length = length;
        this.range = range;
        this.group = group;
    }

    public FieldInfo Field { get; }

    /// <summary>The field's name, which is also its name in the file.</summary>
    public string Name => Field.Name;

    /// <summary>The entry of a declared field; a declaration the file could not be read by is a fault of the code, named at once.</summary>
    public static TuningEntry For(FieldInfo field)
    {
        var a = field.GetCustomAttribute<TuningAttribute>()!;
        var range = TuningRange.Of(a);
        var type = field.FieldType;
        var element = type.IsArray ? type.GetElementType()! : type;
        var isNumber = element == typeof(int) || element == typeof(float);
        string? fault = null;
        if (field.IsStatic || field.IsInitOnly || !field.IsPublic) fault = "must be a public instance field that can be set";
        else if (type.IsArray != a.Length > 0) fault = type.IsArray ? "is a table and needs its length" : "has a length but is not a table";
        else if (isNumber && !range.IsBounded) fault = "is a number and needs its range (min, above or max)";
        else if (isNumber && !double.IsNaN(a.Min) && !double.IsNaN(a.Above)) fault = "has both min and above";
        else if (!isNumber && range.IsBounded) fault = "is a group and has no range of its own (its fields have theirs)";
        else if (!isNumber && (!element.IsClass || element == typeof(string) || element.GetConstructor(Type.EmptyTypes) == null))
            fault = "must be an int, a float, an array of either, or a class with a public constructor without parameters";
        if (fault != null) throw new InvalidOperationException($"the tuning value {field.DeclaringType!.Name}.{field.Name} {fault}");

        var kind = (element == typeof(int), element == typeof(float), type.IsArray) switch
        {
            (true, _, false) => Kind.Int,
            (_, true, false) => Kind.Float,
            (true, _, true) => Kind.IntTable,
            (_, true, true) => Kind.FloatTable,
            (_, _, false) => Kind.Group,
            _ => Kind.GroupTable,
        };
        return new TuningEntry(field, kind, a.Length, range, isNumber ? null : TuningShape.Group(element));
    }

    /// <summary>The value as the file gives it, every number checked; the first fault names the file, the field and the range.</summary>
    public object Read(JsonObjectReader r)
    {
        var path = r.PathOf(Name);
        switch (kind)
        {
            case Kind.Int:
                var i = r.Int(Name);
                Check(r, path, i, i.ToString(CultureInfo.InvariantCulture));
                return i;
            case Kind.Float:
                var f = r.Float(Name);
                Check(r, path, f, f.ToString(CultureInfo.InvariantCulture));
                return f;
            case Kind.IntTable:
                var ints = r.IntTable(Name, length);
                for (var k = 0; k < ints.Length; k++) Check(r, $"{path}[{k}]", ints[k], ints[k].ToString(CultureInfo.InvariantCulture));
                return ints;
            case Kind.FloatTable:
                var floats = r.FloatTable(Name, length);
                for (var k = 0; k < floats.Length; k++) Check(r, $"{path}[{k}]", floats[k], floats[k].ToString(CultureInfo.InvariantCulture));
                return floats;
            case Kind.Group:
                return group!.ReadGroup(r.Object(Name));
            default:
                var readers = r.ObjectTable(Name, length);
                var groups = Array.CreateInstance(Field.FieldType.GetElementType()!, readers.Length);
                for (var k = 0; k < readers.Length; k++) groups.SetValue(group!.ReadGroup(readers[k]), k);
                return groups;
        }
    }

    private void Check(JsonObjectReader r, string path, double v, string shown)
    {
        if (!range.Holds(v)) throw r.Fail(path, $"must be {range}, not {shown}");
    }

    /// <summary>A copy that shares nothing changeable with <paramref name="value"/>: tables and groups are copied through.</summary>
    public object Copy(object value)
    {
        switch (kind)
        {
            case Kind.Int or Kind.Float:
                return value;
            case Kind.IntTable or Kind.FloatTable:
                return ((Array)value).Clone();
            case Kind.Group:
                return group!.CopyGroup(value);
            default:
                var from = (Array)value;
                var to = Array.CreateInstance(from.GetType().GetElementType()!, from.Length);
                for (var k = 0; k < from.Length; k++) to.SetValue(group!.CopyGroup(from.GetValue(k)!), k);
                return to;
        }
    }
}
