using System.Collections;
using System.Numerics;
using System.Reflection;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// The engine's input of a frame as bytes, for replays: every field of the input state (keys, the primary pointer,
/// and whatever a device adds there, a gamepad's axes say) in a fixed order, so a recording taken at the engine's
/// level holds whatever fed it. Field kinds: bools, whole numbers, floats, vectors, enums, sets of enums and
/// arrays of those; a field of another kind fails at once with its name, rather than going unrecorded.
/// </summary>
public static class InputRecording
{
    private const int MaxItems = 4096;

    private static readonly FieldInfo[] fields = typeof(InputState)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .OrderBy(f => f.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The fields in order with their kinds ("Keys:HashSet&lt;Key&gt;;PointerDown:Boolean;…"); a replay made with another layout is not read.</summary>
    public static string Layout => layout.Value;

    private static readonly Lazy<string> layout = new(() => string.Join(";", fields.Select(f => $"{f.Name}:{Describe(f.FieldType, f.Name)}")));

    /// <summary>The current engine input as bytes.</summary>
    public static byte[] Capture()
    {
        var state = EngineContext.Current.Input;
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes))
            foreach (var f in fields) Write(w, f.FieldType, f.GetValue(state), f.Name);
        return bytes.ToArray();
    }

    /// <summary>Reads bytes made by <see cref="Capture"/>; <see cref="InvalidDataException"/> when they are not whole or not of this layout.</summary>
    public static InputFrame Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var values = new object?[fields.Length];
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        try
        {
            for (var i = 0; i < fields.Length; i++) values[i] = Read(r, fields[i].FieldType);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the input of a frame is cut short", e);
        }
        if (r.BaseStream.Position != bytes.Length) throw new InvalidDataException("the input of a frame runs past its fields");
        return new InputFrame(values);
    }

    /// <summary>Makes <paramref name="frame"/> the current engine input.</summary>
    public static void Apply(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var state = EngineContext.Current.Input;
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var value = frame.Values[i];
            if (value is not IEnumerable items)
            {
                f.SetValue(state, value);
                continue;
            }
            // Collections are the frame's own: the state gets copies (the game changes its key set as it runs).
            if (!f.IsInitOnly)
            {
                f.SetValue(state, value is Array a ? a.Clone() : Activator.CreateInstance(f.FieldType, value));
                continue;
            }
            var target = f.GetValue(state)!;
            if (target is Array array && value is Array source)
            {
                if (array.Length != source.Length) throw new InvalidDataException($"the input field {f.Name} holds {array.Length} values, the recording {source.Length}");
                Array.Copy(source, array, source.Length);
                continue;
            }
            var type = target.GetType();
            type.GetMethod("Clear", Type.EmptyTypes)!.Invoke(target, null);
            var add = type.GetMethod("Add", new[] { f.FieldType.GetGenericArguments()[0] })!;
            foreach (var item in items) add.Invoke(target, new[] { item });
        }
    }

    private static string Describe(Type t, string field)
    {
        Check(t, field);
        return t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(",", t.GetGenericArguments().Select(a => a.Name))}>" : t.Name;
    }

    private static void Check(Type t, string field)
    {
        if (IsScalar(t)) return;
        if (SetElement(t) is { IsEnum: true }) return;
        if (t.IsArray && IsScalar(t.GetElementType()!)) return;
        if (IsScalar(t.GetGenericArguments().FirstOrDefault() ?? typeof(object)) && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return;
        throw new NotSupportedException($"replays cannot record the engine input's field {field} of type {t.Name}");
    }

    private static bool IsScalar(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t.IsEnum ||
        t == typeof(Vector2) || t == typeof(Vector3);

    private static Type? SetElement(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>) ? t.GetGenericArguments()[0] : null;

    private static void Write(BinaryWriter w, Type t, object? value, string field)
    {
        switch (value)
        {
            case bool b: w.Write(b); return;
            case int i: w.Write(i); return;
            case long l: w.Write(l); return;
            case float f: w.Write(f); return;
            case double d: w.Write(d); return;
            case Enum e: w.Write(Convert.ToInt64(e, null)); return;
            case Vector2 v2:
                w.Write(v2.X);
                w.Write(v2.Y);
                return;
            case Vector3 v3:
                w.Write(v3.X);
                w.Write(v3.Y);
                w.Write(v3.Z);
                return;
        }
        if (SetElement(t) is not null)
        {
            // Sorted, so that equal sets give equal bytes whatever order their keys went down in.
            var members = value == null ? new List<long>() : ((IEnumerable)value).Cast<object>().Select(m => Convert.ToInt64(m, null)).Order().ToList();
            w.Write(members.Count);
            foreach (var m in members) w.Write(m);
            return;
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var items = (IList?)value;
            w.Write(items?.Count ?? -1);
            var itemType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (items != null)
                foreach (var item in items) Write(w, itemType, item, field);
            return;
        }
        throw new NotSupportedException($"replays cannot record the engine input's field {field} of type {t.Name}");
    }

    private static object? Read(BinaryReader r, Type t)
    {
        if (t == typeof(bool)) return r.ReadBoolean();
        if (t == typeof(int)) return r.ReadInt32();
        if (t == typeof(long)) return r.ReadInt64();
        if (t == typeof(float)) return r.ReadSingle();
        if (t == typeof(double)) return r.ReadDouble();
        if (t.IsEnum) return EnumValue(t, r.ReadInt64());
        if (t == typeof(Vector2)) return new Vector2(r.ReadSingle(), r.ReadSingle());
        if (t == typeof(Vector3)) return new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (SetElement(t) is { } element)
        {
            var count = Count(r, allowNull: false);
            var set = Activator.CreateInstance(t)!;
            var add = t.GetMethod("Add", new[] { element })!;
            for (var i = 0; i < count; i++) add.Invoke(set, new[] { EnumValue(element, r.ReadInt64()) });
            return set;
        }
        var itemType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        var n = Count(r, allowNull: true);
        if (n < 0) return null;
        var items = t.IsArray ? (IList)Array.CreateInstance(itemType, n) : (IList)Activator.CreateInstance(t, n)!;
        for (var i = 0; i < n; i++)
        {
            var item = Read(r, itemType);
            if (t.IsArray) items[i] = item;
            else items.Add(item);
        }
        return items;
    }

    private static int Count(BinaryReader r, bool allowNull)
    {
        var n = r.ReadInt32();
        if (n > MaxItems || n < (allowNull ? -1 : 0)) throw new InvalidDataException($"the input of a frame holds {n} items in one field");
        return n;
    }

    private static object EnumValue(Type t, long value)
    {
        var e = Enum.ToObject(t, value);
        if (!Enum.IsDefined(t, e)) throw new InvalidDataException($"the input of a frame holds {value}, which is no {t.Name}");
        return e;
    }
}
