/*
 * Checks how physics components and cameras get their values: from JSON templates, from their
 * defaults and through a setter that refuses bad input. The template test registers the component
 * types, writes the templates, instantiates them and reads the fields back, then runs frames to
 * see that a kinematic start takes effect. The other two build objects by code and first read the
 * world's Host, so that it is there before an object is made.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

public class PhysicsDataTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Templates_set_up_bodies_colliders_and_cameras_by_name()
    {
        // Has to come before the templates are instantiated, since they name their components by
        // type.
        PhysicsComponents.Register(_world.Registry);
        _world.Write("Creature", """
        {
          "name": "creature",
          "components": [
            { "type": "Rigidbody", "Mass": 2.5, "Drag": 0.25, "AngularDrag": 1, "UseGravity": true,
              "Constraints": "FreezePositionY, FreezeRotation" },
            { "type": "CapsuleCollider", "Radius": 0.25, "Height": 1.5, "Direction": 2, "Center": [0, 0.5, 0],
              "Friction": 0.1, "Bounciness": 0.8 }
          ],
          "children": [
            { "name": "net", "position": [0, 0, 1],
              "components": [ { "type": "SphereCollider", "Radius": 0.75, "IsTrigger": true } ] },
            { "name": "eye", "tag": "MainCamera",
              "components": [ { "type": "Camera", "FieldOfView": 40, "NearClipPlane": 0.1, "FarClipPlane": 50, "Depth": 2 } ] }
          ]
        }
        """);
        _world.Write("Crate", """
        { "name": "crate", "components": [ { "type": "Rigidbody", "IsKinematic": true }, { "type": "BoxCollider", "Size": [1, 2, 3] } ] }
        """);

        var creature = World.Instantiate(_world.Template("Creature"))!;
        var crate = World.Instantiate(_world.Template("Crate"))!;

        var body = creature.GetComponent<Rigidbody>()!;
        Assert.Equal((2.5f, 0.25f, 1f, true), (body.Mass, body.Drag, body.AngularDrag, body.UseGravity));
        // The comma-separated names in the template combine into one flags value.
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, body.Constraints);
        var capsule = creature.GetComponent<CapsuleCollider>()!;
        // Exact comparison is fine here: the decimals in the template and in the code parse to the
        // same floats.
        Assert.Equal((0.25f, 1.5f, 2, new Vector3(0, 0.5f, 0), 0.1f, 0.8f),
            (capsule.Radius, capsule.Height, capsule.Direction, capsule.Center, capsule.Friction, capsule.Bounciness));
        var net = creature.Transform.Find("net")!.GameObject.GetComponent<SphereCollider>()!;
        Assert.True(net.IsTrigger);
        Assert.Equal(0.75f, net.Radius);
        // The net has no body of its own, so its collider belongs to the one on its parent, and
        // this holds before a frame has run.
        Assert.Same(body, net.AttachedRigidbody);
        var camera = creature.Transform.Find("eye")!.GameObject.GetComponent<Camera>()!;
        Assert.Equal((40f, 0.1f, 50f, 2f), (camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.Depth));
        // The tag comes from the template too, and the camera is already live once Instantiate
        // returns.
        Assert.Same(camera, Camera.Main);
        Assert.Equal(new Vector3(1, 2, 3), crate.GetComponent<BoxCollider>()!.Size);

        // Started kinematic, the crate takes no force.
        var crateBody = crate.GetComponent<Rigidbody>()!;
        Assert.True(crateBody.IsKinematic);
        // On a free body of this mass such a push would show well within ten frames, so standing
        // still at exactly zero proves the flag was in force.
        crateBody.AddForce(new Vector3(100, 0, 0));
        _world.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, crate.Transform.Position);
    }

    [Fact]
    public void Defaults_are_the_documented_ones()
    {
        // The value is dropped; the property is read for its effect, before the first object is
        // built.
        _ = _world.Host;
        var o = new GameObject("o");
        var body = o.AddComponent<Rigidbody>();
        var box = o.AddComponent<BoxCollider>();
        var sphere = o.AddComponent<SphereCollider>();
        var capsule = o.AddComponent<CapsuleCollider>();
        var camera = o.AddComponent<Camera>();

        Assert.Equal((1f, 0f, false, false, RigidbodyConstraints.None), (body.Mass, body.Drag, body.UseGravity, body.IsKinematic, body.Constraints));
        Assert.Equal((false, Vector3.Zero, Collider.DefaultFriction, 0f), (box.IsTrigger, box.Center, box.Friction, box.Bounciness));
        // The default box is 1 wide and the default sphere below has radius 0.5, so both measure 1
        // across.
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(0.5f, sphere.Radius);
        // Direction 1 is the y axis. The height includes the round ends: 2 high with radius 0.5
        // leaves a straight part of 1.
        Assert.Equal((0.5f, 2f, 1), (capsule.Radius, capsule.Height, capsule.Direction));
        Assert.Equal((60f, 0.3f, 1000f, 0f), (camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.Depth));
    }

    [Fact]
    public void A_capsule_direction_off_the_three_axes_is_refused_and_logged()
    {
        _ = _world.Host;
        var capsule = new GameObject("o").AddComponent<CapsuleCollider>();
        // Only 0, 1 and 2 name an axis. The setter doesn't throw; it keeps the old value, here the
        // default of 1, and logs the one it refused.
        capsule.Direction = 3;
        Assert.Equal(1, capsule.Direction);
        Assert.Contains("direction 3", _world.Errors);
    }
}
