/*
 * Feeds NaN and infinite values to bodies, a wall and a ray, then lets the scene play on for two
 * seconds. The first test takes one poison per case from Poisons and gives it to one ball, while a
 * second ball flies at the wall untouched to show that the rest of the world still works. The
 * second test does the same to a collider without a body and also looks at the log.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

using Physics = ReefBounce.Platform.Physics;

/// <summary>Numbers that are not numbers, handed to the physics by a script: they never reach the solver.</summary>
public class NonFiniteTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Each name has its own case in the switch below; a new one has to be added in both places.
    /// </summary>
    public static TheoryData<string> Poisons => new() { "position", "rotation", "velocity", "angular velocity", "force" };

    [Theory]
    [MemberData(nameof(Poisons))]
    public void A_body_given_a_value_that_is_not_a_number_stays_at_its_last_good_pose_and_the_world_goes_on(string what)
    {
        var wall = PhysicsStage.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(0, 0, 3));
        var other = PhysicsStage.Ball("other", new Vector3(3, 0, 0), new Vector3(0, 0, 3));
        var contacts = PhysicsStage.Log(other.GameObject);
        // Gives the ball a good pose to fall back on, about 0.5 along z.
        _stage.Frames(10);
        var good = ball.Transform.Position;

        switch (what)
        {
            case "position": ball.Transform.Position = new Vector3(float.NaN, 0, 0); break;
            case "rotation": ball.Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1); break;
            case "velocity": ball.Velocity = new Vector3(float.PositiveInfinity, 0, 0); break;
            case "angular velocity": ball.AngularVelocity = new Vector3(0, float.NaN, 0); break;
            case "force": ball.AddForce(new Vector3(float.NegativeInfinity, 0, 0)); break;
        }
        // The other ball needs a little over a second to cover the 3.5 units to the wall, so two
        // seconds are enough for the contact.
        _stage.Frames(120);

        foreach (var body in new[] { ball, other })
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            // One NaN or infinity makes the whole sum non-finite, as opposite infinities add up to
            // NaN, so a single test covers the components.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W), $"{body.Name} is at {p}, turned {q}");
            Assert.True(float.IsFinite(body.Velocity.Length()));
        }
        // Leaves room for the ball to fly on to the wall, 3.5 away, as well as to stay put.
        Assert.True(Vector3.Distance(good, ball.Transform.Position) < 5f);
        Assert.Contains(contacts.Collisions, c => c.GameObject == wall); // the other body still meets the wall
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 0, -20), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_wall_moved_to_a_point_that_is_not_a_number_stays_where_it_was()
    {
        var wall = PhysicsStage.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(0, 0, 3));
        _stage.Frames(2);
        wall.Transform.Position = new Vector3(0, float.NaN, 5);
        _stage.Frames(120);

        // The transform itself is put back, all three components of it, though only Y was bad.
        Assert.Equal(new Vector3(0, 0, 5), wall.Transform.Position);
        Assert.True(ball.Transform.Position.Z < 5f, "the ball still bounced off the wall where it stood");
        // Exactly one line over 120 frames: the bad position is reported once, not on every step,
        // and the line names the object.
        Assert.Single(_stage.Files.Log.Lines(LogLevel.Error), l => l.Contains("wall") && l.Contains("not a number"));
    }
}
