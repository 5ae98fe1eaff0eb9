using System.Numerics;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests.Rendering;

/// <summary>
/// The window must show what the grab ray hits: a world point drawn through the matrices handed to raylib lands on the
/// pixel the platform camera says it shows at, for the game's two cameras and an odd one.
/// </summary>
public class RaylibCameraTests
{
    private readonly HeadlessHost _host = new(new RunOptions { LogBook = new LogBook() });

    public RaylibCameraTests()
    {
        _host.Step();
        var input = _host.Run.Input;
        input.ScreenWidth = 540;
        input.ScreenHeight = 960;
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new GameObject("camera");
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(euler);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.FarClipPlane = 400f;
        return camera;
    }

    public static TheoryData<Vector3, Vector3, float> Cameras => new()
    {
        { new Vector3(0, 26, -8), new Vector3(50, 0, 0), 60f },   // the main camera over the stage
        { new Vector3(3, 5, -8.42f), new Vector3(21, 0, 0), 60f }, // the follow camera behind the creature
        { new Vector3(-4, 2, 30), new Vector3(15, 200, 8), 45f },  // turned, rolled, looking back
    };

    private static readonly Vector3[] Points =
    {
        new(0, 0, 4.58f), new(-8, 0, -2), new(8, 0, 42), new(6.5f, -1.5f, 32), new(-3, 1.2f, 20), new(12, -1.5f, 60),
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_world_point_drawn_through_raylibs_matrices_lands_where_the_platform_camera_shows_it(Vector3 position, Vector3 euler, float fov)
    {
        var camera = MakeCamera(position, euler, fov);
        var (view, projection) = RaylibCamera.ForRaylib(camera, 540f / 960f);
        var checkedPoints = 0;
        foreach (var point in Points)
        {
            var expected = camera.WorldToScreenPoint(point);
            var drawn = RaylibCamera.ToViewport(point, view, projection, 540, 960);
            if (expected.Z <= camera.NearClipPlane)
            {
                Assert.True(drawn == null || drawn.Value.Z < -1f, $"{point} is behind the camera but drawn at {drawn}");
                continue;
            }
            Assert.NotNull(drawn);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(drawn.Value.X, drawn.Value.Y)) < 1f,
                $"{point}: platform {expected}, drawn {drawn}");
            Assert.InRange(drawn.Value.Z, -1f, 1f);
            checkedPoints++;
        }
        Assert.True(checkedPoints >= 2, "too few points in front of the camera to show anything");
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_still_picture_finds_a_pixels_world_place_again_from_its_kept_depth(Vector3 position, Vector3 euler, float fov)
    {
        // The kept picture holds only the depth of what it shows; its caustics are read at the world x and z found
        // from that depth, which must be where the pixel's surface was drawn, to well within a caustics texel
        // (0.1 world units): here within 2 thousandths, with the depth kept to 24 bits as the window keeps it.
        var camera = MakeCamera(position, euler, fov);
        const float aspect = 540f / 960f;
        var (view, projection) = RaylibCamera.ForRaylib(camera, aspect);
        // The backdrop's quad stands this share of the way to the far plane, as the scene places it.
        const float openWaterReach = 0.97f;
        var terms = StillPicture.PlaceTerms.Of(camera, aspect, openWaterReach);
        var checkedPoints = 0;
        foreach (var point in Points)
        {
            var drawn = RaylibCamera.ToViewport(point, view, projection, 540, 960);
            if (drawn is not { } at || at.Z < -1f || at.Z > 1f)
                continue;
            const float depthSteps = (1 << 24) - 1;
            var depth = MathF.Round((at.Z * 0.5f + 0.5f) * depthSteps) / depthSteps;
            var across = at.X / 540f * 2f - 1f;
            var up = at.Y / 960f * 2f - 1f;
            // As still.fs works it out.
            var distance = terms.DepthToDistance.X / (terms.DepthToDistance.Y + (1f - depth));
            var ray = new Vector3(
                terms.RayX.X + across * terms.RayX.Y + up * terms.RayX.Z,
                terms.RayY.X + across * terms.RayY.Y + up * terms.RayY.Z,
                terms.RayZ.X + across * terms.RayZ.Y + up * terms.RayZ.Z);
            var x = terms.RayX.W + distance * ray.X;
            var z = terms.RayZ.W + distance * ray.Z;
            Assert.True(MathF.Abs(x - point.X) < 2e-3f && MathF.Abs(z - point.Z) < 2e-3f, $"{point}: found again at ({x}, {z})");
            // Where nothing is kept the pass paints the open water along the view's direction through the pixel.
            var direction = Vector3.Normalize(ray);
            var seen = Vector3.Normalize(point - camera.Transform.Position);
            Assert.True(Vector3.Distance(direction, seen) < 1e-4f, $"{point}: seen along {seen}, painted along {direction}");
            checkedPoints++;
        }
        Assert.True(checkedPoints >= 2, "too few points in front of the camera to show anything");

        // ... at the depth the backdrop's quad, that far along the view, is drawn at.
        var quad = camera.Transform.Position + camera.Transform.Forward * (camera.FarClipPlane * openWaterReach);
        var quadDepth = RaylibCamera.ToViewport(quad, view, projection, 540, 960)!.Value.Z * 0.5f + 0.5f;
        Assert.True(MathF.Abs(quadDepth - terms.OpenWaterDepth) < 3e-7f, $"the quad at {quadDepth}, the open water at {terms.OpenWaterDepth}");
    }

    [Fact]
    public void The_world_keeps_its_sides_and_depth_runs_the_OpenGL_way()
    {
        var camera = MakeCamera(new Vector3(0, 26, -8), new Vector3(50, 0, 0));
        var (view, projection) = RaylibCamera.ForRaylib(camera, 540f / 960f);

        // +x of the world is on the right of the picture, the far wall above the creature.
        var left = RaylibCamera.ToViewport(new Vector3(-8, 0, 20), view, projection, 540, 960)!.Value;
        var right = RaylibCamera.ToViewport(new Vector3(8, 0, 20), view, projection, 540, 960)!.Value;
        var near = RaylibCamera.ToViewport(new Vector3(0, 0, 4.58f), view, projection, 540, 960)!.Value;
        var far = RaylibCamera.ToViewport(new Vector3(0, 0, 42.5f), view, projection, 540, 960)!.Value;
        Assert.True(left.X < 270 && right.X > 270, $"{left} {right}");
        Assert.True(far.Y > near.Y, $"{near} {far}");

        // OpenGL's eye looks down −z, and the near and far planes go to −1 and +1.
        var forward = camera.Transform.Position + camera.Transform.Forward * 10f;
        Assert.True(RaylibCamera.MultiplyColumn(view, new Vector4(forward, 1)).Z < 0f);
        var onNear = camera.Transform.Position + camera.Transform.Forward * camera.NearClipPlane;
        var onFar = camera.Transform.Position + camera.Transform.Forward * camera.FarClipPlane;
        Assert.Equal(-1f, RaylibCamera.ToViewport(onNear, view, projection, 540, 960)!.Value.Z, 3);
        Assert.Equal(1f, RaylibCamera.ToViewport(onFar, view, projection, 540, 960)!.Value.Z, 3);

        // The mirror turns windings round, which is why the renderer culls OpenGL's front faces.
        Assert.True(RaylibCamera.View(camera).GetDeterminant() < 0f);
    }
}
