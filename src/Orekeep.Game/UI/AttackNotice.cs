using Orekeep.Engine.Core;

namespace Orekeep.Game.UI;

/// <summary>
/// Says what the red off-screen pointer means the first time one lights up in a match: a short line shows for
/// <see cref="seconds"/> and never again until the scene is loaded anew.
/// </summary>
public sealed class AttackNotice : Component
{
    /// <summary>The line; hidden until the first pointer lights up.</summary>
    public Entity? line;

    /// <summary>How long the line stays, in seconds.</summary>
    public float seconds = 4;

    /// <summary>The line has been shown in this match.</summary>
    public bool explained;

    private float left;

    protected override void Created() => line?.SetActive(false);

    /// <summary>A pointer lit up: shows the line unless it has already been shown.</summary>
    public void Explain()
    {
        if (explained) return;
        explained = true;
        left = seconds;
        line?.SetActive(true);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Clock.DeltaTime;
        if (left <= 0) line?.SetActive(false);
    }
}
