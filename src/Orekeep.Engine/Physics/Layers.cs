using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>
/// The project's physics layers: a name for each of the 32 layers and which pairs of layers touch. Whoever creates
/// the host sets them up through its options; until then no layer has a name and every layer touches every layer.
/// Two colliders whose entities' layers do not touch neither push each other nor report contacts. The matrix is
/// the current <see cref="EngineContext"/>'s.
/// </summary>
public static class Layers
{
    /// <summary>How many layers there are (0 to 31).</summary>
    public const int Count = LayerMatrix.Count;

    /// <summary>The layer's name, or "" for a layer without one.</summary>
    public static string NameOf(int layer) => EngineContext.Current.Layers.NameOf(layer);

    public static void SetName(int layer, string name) => EngineContext.Current.Layers.SetName(layer, name);

    /// <summary>The first layer with this name, or -1.</summary>
    public static int IndexOf(string name) => EngineContext.Current.Layers.IndexOf(name);

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public static void SetCollision(int a, int b, bool collide) => EngineContext.Current.Layers.SetCollision(a, b, collide);

    /// <summary>True when colliders on these layers touch.</summary>
    public static bool Collide(int a, int b) => EngineContext.Current.Layers.Collide(a, b);

    /// <summary>Back to no names and every layer touching every layer.</summary>
    public static void Reset() => EngineContext.Current.Layers.Reset();
}

/// <summary>The layer names and contacts of one <see cref="EngineContext"/>.</summary>
internal sealed class LayerMatrix
{
    public const int Count = 32;

    private readonly string[] names = new string[Count];
    private readonly uint[] touches = new uint[Count];

    public LayerMatrix() => Reset();

    public string NameOf(int layer) => names[Check(layer)];

    public void SetName(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        names[Check(layer)] = name;
    }

    public int IndexOf(string name) => name.Length == 0 ? -1 : Array.IndexOf(names, name);

    public void SetCollision(int a, int b, bool collide)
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

    public bool Collide(int a, int b) => (touches[Check(a)] & (1u << Check(b))) != 0;

    /// <summary>The layers <paramref name="layer"/> touches, one bit each.</summary>
    public uint TouchesOf(int layer) => touches[Check(layer)];

    public void Reset()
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
