using Orekeep.Engine.Core;

namespace Orekeep.Game.UI;

/// <summary>Moves its object once to the level's camera marker "came", retrying each frame until it exists.</summary>
public sealed class CameraSpawn : Component
{
    /// <summary>The marker, once found.</summary>
    public Entity? lol;

    protected override void Update()
    {
        if (lol != null) return;
        var marker = Scene!.Find("came");
        if (marker == null) return;
        lol = marker;
        Transform.Position = marker.Transform.Position;
    }
}
