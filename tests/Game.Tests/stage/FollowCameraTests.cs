/*
 * Checks that the follow camera moves with the creature without turning, and that it stops while
 * the shared net mode says the creature is caught. Both tests tap the creature first and only then
 * take the camera from the player.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Stage;

public class FollowCameraTests
{
    [Fact]
    public void The_follow_camera_keeps_its_offset_and_its_template_rotation_through_bounces()
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        var camera = play.Player.InsPlayerCamera!;
        var rotation = camera.Transform.Rotation;
        play.Player.Transform.Rotation = Rotation.Euler(-90, 50, 0);
        play.Body.Velocity = -play.Player.Transform.Up * 25;
        for (var i = 0; i < 90; i++)
        {
            play.Host.Step();
            // At the starting speed of 25 the body covers 25 / 60 = 0.417 in a frame, inside the
            // allowed 0.5.
            var offset = camera.Transform.Position - play.Player.Transform.Position;
            // the camera's frame hook may run before or after the body moved in this frame
            Assert.True(Vector3.Distance(new Vector3(0, 5, -13), offset) < 30f / 60f + 1e-3f, $"offset {offset} at frame {i}");
            Assert.Equal(rotation, camera.Transform.Rotation);
        }
        Assert.Contains("反射", play.Info);
    }

    [Fact]
    public void The_camera_stands_still_while_a_net_holds_the_creature()
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        play.Host.RunFrames(10);
        var camera = play.Player.InsPlayerCamera!;
        // No net is placed here: the static mode alone has to hold the camera.
        FishingNetScript.FishingNetMode = FishingNetScript.E_FishingNetMode.INVASION;
        var still = camera.Transform.Position;
        play.Host.RunFrames(30);
        Assert.Equal(still, camera.Transform.Position);
    }
}
