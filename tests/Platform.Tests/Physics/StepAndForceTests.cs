using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

public class StepAndForceTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// A force is added before every frame (as a frame hook would); each step applies what was added since the
    /// step before, as (force ÷ mass) × 1/60, and then forgets it.
    /// </summary>
    [Theory]
    [InlineData(60, "1 1 1 1 1 1", "1 1 1 1 1 1")]
    [InlineData(30, "2 2 2 2 2 2", "1 1 1 1 1 1")] // the second step of a frame has nothing left to apply
    [InlineData(120, "0 1 0 1 0 1", "0 2 0 2 0 2")] // two frames' forces add up before one step
    public void Forces_add_up_between_steps_and_the_next_step_applies_them_once(int framesPerSecond, string stepsPerFrame, string forcesApplied)
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.Mass = 2f;
        var force = new Vector3(3, -1.5f, 6);
        _stage.Frames(1); // joins
        var steps = stepsPerFrame.Split(' ').Select(int.Parse).ToArray();
        var applied = forcesApplied.Split(' ').Select(int.Parse).ToArray();
        var expected = Vector3.Zero;

        for (var frame = 0; frame < steps.Length; frame++)
        {
            var before = _stage.World.StepCount;
            body.AddForce(force);
            _stage.Frames(1, 1f / framesPerSecond);
            expected += applied[frame] * force / body.Mass * PhysicsWorld.StepTime;
            Assert.Equal(steps[frame], _stage.World.StepCount - before);
            Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-5f, $"frame {frame}: expected {expected}, got {body.Velocity}");
        }
        // And the velocity moved the body: each step moves it by its velocity after that step's force.
        Assert.True(body.Transform.Position.Length() > 0f);
    }

    [Fact]
    public void A_force_moves_the_body_by_its_velocity_over_each_step()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        _stage.Frames(1);
        body.AddForce(new Vector3(60, 0, 0)); // Δv = 1 per step at mass 1
        _stage.Frames(1);
        body.AddForce(new Vector3(60, 0, 0));
        _stage.Frames(1);

        Assert.Equal(2f, body.Velocity.X, 1e-5f);
        Assert.Equal((1f + 2f) / 60f, body.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_of_steps_and_drops_the_rest()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 0, 0);
        _stage.Frames(1);
        var before = _stage.World.StepCount;

        _stage.Frames(1, 2f);
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame, _stage.World.StepCount - before);
        _stage.Frames(1);
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame + 1, _stage.World.StepCount - before);
    }

    [Fact]
    public void Drag_takes_off_speed_at_its_rate_per_second()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.Drag = 0.5f;
        _stage.Frames(1);
        body.Velocity = new Vector3(4, 0, 0);
        _stage.Frames(60);

        Assert.Equal(4f * MathF.Exp(-0.5f), body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Gravity_pulls_only_the_bodies_that_use_it()
    {
        var falling = new GameObject("falling").AddComponent<Rigidbody>();
        falling.UseGravity = true;
        var floating = new GameObject("floating").AddComponent<Rigidbody>();
        _stage.Frames(61);

        Assert.Equal(-9.81f, falling.Velocity.Y, 0.05f);
        Assert.Equal(Vector3.Zero, floating.Velocity);
        Assert.Equal(Vector3.Zero, floating.Transform.Position);
    }

    [Fact]
    public void The_steady_step_of_a_stage_allocates_next_to_nothing()
    {
        // A stage's worth: forty static colliders and triggers, and one body that bounces to and fro between
        // two walls, through a row of triggers and past a row of solids.
        for (var i = 0; i < 19; i++)
            PhysicsStage.Box("trigger" + i, new Vector3(1 + i, 0, 0), new Vector3(0.5f, 2, 2), trigger: true);
        for (var i = 0; i < 19; i++)
            PhysicsStage.Box("rock" + i, new Vector3(1 + i, 0, 3), Vector3.One);
        PhysicsStage.Box("left", new Vector3(-2, 0, 0), new Vector3(1, 4, 4)).GetComponent<Collider>()!.Bounciness = 1f;
        PhysicsStage.Box("right", new Vector3(22, 0, 0), new Vector3(1, 4, 4)).GetComponent<Collider>()!.Bounciness = 1f;
        var body = PhysicsStage.Ball("body", Vector3.Zero, new Vector3(8, 0, 0));
        body.GetComponent<Collider>()!.Bounciness = 1f;
        _stage.Frames(1);
        var world = _stage.World;
        for (var i = 0; i < 300; i++)
            world.Simulate(PhysicsWorld.StepTime);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            body.AddForce(new Vector3(0, 0, 0.01f));
            world.Simulate(PhysicsWorld.StepTime);
        }
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.True(MathF.Abs(body.Velocity.X) > 7f, $"the body still bounces: {body.Velocity}");
        Assert.True(perStep < 16, $"{perStep:F1} bytes per step");
    }
}
