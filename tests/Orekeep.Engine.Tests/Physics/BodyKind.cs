namespace Orekeep.Engine.Tests.Physics;

public enum BodyKind
{
    None,
    Kinematic,
    /// <summary>Dynamic without gravity: stays where it is put unless pushed.</summary>
    Floating,
    Dynamic,
}
