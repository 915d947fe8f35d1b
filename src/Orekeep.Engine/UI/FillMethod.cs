namespace Orekeep.Engine.UI;

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>Fill amount ignored.</summary>
    None,
    /// <summary>Filled from the left edge.</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge.</summary>
    Vertical,
    /// <summary>Filled clockwise from the top, like a clock hand.</summary>
    Radial,
}
