using System.Numerics;

namespace Orekeep.Game.Tests.UI;

public class FramingTests
{
    [Fact]
    public void The_camera_shows_more_of_the_field_ahead_of_the_hero_than_behind_it()
    {
        using var w = Arena.Open();
        var rig = w.Scene.FindWithTag("FollowCam")!;
        rig.Transform.Position = new Vector3(2, 0, -8);
        w.Step();
        Vector2 At(float ahead)
        {
            var v = w.Camera.WorldToViewportPoint(rig.Transform.Position + new Vector3(0, 0, ahead));
            return new Vector2(v.X, v.Y);
        }

        // Viewport y runs up from the bottom: the hero stands below the middle.
        Assert.InRange(At(0).Y, 0.3f, 0.42f);
        Assert.InRange(At(0).X, 0.499f, 0.501f);
        // Its spawners a few steps behind stay in view; the field 16 ahead shows as well.
        Assert.InRange(At(-4.5f).Y, 0.02f, 0.2f);
        Assert.InRange(At(16).Y, 0.8f, 0.97f);
        // Steering reads the camera's axes: they are those of a camera looking down at the hero from (0, 14, −10).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -14, 10)), w.Camera.Transform.Forward) < 1e-6f);
    }
}
