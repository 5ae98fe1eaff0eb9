/*
 * Checks the camera's mapping between screen and world, and the rules by which Camera.Main and
 * Camera.Current are chosen. The tests build cameras through MakeCamera, and the geometric ones
 * run over the shared Poses so that a mapping that works only for an unturned camera fails. The
 * ray is pinned down first; the later tests then compare ScreenToWorldPoint, WorldToScreenPoint,
 * physics raycasts and the two matrices with one another. Screen sizes come from the host's input,
 * which starts out 1080 wide and 1920 high.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

using Physics = ReefBounce.Platform.Physics;

public class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cameras of one case are gone
    /// before Main and Current are read in another.
    /// </summary>
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The default tag makes the camera a candidate for Camera.Main; a test that wants one left out
    /// of that choice has to pass another tag. The stage field is set up before a test body runs,
    /// so a host exists by the time the object is made.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag, float depth = 0f)
    {
        var o = new GameObject("camera") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var camera = o.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero },
        { new Vector3(3, 12, -4), new Vector3(60, 0, 0) }, // looking down on the reef
        { new Vector3(-2, 1, 5), new Vector3(20, 135, 10) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_the_screen_centre_starts_at_the_camera_and_runs_along_its_forward(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, Rotation.Euler(euler));
        var input = _stage.Host.Run.Input;

        var ray = camera.ScreenPointToRay(new Vector2(input.ScreenWidth / 2, input.ScreenHeight / 2));

        Assert.True(Vector3.Distance(position, ray.Origin) < 1e-5f);
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-5f, $"{ray.Direction} vs {camera.Transform.Forward}");
    }

    [Fact]
    public void The_screen_edges_are_the_field_of_view_high_and_the_aspect_times_that_wide()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 50f;
        var input = _stage.Host.Run.Input;
        // Half of the 50 degree field of view, since the angle is measured over the full height:
        // tan 25° is about 0.466.
        var tan = MathF.Tan(25f * Rotation.Deg2Rad);

        var top = camera.ScreenPointToRay(new Vector2(input.ScreenWidth / 2, input.ScreenHeight)).Direction;
        var right = camera.ScreenPointToRay(new Vector2(input.ScreenWidth, input.ScreenHeight / 2)).Direction;
        var bottomLeft = camera.ScreenPointToRay(Vector2.Zero).Direction;

        // Dividing by Z gives the slope of the ray, which doesn't depend on the length of the
        // direction. The camera is unturned, so Z is its forward axis.
        Assert.Equal(tan, top.Y / top.Z, 1e-5f);
        // The width follows from the height: 0.466 × 1080 / 1920 is about 0.262 on the upright
        // screen.
        Assert.Equal(tan * 1080f / 1920f, right.X / right.Z, 1e-5f);
        Assert.True(bottomLeft.X < 0 && bottomLeft.Y < 0, "the screen's origin is at the bottom left");

        // The same camera has to follow a change of screen size. Turned to 1920 by 1080, the right
        // edge moves out to 0.466 × 1920 / 1080, about 0.829, with the field of view left as it
        // was.
        input.ScreenWidth = 1920;
        input.ScreenHeight = 1080;
        right = camera.ScreenPointToRay(new Vector2(1920, 540)).Direction;
        Assert.Equal(tan * 1920f / 1080f, right.X / right.Z, 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenToWorldPoint_puts_the_point_at_the_distance_along_the_view_axis_and_WorldToScreenPoint_reads_it_back(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, Rotation.Euler(euler));
        var input = _stage.Host.Run.Input;

        var centre = camera.ScreenToWorldPoint(new Vector3(input.ScreenWidth / 2, input.ScreenHeight / 2, 10));
        Assert.True(Vector3.Distance(position + camera.Transform.Forward * 10, centre) < 1e-4f);

        foreach (var screen in new[] { new Vector3(100, 1700, 10), new Vector3(1000, 30, 10), new Vector3(540, 960, 2.5f) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            // Z is the depth along the forward axis and not the length of the line to the camera.
            // For a point off the centre that line is longer than screen.Z, so the check projects
            // the offset onto forward.
            Assert.Equal(screen.Z, Vector3.Dot(world - position, camera.Transform.Forward), 1e-4f);
            var back = camera.WorldToScreenPoint(world);
            // X and Y are in pixels here, hence a looser tolerance than for world positions.
            Assert.True(Vector3.Distance(screen, back) < 0.01f, $"{screen} came back as {back}");
            // The point lies on the ray through the same screen point.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The cross product vanishes when the offset from the ray's origin is parallel to its
            // direction, whatever the depth of the point.
            Assert.True(Vector3.Cross(world - ray.Origin, ray.Direction).Length() < 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_collider_projected_to_the_screen_is_what_the_ray_through_that_point_hits(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, Rotation.Euler(euler));
        // A fixed seed, so a failing target comes up again on the next run.
        var random = new Random(7);
        for (var i = 0; i < 12; i++)
        {
            // Small targets scattered through the view, at different depths.
            var screen = new Vector3(random.Next(60, 1020), random.Next(60, 1860), random.Next(4, 40));
            var at = camera.ScreenToWorldPoint(screen);
            var target = new GameObject("target" + i);
            target.Transform.Position = at;
            target.AddComponent<SphereCollider>().Radius = 0.05f;

            var shown = camera.WorldToScreenPoint(target.Transform.Position);
            Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(shown.X, shown.Y)), out var hit), $"target {i} at {screen}");
            Assert.Same(target.GetComponent<Collider>(), hit.Collider);
            // The ray aims at the centre but stops at the surface, one radius of 0.05 short of it;
            // the other 0.001 is for rounding.
            Assert.True(Vector3.Distance(at, hit.Point) <= 0.051f);
            // Removed before the next round, or this target could stand in front of a later one
            // and take its hit.
            Script.Destroy(target);
            _stage.Frames(1);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_view_and_projection_matrices_map_points_as_the_screen_methods_do(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, Rotation.Euler(euler));
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        var input = _stage.Host.Run.Input;
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // first in the product.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(Camera.ScreenAspect);

        // Depth runs from 0 at the near plane to 1 at the far plane, growing with the distance.
        var lastDepth = -1f;
        foreach (var screen in new[] { new Vector3(540, 960, 0.5f), new Vector3(10, 1900, 7), new Vector3(300, 800, 60), new Vector3(1070, 5, 200) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var inView = Vector3.Transform(world, camera.ViewMatrix);
            // View space looks along +Z: a point 7 in front of the camera has Z = 7, not −7.
            Assert.Equal(screen.Z, inView.Z, 1e-3f);

            var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
            // The division by W is what brings the perspective in; before it the coordinates can't
            // be compared with the screen.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Pixels 0 to the width become −1 to 1: x = 540 gives 0 and x = 10 gives about −0.98.
            Assert.Equal(screen.X / input.ScreenWidth * 2 - 1, ndc.X, 1e-4f);
            Assert.Equal(screen.Y / input.ScreenHeight * 2 - 1, ndc.Y, 1e-4f);
            // The exact comparison works because the first and last points use the very numbers
            // the planes were set to, 0.5 and 200.
            if (screen.Z == camera.NearClipPlane)
                Assert.Equal(0f, ndc.Z, 1e-4f);
            else if (screen.Z == camera.FarClipPlane)
                Assert.Equal(1f, ndc.Z, 1e-4f);
            // Relies on the points being listed from near to far; lastDepth starts at −1 so that
            // the near plane's 0 passes.
            Assert.True(ndc.Z > lastDepth);
            lastDepth = ndc.Z;
        }
    }

    [Fact]
    public void Main_is_the_first_live_tagged_camera_and_Current_the_live_one_with_the_highest_depth()
    {
        Assert.Null(Camera.Main);
        Assert.Null(Camera.Current);
        // Highest depth but no main tag, so that the two choices give different cameras below.
        var untagged = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: GameObject.Untagged, depth: 5);
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity, depth: 1);
        var second = MakeCamera(Vector3.Zero, Quaternion.Identity, depth: 1);

        Assert.Same(first, Camera.Main);
        Assert.Same(untagged, Camera.Current);

        untagged.Enabled = false;
        Assert.Same(second, Camera.Current); // equal depths: the one that went live last draws last, on top
        // Deactivating the object counts like disabling the camera: Main moves on to the next
        // tagged one.
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        Script.Destroy(second.GameObject);
        Assert.Null(Camera.Main); // on its way out already
        Assert.Null(Camera.Current);
        // A camera that comes back is a candidate again, and as the only live one it takes both
        // places.
        first.GameObject.SetActive(true);
        Assert.Same(first, Camera.Main);
        Assert.Same(first, Camera.Current);
    }
}
