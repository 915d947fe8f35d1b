using System.Numerics;

namespace Orekeep.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour, named colour and integer properties (those the renderer draws are
/// <see cref="MaterialKeys"/>), an optional texture and its tiling. Renderers share a template's material until someone asks
/// for their own instance.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>The main colour.</summary>
    public Color Color { get; set; }

    /// <summary>Name of a procedural texture the desktop draws on the surface, or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Repeats of the texture across the surface.</summary>
    public Vector2 TextureTiling { get; set; } = Vector2.One;

    /// <summary>Glows (drawn unlit): bolts, muzzle flashes.</summary>
    public bool Unlit { get; set; }

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public IReadOnlyDictionary<string, int> Ints => ints;

    public void SetColor(string property, Color value) => colors[property] = value;

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public void SetInt(string property, int value) => ints[property] = value;

    public int GetInt(string property, int fallback = 0) => ints.TryGetValue(property, out var v) ? v : fallback;

    /// <summary>A new material with the same values.</summary>
    public Material Clone()
    {
        var m = new Material(Name, Color) { Texture = Texture, TextureTiling = TextureTiling, Unlit = Unlit };
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in ints) m.ints[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
