using EColor = Orekeep.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Orekeep.Desktop.Rendering;

/// <summary>The engine's float colours as raylib's bytes.</summary>
internal static class Colors
{
    public static RlColor ToRaylib(this EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static RlColor ToRaylib(this EColor c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    private static byte Byte(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);
}
