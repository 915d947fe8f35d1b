namespace Orekeep.Engine.Rendering;

/// <summary>The shapes the desktop knows how to draw.</summary>
public enum Shape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    /// <summary>A flat disc lying on the ground (blob shadows, pads, plates).</summary>
    Disc,
}
