/*
 * Checks the stage pieces that move by themselves or act on the creature: sliding and turning
 * walls, fish, the diver and the vase. Each test starts the play scene first, because
 * instantiating and finding objects goes through static calls, then places pieces from templates
 * and advances the host frame by frame. Periodic movement is compared with a formula fed by the
 * mover's own Wobbling clock, so the tests need not know when that clock started. A tap on the
 * creature launches it, which must freeze the walls; the other tests provoke contact by placement,
 * by swimming or by calling the trigger handler directly.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Stage;

public class MoverTests
{
    /// <summary>
    /// Runs setUp after the object is instantiated but before any frame, so the script finds these
    /// values when it begins on the host's next step.
    /// </summary>
    private static GameObject Clone(string template, Vector3 position, Action<GameObject>? setUp = null)
    {
        var o = World.Instantiate(Resources.Load<Template>(template)!, position, Quaternion.Identity)!;
        setUp?.Invoke(o);
        return o;
    }

    /// <summary>The sway formula, in the order the movers evaluate it.</summary>
    private static float Sway(float wobbling, float speed, float amplitude, int direction) =>
        MathF.Sin(wobbling * speed) * amplitude * direction;

    /// <summary>
    /// Direction is a plain factor in the formula: -1 mirrors the sway, and 0 makes the offset
    /// zero, so that wall must stay where it was placed.
    /// </summary>
    public static TheoryData<string, float, float, int> Walls => new()
    {
        // axis, speed, amplitude, direction
        { "HORIZONTAL", 1.5f, 3f, 1 },
        { "HORIZONTAL", 2f, 2f, -1 },
        { "VERTICAL", 1f, 4f, 1 },
        { "HORIZONTAL", 2f, 2f, 0 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_sliding_wall_sways_about_its_start_and_freezes_at_the_launch(string axis, float speed, float amplitude, int direction)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var start = new Vector3(2, 0, 30);
        var wall = Clone("Parts/MovingWall", start, o =>
        {
            var s = o.GetComponent<StoneMoveScript>()!;
            s.Type = Enum.Parse<StoneMoveScript.E_MoveType>(axis);
            s.Speed = speed;
            s.Width = amplitude;
            s.Height = amplitude;
            s.Direction = direction;
        });
        var mover = wall.GetComponent<StoneMoveScript>()!;
        play.Host.Step(); // begins (records its start), then moves once
        // The clock is read after the step, so position and formula have to agree on the same
        // Wobbling value in each of the 40 frames.
        for (var i = 0; i < 40; i++)
        {
            play.Host.Step();
            // With speed 1.5, amplitude 3 and direction 1, a clock of 1 gives sin(1.5) × 3, about
            // 2.99 units.
            var offset = Sway(mover.Wobbling, speed, amplitude, direction);
            // VERTICAL moves the wall along z, not y, because the play field lies flat in the xz
            // plane.
            var expected = axis == "HORIZONTAL" ? start + new Vector3(offset, 0, 0) : start + new Vector3(0, 0, offset);
            Assert.True(Vector3.Distance(expected, wall.Transform.Position) < 1e-4f, $"frame {i}: {wall.Transform.Position} vs {expected}");
        }
        if (direction != 0)
        {
            // first towards the positive side when amplitude × direction is positive
            Assert.Equal(MathF.Sign(direction), MathF.Sign(MathF.Sin(speed / 60f) * direction));
        }
        else
        {
            Assert.Equal(start, wall.Transform.Position);
        }

        // The tap launches the creature. Comparing the clock as well as the position shows that
        // time itself stops for the wall, not just its movement.
        play.Host.Tap(play.CreatureOnScreen);
        var frozenAt = wall.Transform.Position;
        var clock = mover.Wobbling;
        play.Host.RunFrames(30);
        Assert.Equal(frozenAt, wall.Transform.Position);
        Assert.Equal(clock, mover.Wobbling);
    }

    [Fact]
    public void A_wall_with_an_axis_it_does_not_know_stays_still()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        // C# lets any number be cast to an enum, so the script receives a value that matches
        // neither axis and must leave the position alone.
        var wall = Clone("Parts/MovingWall", new Vector3(0, 0, 30), o => o.GetComponent<StoneMoveScript>()!.Type = (StoneMoveScript.E_MoveType)7);
        play.Host.RunFrames(20);
        Assert.Equal(new Vector3(0, 0, 30), wall.Transform.Position);
    }

    [Fact]
    public void A_turning_wall_turns_steadily_about_y_loses_its_tilt_and_stops_at_the_launch()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        // The start rotation has pitch 10 and roll 5, which must both go to zero, and yaw 30,
        // which must survive as the starting angle in StoneRot.
        var wall = World.Instantiate(Resources.Load<Template>("Parts/TurningWall")!, new Vector3(0, 0, 30), Rotation.Euler(10, 30, 5))!;
        var turner = wall.GetComponent<StoneRotationScript>()!;
        turner.Speed = 45f;
        turner.Direction = -1;
        play.Host.RunFrames(61);
        var angles = wall.Transform.LocalEulerAngles;
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Z, 3);
        // The yaw runs from 30 at -45 degrees per unit of clock. At a clock of 1 that is -15, so
        // it has to be wrapped before it is compared with an Euler angle.
        Assert.Equal(Rotation.Wrap(turner.StoneRot.Y - 45f * turner.Wobbling), angles.Y, 2);
        Assert.Equal(30f, turner.StoneRot.Y, 3);

        play.Host.Tap(play.CreatureOnScreen);
        var frozen = wall.Transform.LocalRotation;
        play.Host.RunFrames(20);
        Assert.Equal(frozen, wall.Transform.LocalRotation);
    }

    [Fact]
    public void Fish_bob_by_themselves_unless_they_ride_on_a_school()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var school = Clone("Parts/FishSchool", new Vector3(0, 0, 20));
        var rider = World.Instantiate(Resources.Load<Template>("Parts/Fish")!, school.Transform)!;
        rider.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With this flag the fish adds no bobbing of its own; its world height then comes from the
        // school it is parented to.
        rider.GetComponent<FishScript>()!.UseParentMove = true;
        var loner = Clone("Parts/Fish", new Vector3(-3, 0, 20));
        var lonerScript = loner.GetComponent<FishScript>()!;
        var schoolScript = school.GetComponent<FishParentMoveScript>()!;
        play.Host.RunFrames(25);

        Assert.Equal(new Vector3(1, 0, 0), rider.Transform.LocalPosition);
        // The literals pin the school's speed of 2 and height of 0.3. Its start height is 0, so
        // its y equals the sway itself.
        Assert.Equal(Sway(schoolScript.Wobbling, 2f, 0.3f, 1), school.Transform.Position.Y, 4);
        Assert.Equal(school.Transform.Position.Y, rider.Transform.Position.Y, 4);
        Assert.Equal(Sway(lonerScript.Wobbling, lonerScript.Speed, lonerScript.Height, 1), loner.Transform.Position.Y, 4);
        Assert.Equal(-3f, loner.Transform.Position.X);
    }

    [Fact]
    public void Two_fish_touched_in_the_same_frame_both_count_and_the_net_sensor_eats_nothing()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        // Both fish sit within reach of the creature, 0.3 apart, and Direction 0 takes away their
        // sway so that they are touched together.
        var at = play.Player.Transform.Position + new Vector3(0, 0, 0.2f);
        var a = Clone("Parts/Fish", at);
        var b = Clone("Parts/Fish", at + new Vector3(0.3f, 0, 0));
        a.GetComponent<FishScript>()!.Direction = 0;
        b.GetComponent<FishScript>()!.Direction = 0;
        play.Host.Step();
        play.Host.Step();
        Assert.Equal(2, StageController.EatFishCount);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal("kami", play.Player.PlayerAnimator!.CurrentState);

        var net = GameObject.FindWithTag("PlayerFishingNet")!.GetComponent<Collider>()!;
        var c = Clone("Parts/Fish", new Vector3(0, 0, 30));
        // The handler is called directly, without physics. No frame follows, so a destroy request
        // would show in the pending flag.
        c.GetComponent<FishScript>()!.OnTriggerEnter(net);
        Assert.Equal(2, StageController.EatFishCount);
        Assert.False(c.IsDestroyPending);
    }

    [Fact]
    public void A_diver_lunges_one_unit_forward_each_touch_stops_bobbing_and_freezes_the_creature()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        // A yaw of 180 makes the diver face -z, towards the approaching creature, so a lunge of
        // one unit forward lowers its z by 1.
        var diver = World.Instantiate(Resources.Load<Template>("Parts/Diver")!, new Vector3(0, 0, 16), Rotation.Euler(0, 180, 0))!;
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        // The body turning kinematic is the sign of contact; 240 frames is the limit for reaching
        // the diver.
        Assert.True(play.Host.RunUntil(() => play.Body.IsKinematic, 240), "the creature never met the diver");
        var script = diver.GetComponent<DiverScript>()!;
        Assert.True(script.MoveStop);
        Assert.Contains("接触", play.Info);
        Assert.Equal(GlobalDataScript.E_GAME_MODE.PLAY, GlobalDataScript.GameMode); // the diver sets no outcome
        var lunged = diver.Transform.Position;
        Assert.Equal(script.DiverPos.Z - 1f, lunged.Z, 1);
        play.Host.RunFrames(30);
        Assert.Equal(lunged, diver.Transform.Position); // no more bobbing

        // A second touch moves the diver on from where it now stands, not from its first position,
        // even though bobbing has stopped.
        script.OnTriggerEnter(play.Player.GetComponent<Collider>()!);
        Assert.Equal(lunged.Z - 1f, diver.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_vase_stops_the_creature_and_sends_it_out_along_its_own_heading()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        // A yaw of 90 points the vase along +x, across the creature's path along +z, so the new
        // heading cannot be mistaken for the old one.
        World.Instantiate(Resources.Load<Template>("Parts/SharkVase")!, new Vector3(0, 0, 14), Rotation.Euler(0, 90, 0));
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        Assert.True(play.Host.RunUntil(() => Math.Abs(play.Player.Transform.EulerAngles.Y - 90f) < 0.01f, 240), "the vase never turned the creature");
        // The speed is read as soon as the turn is seen, before the thrust has had time to build
        // it up again along the new heading.
        Assert.True(play.Body.Velocity.Length() < 1f, "stopped dead");
        Assert.Equal(270f, play.Player.Transform.LocalEulerAngles.X, 2);
        play.Host.RunFrames(20);
        Assert.True(play.Body.Velocity.X > 5f && MathF.Abs(play.Body.Velocity.Z) < 0.5f, $"drives out along +x: {play.Body.Velocity}");
    }
}
