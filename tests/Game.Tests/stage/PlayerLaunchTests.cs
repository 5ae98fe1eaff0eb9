/*
 * Checks the creature's path from press to launch, thrust and bounce, and the clean-up when the
 * stage changes. Each test starts a new play scene, then either drives the pointer through the
 * host or hands the player a Collision built by hand, which fixes the normals and the incoming
 * velocity exactly. The creature lies pitched at -90 degrees, read back as 270, so its swimming
 * direction is -Transform.Up rather than its forward axis. PlayerMode and GameMode are static, so
 * they outlive a single creature and have to be reset when a new one begins.
 */
using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

public class PlayerLaunchTests
{
    /// <summary>
    /// Looked up at each use, so it belongs to the run that is current then; read it only after the
    /// scene has started. The cast throws if the run uses another kind of backend.
    /// </summary>
    private static RecordingAudioBackend Audio => (RecordingAudioBackend)Run.Current.Audio;

    [Fact]
    public void A_tap_on_the_creature_grabs_places_and_launches_it_in_one_frame()
    {
        var play = PlayScene.Start();
        Assert.Null(GameObject.Find("PlayerCamera"));
        play.Host.Tap(play.CreatureOnScreen);

        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        Assert.NotNull(play.Player.InsPlayerCamera);
        Assert.Null(play.Player.InsPlayerCamera!.Transform.Parent); // at the top level, not under the stage
        Assert.True(play.Player.SwimBGM!.ActiveSelf);
        // Placement takes 1.5 times the pointer's world x. The creature waits near x 0, so a tap
        // on it leaves it almost where it was.
        Assert.True(MathF.Abs(play.Player.Transform.Position.X) < 0.05f, "the tap placed it where the pointer was");

        play.Host.RunFrames(30);
        Assert.True(play.Body.Velocity.Z > 5f, "it swims forward under the thrust");
    }

