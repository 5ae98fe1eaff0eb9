/*
 * Checks what Physics.Raycast hits, at what distance, and what it reports. Most tests use AlongZ,
 * or a parallel ray at x = 1.5, against shapes placed so that the expected distance can be worked
 * out by hand. Many cast without running a frame, which also shows that new or changed colliders
 * are found before a physics step.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

using Physics = ReefBounce.Platform.Physics;

public class RaycastTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The direction is 3 long on purpose: distances must come out in world units, such as 4.5 for
    /// the mist, and not as multiples of this vector.
    /// </summary>
    private static readonly Ray AlongZ = new(Vector3.Zero, new Vector3(0, 0, 3));

    [Fact]
    public void The_nearest_hit_wins_a_trigger_in_front_counts_and_the_ignore_layer_is_skipped()
    {
        var wall = PhysicsStage.Box("wall", new Vector3(0, 0, 10), Vector3.One);
        var mist = PhysicsStage.Box("mist", new Vector3(0, 0, 5), Vector3.One, trigger: true);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(mist.GetComponent<Collider>(), hit.Collider);
        Assert.Same(mist.Transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4.5f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.Normal) < 1e-4f);

        // The default mask leaves this layer out, so the ray goes on to the wall, whose face is at
        // 10 − 0.5.
        mist.Layer = GameObject.IgnoreRaycastLayer;
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(wall.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 1e-4f);

        // Passing a mask replaces the default one, and AllLayers takes the ignore layer in again.
        Assert.True(Physics.Raycast(AlongZ, out hit, 100f, Physics.AllLayers));
        Assert.Same(mist.GetComponent<Collider>(), hit.Collider);
        // The limit of 9 ends half a unit before the wall, and the default mask skips the mist.
        Assert.False(Physics.Raycast(AlongZ, out _, 9f));
        Assert.False(Physics.Raycast(AlongZ, out _, 100f, 1 << 5));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_collider_of_a_body_is_hit_and_the_hit_names_the_body()
    {
        var body = PhysicsStage.Ball("body", new Vector3(0, 0, 6), radius: 1f);
        var fin = new GameObject("fin");
        fin.Transform.SetParent(body.Transform);
        // Puts the fin at z = 4 with its face at 3.5, in front of the ball's surface at 5.
        fin.Transform.LocalPosition = new Vector3(0, 0, -2);
        var finCollider = fin.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(finCollider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        // For a collider that belongs to a body, Transform is the body's and not that of the
        // object hit; Collider still names the fin.
        Assert.Same(body.Transform, hit.Transform);
        Assert.Equal(3.5f, hit.Distance, 1e-4f);
    }

    /// <summary>Shapes turned, scaled, offset and laid along other axes, each hit where it really is.</summary>
    [Theory]
    [InlineData("box turned a quarter about y", 9.5f)]
    [InlineData("thin box turned 45 degrees about y", 11.3586f)] // +45 takes +z towards +x: the far half crosses x = 1.5
    [InlineData("box scaled by its parent", 7f)]
    [InlineData("box with a centre", 6.5f)]
    [InlineData("sphere scaled unevenly", 8.6771f)] // radius 2: 10 − √(2² − 1.5²)
    [InlineData("capsule along x", 9.5f)]
    [InlineData("capsule along y", float.NaN)]
    [InlineData("capsule along z", 8f)]
    public void Shapes_are_hit_where_their_size_turn_scale_and_centre_put_them(string setup, float expected)
    {
        // The ray runs along +z at x = 1.5: it misses anything of half-width 1.5 or less around x = 0.
        var o = new GameObject("shape");
        o.Transform.Position = new Vector3(0, 0, 10);
        switch (setup)
        {
            case "box turned a quarter about y":
                // Turned, it reaches from x = −2 to 2 and so into the ray, with a half depth of
                // 0.5: 10 − 0.5 = 9.5.
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 4); // 4 long along x once turned
                o.Transform.Rotation = Rotation.Euler(0, 90, 0);
                break;
            case "thin box turned 45 degrees about y":
                // At x = 1.5 the middle of the box lies at z = 11.5. Its half thickness of 0.1
                // measures 0.1 × √2 along the slanted ray, which gives 11.5 − 0.1414 = 11.3586.
                o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1, 6);
                o.Transform.Rotation = Rotation.Euler(0, 45, 0);
                break;
            case "box scaled by its parent":
                var parent = new GameObject("parent");
                parent.Transform.LocalScale = new Vector3(4, 4, 4);
                // Without worldPositionStays the old position is read as a local one, which the
                // parent's scale would multiply; the next line therefore sets it afresh.
                o.Transform.SetParent(parent.Transform, worldPositionStays: false);
                o.Transform.LocalPosition = new Vector3(0, 0, 2.5f); // at z = 10 in the world
                // The scale of 4 makes the half width 2, enough to reach the ray, and the half
                // depth 3: 10 − 3 = 7.
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1.5f);
                break;
            case "box with a centre":
                var box = o.AddComponent<BoxCollider>();
                // The centre moves the box onto the ray and 3 towards its start: 10 − 3 − 0.5 =
                // 6.5.
                box.Center = new Vector3(1.5f, 0, -3);
                break;
            case "sphere scaled unevenly":
                o.Transform.LocalScale = new Vector3(1, 4, 1); // the radius takes the largest axis
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Height = 4f;
                // The last letter of the setup picks the axis. The height of 4 includes the caps,
                // so along x the straight part just reaches x = 1.5 and is hit at 9.5; along y it
                // is only 0.5 to each side and is missed.
                capsule.Direction = setup.EndsWith('x') ? 0 : setup.EndsWith('y') ? 1 : 2;
                // Along z the capsule is moved onto the ray, which meets its tip at 10 − 2 = 8.
                capsule.Center = setup.EndsWith('z') ? new Vector3(1.5f, 0, 0) : Vector3.Zero;
                break;
        }

        var found = Physics.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out var hit);

        // NaN stands for a miss and is tested with IsNaN, as it doesn't equal itself.
        if (float.IsNaN(expected))
        {
            Assert.False(found, $"hit at {hit.Distance}");
            return;
        }
        Assert.True(found);
        Assert.Equal(expected, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_collider_that_a_script_moved_is_hit_where_it_is_now_before_any_step()
    {
        var wall = PhysicsStage.Box("wall", new Vector3(0, 0, 10), Vector3.One);
        // Lets the physics take in the wall at its first place, so that the ray below has an old
        // pose to get wrong.
        _stage.Frames(1);
        wall.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 1e-4f);

        wall.Transform.LocalScale = new Vector3(1, 1, 3);
        // The scale of 3 stretches the half depth to 1.5: 20 − 1.5 = 18.5.
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Equal(18.5f, hit.Distance, 1e-4f);

        wall.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 5);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        // Size and scale multiply: 5 × 3 = 15 deep, half of which is 7.5, and 20 − 7.5 = 12.5.
        Assert.Equal(12.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void A_scene_without_colliders_has_nothing_to_hit()
    {
        // Nothing has joined the physics in this scene; the ray must report a plain miss with an
        // empty hit instead of failing.
        Assert.False(Physics.Raycast(AlongZ, out var hit));
        Assert.Null(hit.Collider);
    }
}
