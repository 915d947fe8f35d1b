using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>
/// Shows the floating joystick only while it is held: it appears at full strength under a press and fades out over
/// <see cref="fadeSeconds"/> once the press ends, so it never rests over the field where it was last let go.
/// </summary>
public sealed class JoystickFade : Component
{
    /// <summary>The floating behaviour whose press shows the joystick.</summary>
    public InputMove? move;

    /// <summary>The joystick's images (base and handle), faded together.</summary>
    public Image[] images = Array.Empty<Image>();

    /// <summary>Seconds from full strength to gone after a release.</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>Current strength, 0 (hidden) to 1.</summary>
    public float shown;

    private FadeGroup? group;

    protected override void Created()
    {
        group = new FadeGroup(images);
        group.Set(shown);
    }

    protected override void Update()
    {
        if (move is { touch: true }) shown = 1;
        else if (shown > 0) shown = fadeSeconds > 0 ? MathF.Max(0, shown - Clock.DeltaTime / fadeSeconds) : 0;
        group?.Set(shown);
    }
}
