/*
 * Runs solid colliders and rigid bodies through a stepped world and checks who hears of a contact,
 * how often, with what normal and relative velocity, and where the bodies end up. A test builds
 * objects with PhysicsStage, attaches logs before running any frames, then compares the logs and
 * the final motion with values worked out from the starting positions. xUnit creates a new
 * instance for every test case, so the stage is not shared between cases and Dispose ends it after
 * each one.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

public class SolidContactTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_body_that_hits_a_wall_is_stopped_and_both_sides_hear_of_it_once_with_the_face_normal()
    {
        // The wall's face towards the ball is at x = 2.5, facing −x.
        var wall = PhysicsStage.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(6, 0, 0));
        var wallLog = PhysicsStage.Log(wall);
        var ballLog = PhysicsStage.Log(ball.GameObject);

        // Sixty default frames make one second, in which the ball would reach x = 6 if nothing
        // stopped it.
        _stage.Frames(60);

        var hit = Assert.Single(ballLog.Collisions);
        Assert.Same(wall, hit.GameObject);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        // Without this check the loop below would pass on a contact that carries no points.
        Assert.NotEqual(0, hit.ContactCount);
        foreach (var p in hit.Contacts)
        {
            // The normal points from the other object towards the one being told, so the ball gets
            // −x here and the wall gets +x further down.
            AssertNear(new Vector3(-1, 0, 0), p.Normal, 1e-3f);
            Assert.Equal(2.5f, p.Point.X, 0.05f);
        }
        // Relative velocity is the listener's own minus the other's, taken before the hit is
        // resolved: 6 − 0 for the ball, 0 − 6 for the wall.
        AssertNear(new Vector3(6, 0, 0), hit.RelativeVelocity, 1e-3f);

        var felt = Assert.Single(wallLog.Collisions);
        Assert.Same(ball.GameObject, felt.GameObject);
        Assert.Same(ball.GetComponent<SphereCollider>(), felt.Collider);
        foreach (var p in felt.Contacts)
            AssertNear(new Vector3(1, 0, 0), p.Normal, 1e-3f);
        AssertNear(new Vector3(-6, 0, 0), felt.RelativeVelocity, 1e-3f);

        Assert.True(MathF.Abs(ball.Velocity.X) < 0.05f, $"still moving at {ball.Velocity}");
        // With radius 0.5 the ball touches at a centre of x = 2.0. The upper bound allows slight
        // overlap, and the lower one catches a rebound.
        Assert.InRange(ball.Transform.Position.X, 1.9f, 2.02f);
    }

    [Fact]
    public void A_contact_begins_once_per_touch_however_long_it_lasts_and_again_after_the_body_comes_away()
    {
        // The wall is 40 deep so that the ball cannot slide off its end: a push of 5 for two
        // seconds at mass 1 carries it at most about 10 along z, and the face reaches to 20.
        var wall = PhysicsStage.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 40));
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(4, 0, 0));
        var ballLog = PhysicsStage.Log(ball.GameObject);
        var wallLog = PhysicsStage.Log(wall);
        _stage.FramesUntil(() => ballLog.Collisions.Count == 1);

        // Pressed against the wall and sliding along it: still the same touch.
        for (var i = 0; i < 120; i++)
        {
            // A force lasts for one step only, so it is added again before every frame to keep the
            // ball pressed on.
            ball.AddForce(new Vector3(30, 0, 5));
            _stage.Frames(1);
        }
        Assert.Single(ballLog.Collisions);
        Assert.Single(wallLog.Collisions);
        Assert.True(ball.Transform.Position.Z > 1f, "it slid along the wall");

        // Half a second at speed 3 opens a gap of about 1.5, enough to end the touch before the
        // ball turns back.
        ball.Velocity = new Vector3(-3, 0, 0);
        _stage.Frames(30);
        ball.Velocity = new Vector3(3, 0, 0);
        _stage.FramesUntil(() => ballLog.Collisions.Count == 2);
        // The extra frames would expose a third report while the ball rests against the wall
        // again.
        _stage.Frames(30);
        Assert.Equal(2, ballLog.Collisions.Count);
        Assert.Equal(2, wallLog.Collisions.Count);
    }

    [Fact]
    public void A_bouncy_body_comes_off_the_wall_and_the_touch_of_a_single_step_is_still_reported()
    {
        var wall = PhysicsStage.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        // Bounciness is set on the wall alone, and that has to be enough to return the ball at
        // nearly its full speed of 7.
        wall.GetComponent<BoxCollider>()!.Bounciness = 1f;
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(7, 0, 0));
        var log = PhysicsStage.Log(ball.GameObject);

        _stage.Frames(40);

        Assert.Single(log.Collisions);
        Assert.True(ball.Velocity.X < -6f, $"bounced back at {ball.Velocity}");
    }

    [Fact]
    public void Two_free_bodies_that_meet_both_hear_of_it_with_opposite_normals()
    {
        var left = PhysicsStage.Ball("left", new Vector3(-2, 0, 0), new Vector3(3, 0, 0));
        var right = PhysicsStage.Ball("right", new Vector3(2, 0, 0), new Vector3(-3, 0, 0));
        var leftLog = PhysicsStage.Log(left.GameObject);
        var rightLog = PhysicsStage.Log(right.GameObject);

        // The surfaces start 3 apart and close at 6 per second, so the balls meet after about 30
        // of these frames.
        _stage.Frames(60);

        var l = Assert.Single(leftLog.Collisions);
        var r = Assert.Single(rightLog.Collisions);
        Assert.Same(right.GameObject, l.GameObject);
        Assert.Same(left.GameObject, r.GameObject);
        AssertNear(new Vector3(-1, 0, 0), l.GetContact(0).Normal, 1e-3f);
        AssertNear(new Vector3(1, 0, 0), r.GetContact(0).Normal, 1e-3f);
        // Both velocities count: 3 − (−3) = 6.
        AssertNear(new Vector3(6, 0, 0), l.RelativeVelocity, 1e-3f);
    }

    [Fact]
    public void A_compound_body_reports_on_the_object_with_the_body_and_the_wall_sees_the_child_collider()
    {
        var wall = PhysicsStage.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var creature = new GameObject("creature");
        // The body's object has no collider of its own; the child's sphere supplies the shape, and
        // setting the body's velocity moves both.
        var body = creature.AddComponent<Rigidbody>();
        var shell = new GameObject("shell");
        shell.Transform.SetParent(creature.Transform);
        shell.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var shellCollider = shell.AddComponent<SphereCollider>();
        body.Velocity = new Vector3(5, 0, 0);
        var creatureLog = PhysicsStage.Log(creature);
        var shellLog = PhysicsStage.Log(shell);
        var wallLog = PhysicsStage.Log(wall);

        _stage.Frames(60);

        Assert.Same(body, shellCollider.AttachedRigidbody);
        Assert.Single(creatureLog.Collisions);
        // A log on the child hears nothing although its collider made the contact, because the
        // report goes to the object that holds the body.
        Assert.Empty(shellLog.Collisions);
        var felt = Assert.Single(wallLog.Collisions);
        Assert.Same(creature, felt.GameObject);
        Assert.Same(shellCollider, felt.Collider);
        // The shell, half a unit ahead of the body, is what touched the wall at x = 2.5.
        Assert.InRange(creature.Transform.Position.X, 1.4f, 1.52f);
        // Compared exactly: the contact must move the whole body and leave the child's offset
        // untouched.
        Assert.Equal(new Vector3(0.5f, 0, 0), shell.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("kinematic body through a static wall")]
    [InlineData("static wall moved through a static wall")]
    [InlineData("kinematic body through a kinematic body")]
    public void Pairs_without_a_free_body_pass_through_each_other_without_hooks(string pairing)
    {
        // The pairing text picks the setup, so its wording matters: its end decides whether the
        // still box gets a kinematic body, its start whether the mover does. The middle case
        // matches neither and leaves both static.
        var still = PhysicsStage.Box("still", new Vector3(0, 0, 0), new Vector3(1, 4, 4));
        if (pairing.EndsWith("kinematic body"))
            still.AddComponent<Rigidbody>().IsKinematic = true;
        var mover = PhysicsStage.Box("mover", new Vector3(-3, 0, 0), Vector3.One);
        if (pairing.StartsWith("kinematic"))
            mover.AddComponent<Rigidbody>().IsKinematic = true;
        var stillLog = PhysicsStage.Log(still);
        var moverLog = PhysicsStage.Log(mover);

        for (var i = 0; i < 60; i++)
        {
            // Steps of 0.1 keep the boxes overlapping for about 20 frames, while the mover's
            // centre is between −1 and 1, so the pair cannot be missed by jumping across.
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            _stage.Frames(1);
        }

        // The full 60 × 0.1 = 6 units were covered, so nothing held the mover back.
        Assert.Equal(3f, mover.Transform.Position.X, 1e-3f);
        Assert.Empty(stillLog.Collisions);
        Assert.Empty(moverLog.Collisions);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_free_body_out_of_its_way_and_both_hear_of_the_contact()
    {
        var pusher = PhysicsStage.Box("pusher", new Vector3(-2, 0, 0), Vector3.One);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = PhysicsStage.Ball("ball", new Vector3(0, 0, 0));
        var pusherLog = PhysicsStage.Log(pusher);
        var ballLog = PhysicsStage.Log(ball.GameObject);

        for (var i = 0; i < 40; i++)
        {
            // The pusher is moved by its position, not by a velocity. Its face meets the ball when
            // its centre reaches x = −1, halfway through the loop.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            _stage.Frames(1);
        }

        Assert.Single(pusherLog.Collisions);
        Assert.Single(ballLog.Collisions);
        Assert.True(ball.Transform.Position.X > 0.4f, $"the ball was pushed to {ball.Transform.Position}");
        // −2 + 40 × 0.05 = 0: the ball gives way and the kinematic body keeps exactly the path it
        // was given.
        Assert.Equal(0f, pusher.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// Measures the length of the difference, so the tolerance limits the error of the whole vector
    /// and not of each component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
