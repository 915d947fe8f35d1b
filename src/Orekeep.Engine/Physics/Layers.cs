namespace Orekeep.Engine.Physics;

/// <summary>
/// The project's physics layers: a name for each of the 32 layers and which pairs of layers touch. Game content
/// sets them at start-up; until then no layer has a name and every layer touches every layer. Two colliders whose
/// entities' layers do not touch neither push each other nor report contacts.
/// </summary>
public static class Layers
{
    /// <summary>How many layers there are (0 to 31).</summary>
    public const int Count = 32;

    private static readonly string[] names = new string[Count];
    private static readonly uint[] touches = new uint[Count];

    static Layers() => Reset();

    /// <summary>The layer's name, or "" for a layer without one.</summary>
    public static string NameOf(int layer) => names[Check(layer)];

    public static void SetName(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        names[Check(layer)] = name;
    }

    /// <summary>The first layer with this name, or -1.</summary>
    public static int IndexOf(string name) => name.Length == 0 ? -1 : Array.IndexOf(names, name);

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            touches[a] |= 1u << b;
            touches[b] |= 1u << a;
        }
        else
        {
            touches[a] &= ~(1u << b);
            touches[b] &= ~(1u << a);
        }
    }

    /// <summary>True when colliders on these layers touch.</summary>
    public static bool Collide(int a, int b) => (touches[Check(a)] & (1u << Check(b))) != 0;

    /// <summary>Back to no names and every layer touching every layer.</summary>
    public static void Reset()
    {
        Array.Fill(names, "");
        Array.Fill(touches, uint.MaxValue);
    }

    private static int Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        return layer;
    }
}