    [Fact]
    public void The_grab_and_bounce_sounds_play_at_twice_the_volume_and_the_start_sound_at_normal_volume()
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        // Clip and volume are kept as a pair, so the right volume on the wrong clip does not pass.
        var shots = Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot).Select(e => (e.Clip, e.Volume)).ToList();
        Assert.Contains(("Sound/Tap", 2.0f), shots);
        Assert.Contains(("Sound/Start", 1.0f), shots);
    }

    [Theory]
    [InlineData(0.5f, 0.95f)] // open water near the top of the screen
    [InlineData(0.1f, 0.2f)]  // beside the creature
    public void A_tap_on_water_launches_nothing(float sx, float sy)
    {
        var play = PlayScene.Start();
        // The cases are fractions of the screen, scaled here so that they do not depend on the
        // window size.
        var w = play.Run.Input.ScreenWidth;
        var h = play.Run.Input.ScreenHeight;
        play.Host.Tap(new Vector2(sx * w, sy * h));
        play.Host.RunFrames(30);
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
        Assert.Null(play.Player.InsPlayerCamera);
        Assert.Equal(Vector3.Zero, play.Body.Velocity);
    }

    [Fact]
    public void A_trigger_in_front_of_the_creature_takes_the_touch()
    {
        var play = PlayScene.Start();
        // A pickup-like trigger volume between the camera and the creature.
        var blocker = new GameObject("blocker");
        var box = blocker.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        var cam = play.MainCamera.Transform.Position;
        // Halfway along the line from camera to creature, the box is the first thing hit by a ray
        // through the creature's screen point.
        blocker.Transform.Position = Vector3.Lerp(cam, play.Player.Transform.Position, 0.5f);
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
        Assert.False(play.Player.IsRay);
    }

    [Theory]
    [InlineData(3.0f)]
    [InlineData(-6.0f)]
    [InlineData(14.0f)] // beyond the side walls: x is not bounded
    public void Sliding_sets_x_to_one_and_a_half_times_the_pointer_world_x(float x)
    {
        var play = PlayScene.Start();
        var grab = play.CreatureOnScreen;
        var z = play.Player.Transform.Position.Z;
        play.Host.PointerDown(grab);
        // Inverts the 1.5 factor: to place the creature at x 3, the pointer must lie over world x
        // 2 at depth 10, and for -6 over -4.
        var screenX = play.ScreenXFor(x, grab.Y);
        play.Host.PointerMove(new Vector2(screenX, grab.Y));
        var expected = play.MainCamera.ScreenToWorldPoint(new Vector3(screenX, grab.Y, 10f)).X * 1.5f;
        Assert.Equal(expected, play.Player.Transform.Position.X, 3);
        Assert.Equal(x, play.Player.Transform.Position.X, 1);
        Assert.Equal(z, play.Player.Transform.Position.Z, 4);
        Assert.Equal(0f, play.Player.Transform.Position.Y, 4);
        // The pointer is still held here; sliding alone moves the creature, and it is the release
        // that launches it.
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
    }

    /// <summary>
    /// The limit is exclusive: at exactly 30 no force is added, just below it the full force is.
    /// </summary>
    [Theory]
    [InlineData(30.0f, false)]
    [InlineData(29.99f, true)]
    public void Thrust_is_added_only_below_the_top_speed(float speed, bool thrust)
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        var body = play.Body;
        // Drop the thrust still pending from the launch frame, then swim at exactly that speed.
        body.IsKinematic = true;
        body.IsKinematic = false;
        body.Velocity = new Vector3(0, 0, speed); // the creature faces +z
        play.Host.Step(); // nothing pending; the frame hook sees the speed and adds (or not) the force
        // The force added in this frame is only queued, so the speed has not changed yet.
        Assert.Equal(speed, body.Velocity.Length(), 4);
        play.Host.Step(); // the physics step applies it
        var gain = body.Velocity.Length() - speed;
        // The force is PLAYER_SPEED times the frame time. Divided by the mass it is an
        // acceleration, and over one physics step of 1/60 second it becomes the speed gained.
        var expected = PlayerScript.PLAYER_SPEED * play.Host.FrameTime / body.Mass * (1f / 60f);
        if (thrust)
            Assert.InRange(gain, expected * 0.9f, expected * 1.1f);
        else
            Assert.InRange(gain, -0.01f, 0.01f);
    }

    [Fact]
    public void A_bounce_off_stone_reflects_the_last_velocity_about_the_first_normal_and_turns_the_body()
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        var player = play.Player;
        // The reflection starts from this stored velocity, not from the body's current one, so the
        // test has to set it.
        player.LastVelocity = new Vector3(0, 0, 20);
        var wall = GameObject.Find("WallFar")!;
        var normal = Vector3.Normalize(new Vector3(1, 0, -1));
        // The second normal is at right angles to the velocity and would leave (0, 0, 20)
        // unchanged, so the expected result shows that the first contact was used.
        player.OnCollisionEnter(new Collision(wall, wall.GetComponent<Collider>(),
            new[] { new ContactPoint(Vector3.Zero, normal), new ContactPoint(Vector3.Zero, Vector3.UnitX) }, Vector3.Zero));

        var expected = new Vector3(20, 0, 0); // (0,0,20) mirrored about the 45° wall
        Assert.True(Vector3.Distance(expected, play.Body.Velocity) < 1e-3f, $"got {play.Body.Velocity}");
        var angles = player.Transform.LocalEulerAngles;
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 2);
        Assert.Equal(270f, angles.X, 2); // the pitch is kept
        Assert.True(Vector3.Distance(Vector3.UnitX, -player.Transform.Up) < 1e-3f, "it now swims along +x");
        Assert.Contains("反射", play.Info);
        Assert.Contains(Audio.Events, e => e.Kind == AudioEventKind.OneShot && e.Clip == "Sound/Bounce" && e.Volume == 2.0f);
    }

    /// <summary>
    /// The lower-case case shows that the tag comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("stone")]
    [InlineData("Fish")]
    [InlineData("Untagged")]
    public void Only_objects_tagged_exactly_Stone_bounce_the_creature(string tag)
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        var player = play.Player;
        player.LastVelocity = new Vector3(0, 0, 20);
        // Deliberately differs from the stored 20: a bounce would give z -20, while an ignored
        // collision leaves 7.
        play.Body.Velocity = new Vector3(0, 0, 7);
        var other = new GameObject("other") { Tag = tag };
        player.OnCollisionEnter(new Collision(other, null, new[] { new ContactPoint(Vector3.Zero, -Vector3.UnitZ) }, Vector3.Zero));
        Assert.Equal(new Vector3(0, 0, 7), play.Body.Velocity);
        Assert.DoesNotContain("反射", play.Info);
    }

    [Fact]
    public void A_bounce_with_no_stored_velocity_stops_the_body_and_faces_yaw_zero_keeping_the_pitch()
    {
        var play = PlayScene.Start();
        var player = play.Player;
        // Starts from a yaw of 130 so that the turn to 0 is visible.
        player.Transform.Rotation = Rotation.Euler(-90, 130, 0);
        // A zero vector reflects to zero and has no direction; the rule kept here is that the yaw
        // then becomes 0.
        player.LastVelocity = Vector3.Zero;
        var wall = GameObject.Find("WallLeft")!;
        player.OnCollisionEnter(new Collision(wall, null, new[] { new ContactPoint(Vector3.Zero, Vector3.UnitX) }, Vector3.Zero));
        Assert.Equal(Vector3.Zero, play.Body.Velocity);
        var angles = player.Transform.EulerAngles;
        Assert.Equal(270f, angles.X, 2);
        Assert.Equal(0f, angles.Y, 2);
        Assert.Equal(0f, angles.Z, 2);
    }

    [Fact]
    public void A_real_swim_into_a_side_wall_bounces_off_it()
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        var player = play.Player;
        // Aim it at the right-hand wall.
        player.Transform.Rotation = Rotation.Euler(-90, 60, 0);
        // At yaw 60 this is about (17.3, 0, 10). A side wall reverses x and keeps the sign of z,
        // which the checks below rely on.
        play.Body.Velocity = -player.Transform.Up * 20;
        Assert.True(play.Host.RunUntil(() => play.Info.Contains("反射"), 120), "it never reached the wall");
        play.Host.Step();
        Assert.True(play.Body.Velocity.X < 0, $"after the bounce it swims back to the left, velocity {play.Body.Velocity}");
        Assert.True(play.Body.Velocity.Z > 0, "and still forward");
        Assert.True((-player.Transform.Up).X < 0, "and faces its new heading");
    }

    [Fact]
    public void Teardown_destroys_the_follow_camera_with_the_stage()
    {
        var play = PlayScene.Start();
        play.Host.Tap(play.CreatureOnScreen);
        var camera = play.Player.InsPlayerCamera!;
        // Setting the mode asks for the next stage. The camera sits at the top level, so
        // destroying the stage's hierarchy does not take it along; it has to be removed
        // separately.
        GameMode = E_GAME_MODE.NEXT;
        play.Host.Step();
        Assert.True(camera.IsDestroyed);
        // The static mode still says MOVE from the launch until the new creature begins, one frame
        // after the teardown.
        play.Host.Step(); // the new creature begins
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
    }
}
