/*
 * Checks how rigid bodies behave when scripts take control: made kinematic, carried by a parent,
 * frozen on some axes, or moved by hand. A physics stage supplies the bodies, the collision logs
 * and the stepping, and a test changes a body between runs of frames. Raycasts and trigger logs
 * are used besides positions, to show that the collider has followed the body.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

using Physics = ReefBounce.Platform.Physics;

/// <summary>Kinematic bodies, frozen axes, and poses that scripts set.</summary>
public class BodyTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Turning_kinematic_stops_the_body_at_once_drops_its_forces_and_ignores_new_ones()
    {
        var body = PhysicsStage.Ball("body", Vector3.Zero, new Vector3(5, 0, 0));
        _stage.Frames(10);
        // Left pending on purpose: no frame runs before the switch, so it would push the body
        // later if the switch did not drop it.
        body.AddForce(new Vector3(100, 0, 0));

        body.IsKinematic = true;

        Assert.Equal(Vector3.Zero, body.Velocity);
        var stoppedAt = body.Transform.Position;
        body.AddForce(new Vector3(100, 0, 0));
        body.Velocity = new Vector3(1, 0, 0);
        _stage.Frames(30);
        Assert.Equal(stoppedAt, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        _stage.Frames(30);
        Assert.Equal(stoppedAt, body.Transform.Position); // nothing was left over to push it
        body.AddForce(new Vector3(60, 0, 0));
        _stage.Frames(1);
        // A force of 60 over one frame of 1/60 s gives a speed of 1, so only the new force acts
        // and none of those given while the body was kinematic.
        Assert.Equal(1f, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void A_kinematic_body_put_under_a_moving_object_moves_with_it_and_its_collider_goes_along()
    {
        var carrier = new GameObject("carrier");
        var grabbed = PhysicsStage.Ball("grabbed", new Vector3(2, 0, 0));
        var zone = PhysicsStage.Box("zone", new Vector3(2, 0, 3), Vector3.One, trigger: true); // on the way
        var zoneLog = PhysicsStage.Log(zone);
        _stage.Frames(1);

        grabbed.IsKinematic = true;
        grabbed.Transform.SetParent(carrier.Transform);
        for (var i = 1; i <= 40; i++)
        {
            // Moves 0.15 a frame, so frame 20 puts the ball at z = 3, the centre of the zone, and
            // frame 40 at z = 6.
            carrier.Transform.Position = new Vector3(0, 0, 0.15f * i);
            _stage.Frames(1);
        }

        Assert.Equal(new Vector3(2, 0, 6), grabbed.Transform.Position);
        Assert.True(Physics.Raycast(new Ray(new Vector3(2, 10, 6), -Vector3.UnitY), out var hit), "the collider came along");
        Assert.Same(grabbed.GetComponent<Collider>(), hit.Collider);
        // The ball overlaps the zone for several frames, yet its entry is logged once.
        Assert.Same(grabbed.GetComponent<Collider>(), Assert.Single(zoneLog.Entered));
    }

    [Fact]
    public void A_body_frozen_in_y_and_in_rotation_keeps_both_through_collisions_but_turns_when_a_script_turns_it()
    {
        // The creature: a flat box body that only glides in the horizontal plane.
        var creature = new GameObject("creature");
        creature.Transform.Position = new Vector3(0, 1, 0);
        creature.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 0.5f);
        var body = creature.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Gravity here and the upward speed of 3 set below both push along the frozen axis, so
        // neither may show in the height.
        body.UseGravity = true;
        // A slope that would lift it, and a post that its end would catch on and spin about.
        PhysicsStage.Box("slope", new Vector3(4, 0, 0), new Vector3(1, 6, 6), rotation: Rotation.Euler(0, 0, 40));
        PhysicsStage.Box("post", new Vector3(-4, 1, 0.35f), new Vector3(0.5f, 4, 0.5f));
        var log = PhysicsStage.Log(creature);
        body.Velocity = new Vector3(6, 3, 0);

        _stage.Frames(60);
        // The first run goes towards +x into the slope, and this one back towards −x into the
        // post, which makes the two collisions counted below.
        body.Velocity = new Vector3(-6, 0, 0);
        _stage.Frames(90);

        Assert.Equal(2, log.Collisions.Count);
        // Compared exactly: a frozen axis must not drift even by a rounding error.
        Assert.Equal(1f, creature.Transform.Position.Y);
        Assert.Equal(Quaternion.Identity, creature.Transform.Rotation);
        Assert.Equal(0f, body.Velocity.Y);

        var turned = Rotation.Euler(0, 90, 0);
        // The freeze holds against the simulation only; a rotation written by a script stays and
        // is kept in the frames that follow.
        creature.Transform.Rotation = turned;
        body.Velocity = new Vector3(0, 0, 4);
        _stage.Frames(60);

        Assert.True(Quaternion.Dot(turned, creature.Transform.Rotation) > 0.99999f, $"rotation {creature.Transform.EulerAngles}");
        Assert.Equal(1f, creature.Transform.Position.Y);
        // Turned, the long side lies along z: a ray across it at z = 0.9 from its centre hits it.
        var at = creature.Transform.Position;
        // Before the turn the box reached only 0.25 along z, and this ray would have missed. Now
        // it reaches 1 along z and 0.25 along x, so the ray meets it after 5 − 0.25 = 4.75.
        Assert.True(Physics.Raycast(new Ray(at + new Vector3(5, 0, 0.9f), -Vector3.UnitX), out var hit, 10f));
        Assert.Same(creature.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(5f - 0.25f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_script_that_places_or_turns_a_free_body_is_honoured_and_the_body_keeps_its_speed()
    {
        var body = PhysicsStage.Ball("body", Vector3.Zero, new Vector3(3, 0, 0));
        _stage.Frames(10);

        body.Transform.Position = new Vector3(0, 0, 10);
        body.Transform.Rotation = Rotation.Euler(0, 45, 0);
        _stage.Frames(1);

        // One frame at speed 3 adds 3/60 = 0.05 in x to the place the script chose; nothing of the
        // ten frames before it remains.
        Assert.True(Vector3.Distance(new Vector3(3f / 60f, 0, 10), body.Transform.Position) < 1e-5f, $"at {body.Transform.Position}");
        Assert.True(Quaternion.Dot(Rotation.Euler(0, 45, 0), body.Transform.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(3, 0, 0), body.Velocity);
    }
}
