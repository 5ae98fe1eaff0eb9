/*
 * Checks when trigger colliders report an entry, to whom, and that they leave motion alone. Tests
 * move a body, the trigger itself, its size or its IsTrigger flag, run frames so that the world
 * can notice, and read the Entered and Collisions lists of logs attached beforehand. An overlap
 * counts as one entry for as long as it lasts, so several tests run extra frames inside it and
 * count again. Every test case has its own stage, because xUnit builds a new instance for each.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

public class TriggerTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_body_swimming_through_a_trigger_is_reported_once_per_entry_and_is_not_slowed()
    {
        var goal = PhysicsStage.Box("goal", new Vector3(4, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(3, 0, 0));
        var goalLog = PhysicsStage.Log(goal);
        var ballLog = PhysicsStage.Log(ball.GameObject);

        _stage.FramesUntil(() => goalLog.Entered.Count > 0);
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(goalLog.Entered));
        // The ball's surface reaches the trigger's face at x = 3 when its centre is at 2.5.
        Assert.InRange(ball.Transform.Position.X, 2.5f, 2.56f);

        // Thirty frames carry the ball 1.5 further, to about x = 4, the middle of the trigger.
        _stage.Frames(30); // inside all the while
        Assert.Single(goalLog.Entered);
        Assert.Equal(3f, ball.Velocity.X, 1e-4f);
        Assert.Empty(ballLog.Entered); // only the trigger's side hears of it
        Assert.Empty(ballLog.Collisions);
        Assert.Empty(goalLog.Collisions);

        // The ball is clear of the far face once its centre passes 5.5; waiting for 7 makes the
        // return a separate entry.
        _stage.FramesUntil(() => ball.Transform.Position.X > 7f); // out the other side
        ball.Velocity = new Vector3(-3, 0, 0);
        _stage.FramesUntil(() => goalLog.Entered.Count == 2);
        // One more unit of travel leaves the ball still inside, where the count must stay at 2.
        _stage.Frames(20);
        Assert.Equal(2, goalLog.Entered.Count);
    }

    [Theory]
    [InlineData("free body at rest")]
    [InlineData("kinematic body")]
    [InlineData("static solid")]
    [InlineData("static trigger")]
    public void A_trigger_that_a_script_moves_onto_another_collider_reports_once_while_it_stays(string kind)
    {
        var target = PhysicsStage.Box("target", Vector3.Zero, Vector3.One, trigger: kind == "static trigger");
        // Only the two body cases get a Rigidbody, and the flag is true for just one of them, so
        // the free body is the one left non-kinematic.
        if (kind != "static solid" && kind != "static trigger")
            target.AddComponent<Rigidbody>().IsKinematic = kind == "kinematic body";
        var sensor = PhysicsStage.Box("sensor", new Vector3(0, 10, 0), new Vector3(2, 2, 2), trigger: true);
        var sensorLog = PhysicsStage.Log(sensor);
        var targetLog = PhysicsStage.Log(target);
        // Running frames while the sensor is far off gives the empty starting point that the later
        // counts rely on.
        _stage.Frames(3);
        Assert.Empty(sensorLog.Entered);

        sensor.Transform.Position = new Vector3(0.5f, 0, 0);
        _stage.Frames(1);
        Assert.Same(target.GetComponent<BoxCollider>(), Assert.Single(sensorLog.Entered));

        // Moving about while still overlapping is the same stay.
        for (var i = 0; i < 10; i++)
        {
            // The sensor goes from x = 0.5 to −0.4. The boxes overlap while the centres are less
            // than 1 + 0.5 = 1.5 apart, so contact is never broken.
            sensor.Transform.Position = new Vector3(0.5f - 0.1f * i, 0, 0);
            _stage.Frames(1);
        }
        Assert.Single(sensorLog.Entered);

        sensor.Transform.Position = new Vector3(0, 10, 0);
        // The world has to step while the two are apart; moving away and back between frames would
        // go unseen and give no second entry.
        _stage.Frames(2);
        sensor.Transform.Position = Vector3.Zero;
        _stage.Frames(2);
        Assert.Equal(2, sensorLog.Entered.Count);
        // A trigger meeting a trigger: each side hears of the other; a solid side hears nothing.
        Assert.Equal(kind == "static trigger" ? 2 : 0, targetLog.Entered.Count);
        Assert.Empty(targetLog.Collisions);
        // Compared exactly, so even the free body must not have been nudged by the sensor.
        Assert.Equal(Vector3.Zero, target.Transform.Position);
    }

    [Fact]
    public void A_trigger_child_of_a_body_moves_with_it_and_reports_for_it()
    {
        var creature = new GameObject("creature");
        // The creature has a solid sphere of its own besides the trigger on its child, so the fish
        // can be entered twice, by two colliders of one body.
        creature.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = creature.AddComponent<Rigidbody>();
        var net = new GameObject("net");
        net.Transform.SetParent(creature.Transform);
        net.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        var netCollider = net.AddComponent<SphereCollider>();
        netCollider.Radius = 0.5f;
        netCollider.IsTrigger = true;
        var fish = PhysicsStage.Box("fish", new Vector3(0, 0, 6), Vector3.One, trigger: true);
        var netLog = PhysicsStage.Log(net);
        var creatureLog = PhysicsStage.Log(creature);
        var fishLog = PhysicsStage.Log(fish);
        body.Velocity = new Vector3(0, 0, 3);

        _stage.FramesUntil(() => netLog.Entered.Count > 0);

        Assert.Same(body, netCollider.AttachedRigidbody);
        Assert.Same(fish.GetComponent<BoxCollider>(), Assert.Single(netLog.Entered));
        // The entry made by the child's trigger reaches both the child and the object with the
        // body, unlike a trigger with no body above it, which has only its own object to tell.
        Assert.Same(fish.GetComponent<BoxCollider>(), Assert.Single(creatureLog.Entered));
        Assert.Same(netCollider, Assert.Single(fishLog.Entered));
        // The net, 1.5 ahead, reached the fish's face at z = 5.5 when the body was near z = 3.5.
        Assert.InRange(creature.Transform.Position.Z, 3.5f, 3.56f);
        Assert.Equal(creature.Transform.Position.Z + 1.5f, net.Transform.Position.Z, 1e-4f);
        Assert.Equal(3f, body.Velocity.Z, 1e-4f); // the sensor does not push

        // The body's sphere meets the fish at z = 5, when the net's centre is at 6.5 and still
        // overlaps it, so this is a second collider entering and not the net coming back.
        _stage.FramesUntil(() => fishLog.Entered.Count == 2); // then the body's own collider arrives
        Assert.Same(creature.GetComponent<SphereCollider>(), fishLog.Entered[1]);
        // The net does not hear of its sibling collider's entry.
        Assert.Single(netLog.Entered);
    }

    [Fact]
    public void A_wall_made_a_trigger_while_running_stops_pushing_and_reports_what_is_inside_it()
    {
        var gate = PhysicsStage.Box("gate", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var ball = PhysicsStage.Ball("ball", Vector3.Zero, new Vector3(4, 0, 0));
        var gateLog = PhysicsStage.Log(gate);
        _stage.FramesUntil(() => gateLog.Collisions.Count == 1);
        // At mass 1 this adds a speed of 1 for a single step, pressing the ball against the gate.
        ball.AddForce(new Vector3(60, 0, 0));
        _stage.Frames(5);
        Assert.True(ball.Transform.Position.X < 2.1f, "held by the solid gate");

        gate.GetComponent<Collider>()!.IsTrigger = true;
        _stage.Frames(1);
        // The ball did not arrive anew: it was already touching when the gate changed, and that
        // still counts as an entry.
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(gateLog.Entered));
        ball.Velocity = new Vector3(4, 0, 0);
        // One second at speed 4 takes the ball from about x = 2 to 6, beyond the gate's far face
        // at 3.5.
        _stage.Frames(60);

        Assert.True(ball.Transform.Position.X > 5f, $"went through to {ball.Transform.Position}");
        Assert.Single(gateLog.Entered);
        // The one collision dates from when the gate was solid; passing through adds none.
        Assert.Single(gateLog.Collisions);
    }

    [Fact]
    public void A_trigger_that_grows_reports_only_what_it_newly_takes_in()
    {
        var zone = new GameObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        var near = PhysicsStage.Ball("near", new Vector3(0.5f, 0, 0), radius: 0.25f);
        var far = PhysicsStage.Ball("far", new Vector3(0, 0, 3), radius: 0.25f);
        var log = PhysicsStage.Log(zone);
        _stage.Frames(2);
        Assert.Same(near.GetComponent<Collider>(), Assert.Single(log.Entered));

        for (var i = 1; i <= 10; i++)
        {
            // The radius ends at 3.5, so the far ball is taken in during the loop and the near one
            // stays inside throughout.
            sphere.Radius = 1f + 0.25f * i; // reaches the far ball at 2.75
            _stage.Frames(1);
        }
        // Scaling is another way to grow and must not report the two balls again.
        zone.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        _stage.Frames(2);

        // Order matters in this comparison: near was inside from the start, far came later.
        Assert.Equal(new[] { near.GetComponent<Collider>(), far.GetComponent<Collider>() }, log.Entered);
    }

    [Fact]
    public void Only_scripts_that_have_begun_and_are_enabled_hear_of_entries()
    {
        // As in the leaving tests: the ball enters the thin first trigger in the first step of a 1/30 s frame
        // and the second trigger in the second step.
        var first = PhysicsStage.Box("first", new Vector3(0.575f, 0, 0), new Vector3(0.05f, 1, 1), trigger: true);
        // The ball's front starts at 0.5 and moves 0.1 a step: 0.6 overlaps the first box but not
        // this one at 0.65, and 0.7 overlaps both. The length of 5 keeps the ball inside for the
        // rest of the test.
        var second = PhysicsStage.Box("second", new Vector3(3.15f, 0, 0), new Vector3(5, 1, 1), trigger: true);
        var ball = PhysicsStage.Ball("ball", Vector3.Zero);
        var firstLog = PhysicsStage.Log(first);
        var asleep = second.AddComponent<ContactLog>();
        ContactLog? late = null;
        firstLog.OnEnter = _ => late = second.AddComponent<ContactLog>();
        // The ball rests during this frame so that the logs can begin. The one disabled next is
        // then silent because it is disabled, not because it had yet to begin.
        _stage.Frames(1, 1f / 30f);
        asleep.Enabled = false;
        ball.Velocity = new Vector3(6, 0, 0);

        _stage.Frames(1, 1f / 30f);
        // The ball stays inside the second trigger, so the late log, which has begun by now, must
        // not be told of an entry that came before it.
        _stage.Frames(10, 1f / 30f);

        Assert.Single(firstLog.Entered);
        Assert.NotNull(late);
        Assert.Empty(late!.Entered); // added in the frame of the entry, it began only after it
        Assert.Empty(asleep.Entered);
    }
}
