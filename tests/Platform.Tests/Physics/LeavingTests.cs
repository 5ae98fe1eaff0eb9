/*
 * Takes colliders and bodies out of the physics in the middle of play and checks what contacts,
 * raycasts and the world's counts show straight afterwards. Remove carries out the way of leaving
 * that a theory names, with "none" as the control that proves the setup would otherwise produce
 * the contact. The tests place shapes and speeds so that a leftover collider would be hit or
 * entered within the frames they run. The last test covers colliders that change owner through
 * reparenting instead of leaving.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

using Physics = ReefBounce.Platform.Physics;

/// <summary>A collider that is destroyed, deactivated or disabled leaves the physics at once.</summary>
public class LeavingTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// "deactivate parent" needs an object with a parent and "disable" one with a collider. An
    /// unknown name throws, so a misspelt case can't pass as if nothing had been removed.
    /// </summary>
    private static void Remove(string how, GameObject o)
    {
        switch (how)
        {
            case "destroy": Script.Destroy(o); break;
            case "deactivate": o.SetActive(false); break;
            case "deactivate parent": o.Transform.Parent!.GameObject.SetActive(false); break;
            case "disable": o.GetComponent<Collider>()!.Enabled = false; break;
            case "none": break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("disable")]
    public void A_trigger_removed_by_a_hook_gets_no_entry_in_the_next_step_of_the_same_frame_and_rays_miss_it(string how)
    {
        // At 6 per second the ball's surface reaches x = 0.6 in the first step and x = 0.7 in the second:
        // into the thin first trigger, then into the second, which starts just after it.
        var first = PhysicsStage.Box("first", new Vector3(0.575f, 0, 0), new Vector3(0.05f, 1, 1), trigger: true);
        var holder = new GameObject("holder");
        // Spans x = 0.65 to 5.65. The ball's surface at 0.6 after the first step is still short of
        // it, and at 0.7 after the second it is inside, so the hook of the first trigger runs
        // between the two.
        var second = PhysicsStage.Box("second", new Vector3(3.15f, 0, 0), new Vector3(5, 1, 1), trigger: true);
        second.Transform.SetParent(holder.Transform);
        var ball = PhysicsStage.Ball("ball", Vector3.Zero);
        var firstLog = PhysicsStage.Log(first);
        var secondLog = PhysicsStage.Log(second);
        var rayHitSecond = new List<bool>();
        // Runs inside the physics step, while the frame still has its second step to go. The
        // removal and the ray therefore both happen before any later clean-up could help.
        firstLog.OnEnter = _ =>
        {
            Remove(how, second);
            // x = 5 lies within the second trigger but clear of the first one and of the ball, so
            // nothing else can answer for it.
            var down = new Ray(new Vector3(5, 5, 0), -Vector3.UnitY);
            rayHitSecond.Add(Physics.Raycast(down, out var hit) && hit.Collider.GameObject == second);
        };
        _stage.Frames(1, 1f / 30f); // both begin, so the hooks below are live
        ball.Velocity = new Vector3(6, 0, 0);

        // One frame of 1/30 second holds two physics steps of 1/60, each moving the ball by 0.1.
        _stage.Frames(1, 1f / 30f);

        Assert.Single(firstLog.Entered);
        Assert.Equal(how == "none" ? 1 : 0, secondLog.Entered.Count);
        // Comparing with a list of one also proves that the hook ran exactly once.
        Assert.Equal(new[] { how == "none" }, rayHitSecond);

        // Looks for an entry that is merely late. The ball travels about 4 more units and ends
        // near x = 4.2, inside the second trigger but with its surface at 4.7, short of the ray at
        // x = 5.
        _stage.Frames(20, 1f / 30f);
        Assert.Equal(how == "none" ? 1 : 0, secondLog.Entered.Count);
        Assert.Equal(how == "none", Physics.Raycast(new Ray(new Vector3(5, 5, 0), -Vector3.UnitY), out _));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void A_collider_that_comes_back_joins_again_and_its_overlaps_begin_anew(string how)
    {
        var zone = PhysicsStage.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // A layer of its own lets the ray at the end leave the zone out.
        zone.Layer = 3;
        var ball = PhysicsStage.Ball("ball", Vector3.Zero);
        var log = PhysicsStage.Log(zone);
        _stage.Frames(2);
        Assert.Single(log.Entered);

        Remove(how, ball.GameObject);
        _stage.Frames(2);
        // The way back has to match the way out: SetActive for the object, Enabled for the
        // collider.
        if (how == "deactivate")
            ball.GameObject.SetActive(true);
        else
            ball.GetComponent<Collider>()!.Enabled = true;
        _stage.Frames(2);

        // One entry from the first overlap and one from the return, though the ball never moved.
        Assert.Equal(2, log.Entered.Count);
        // The mask holds every layer but 3. Without it the ray would stop at the zone's top, y =
        // 2, before it got to the ball.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10f, ~(1 << 3)));
        Assert.Same(ball.GetComponent<Collider>(), hit.Collider);
    }

    [Fact]
    public void A_destroyed_body_takes_its_colliders_out_and_stops_pushing_at_once()
    {
        var wall = PhysicsStage.Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var creature = new GameObject("creature");
        var shell = new GameObject("shell");
        shell.Transform.SetParent(creature.Transform);
        // The collider sits on a child, so it has to leave along with a body that belongs to
        // another object.
        shell.AddComponent<SphereCollider>();
        var body = creature.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(6, 0, 0);
        var wallLog = PhysicsStage.Log(wall);
        _stage.Frames(2);
        Assert.Equal(1, _stage.World.BodyCount);

        Script.Destroy(creature);

        // No frame has run since Destroy, so the counts and the ray show the immediate effect.
        Assert.Equal(0, _stage.World.BodyCount);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));
        Assert.Equal(1, _stage.World.StaticCount); // the shell did not stay behind as a static collider
        // One second at speed 6 is far more than the 2 units between the shell and the wall's
        // face, so a body still moving would have touched it.
        _stage.Frames(60);
        Assert.Empty(wallLog.Collisions);
    }

    [Fact]
    public void A_collider_moved_out_from_under_its_body_becomes_static_and_one_moved_under_a_body_joins_it()
    {
        var creature = new GameObject("creature");
        var body = creature.AddComponent<Rigidbody>();
        var shell = new GameObject("shell");
        shell.Transform.SetParent(creature.Transform);
        shell.Transform.LocalPosition = new Vector3(2, 0, 0);
        var shellCollider = shell.AddComponent<SphereCollider>();
        var rock = PhysicsStage.Box("rock", new Vector3(0, 0, 5), Vector3.One);
        var rockCollider = rock.GetComponent<BoxCollider>()!;
        _stage.Frames(1);
        Assert.Same(body, shellCollider.AttachedRigidbody);
        Assert.Null(rockCollider.AttachedRigidbody);

        // Both moves keep the world position: the shell stays at x = 2 and the rock at z = 5,
        // which the checks below depend on.
        shell.Transform.SetParent(null);
        rock.Transform.SetParent(creature.Transform);
        body.Velocity = new Vector3(0, 3, 0);
        // Half a second at 3 units per second lifts the body by 1.5.
        _stage.Frames(30);

        Assert.Null(shellCollider.AttachedRigidbody);
        Assert.Same(body, rockCollider.AttachedRigidbody);
        Assert.Equal(new Vector3(2, 0, 0), shell.Transform.Position);
        Assert.Equal(1.5f, rock.Transform.Position.Y, 1e-3f); // carried along by the body
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 5), -Vector3.UnitY), out var hit));
        Assert.Same(rockCollider, hit.Collider);
        // From y = 10 down to the rock's top: 1.5 of travel and half its height of 1 leave 8.
        Assert.Equal(10f - 1.5f - 0.5f, hit.Distance, 1e-3f);
        // The shell is found at its old place, so its shape in the physics stayed behind along
        // with its transform.
        Assert.True(Physics.Raycast(new Ray(new Vector3(2, 10, 0), -Vector3.UnitY), out hit));
        Assert.Same(shellCollider, hit.Collider);
    }
}
