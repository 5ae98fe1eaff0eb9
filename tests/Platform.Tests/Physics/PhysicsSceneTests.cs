/*
 * Loads one scene after another and checks that the physics world changes with them. Both scenes
 * are written as JSON and lie on the same line along z, so a single ray tells which scene's
 * colliders it is meeting. The first world is kept in a variable to look at it after its scene has
 * gone.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

using Physics = ReefBounce.Platform.Physics;

public class PhysicsSceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_scene_has_its_own_physics_and_the_old_one_goes_with_its_scene()
    {
        PhysicsComponents.Register(_world.Registry);
        _world.Write("Scenes/First", """
        { "name": "First", "objects": [
          { "name": "ball", "position": [0, 0, 0], "components": [ { "type": "SphereCollider" }, { "type": "Rigidbody" } ] },
          { "name": "goal", "position": [0, 0, 5], "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "Probe" } ] }
        ] }
        """);
        _world.Write("Scenes/Second", """
        { "name": "Second", "objects": [
          { "name": "rock", "position": [0, 0, 8], "components": [ { "type": "BoxCollider" } ] }
        ] }
        """);
        var host = _world.StartScene("First");
        // Of returns a world here because the scene's colliders have already joined; it is looked
        // up by scene, not shared.
        var first = PhysicsWorld.Of(host.Scene)!;
        host.Scene.Roots.Single(o => o.Name == "ball").GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3);
        host.RunFrames(30);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Equal("ball", hit.Collider.Name);

        host.Host.LoadScene("Second");
        // Gives the host frames in which to carry out the scene change before the new world is
        // asked for.
        host.RunFrames(2);

        var second = PhysicsWorld.Of(host.Scene)!;
        Assert.NotSame(first, second);
        // Counts can't be negative, so a sum of zero means that both are.
        Assert.Equal(0, first.StaticCount + first.BodyCount);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out hit));
        // The ball and the goal stood nearer than the rock, so either one left behind would have
        // been hit first.
        Assert.Equal("rock", hit.Collider.Name);
        first.Simulate(1f / 60f); // a world of an unloaded scene does nothing, and does not fail
        Assert.Equal("", _world.Errors);
    }
}
