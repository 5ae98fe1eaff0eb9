using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A perspective camera: it looks along its object's forward (+z), with its up (+y) up on the screen and its right
/// (+x) to the right. Screen points are in the platform's screen coordinates: origin at the bottom left, y up,
/// <see cref="InputState.ScreenWidth"/> by <see cref="InputState.ScreenHeight"/>; the aspect is taken from there.
/// </summary>
/// <remarks>
/// <para>The matrices are in the world's own convention: left-handed, y up, z forward, and System.Numerics' row
/// vectors (a point p goes to <c>Vector4.Transform(new Vector4(p, 1), m)</c>).</para>
/// <para><see cref="ViewMatrix"/> takes world points into camera space: x right, y up, z the distance in front of the
/// camera along its viewing axis.</para>
/// <para><see cref="ProjectionMatrix"/> takes camera space into clip space: after dividing by w (which is the camera
/// space z), x and y run from −1 at the left and bottom edges of the screen to +1 at the right and top edges, and
/// depth runs from 0 at the near plane to 1 at the far plane. A renderer with another convention (right-handed, or
/// depth from −1) converts these two in one place; <see cref="WorldToScreenPoint"/>, <see cref="ScreenPointToRay"/>
/// and <see cref="ScreenToWorldPoint"/> are the same mapping, so what a screen point shows is what its ray hits.</para>
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Scene data: the vertical field of view in degrees (default 60).</summary>
    public float FieldOfView = 60f;

    /// <summary>Scene data: the distance of the near clip plane (default 0.3).</summary>
    public float NearClipPlane = 0.3f;

    /// <summary>Scene data: the distance of the far clip plane (default 1000).</summary>
    public float FarClipPlane = 1000f;

    /// <summary>Scene data: cameras with a higher depth draw over those with a lower one (default 0).</summary>
    public float Depth;

    /// <summary>The first live camera of the current scene whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = World.CurrentScene.FindSystem<CameraList>();
            if (list == null)
                return null;
            foreach (var camera in list.Live)
            {
                if (camera.GameObject.CompareTag(MainCameraTag))
                    return camera;
            }
            return null;
        }
    }

    /// <summary>
    /// The live camera of the current scene with the highest depth: the one the window shows. Of cameras with the
    /// same depth, the one that went live last wins (it draws last). Null when there is none.
    /// </summary>
    public static Camera? Current
    {
        get
        {
            var list = World.CurrentScene.FindSystem<CameraList>();
            if (list == null)
                return null;
            Camera? best = null;
            foreach (var camera in list.Live)
            {
                if (best == null || camera.Depth >= best.Depth)
                    best = camera;
            }
            return best;
        }
    }

    /// <summary>The screen's width over its height.</summary>
    public static float ScreenAspect
    {
        get
        {
            var input = Run.Current.Input;
            return input.ScreenHeight > 0f ? input.ScreenWidth / input.ScreenHeight : 1f;
        }
    }

    /// <summary>World space to camera space (see the remarks of <see cref="Camera"/>).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space for a screen of the given aspect (width ÷ height); see the remarks of <see cref="Camera"/>.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var sy = 1f / TanHalfFov;
        var sx = sy / aspect;
        var near = NearClipPlane;
        var far = FarClipPlane;
        var a = far / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, -near * a, 0);
    }

    /// <summary>The ray from the camera's position through the screen point on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = ScreenToCamera(screen, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>
    /// The world point under the screen point (x, y) at the distance z in front of the camera, measured along its
    /// viewing axis (so every point of one z lies on a plane facing the camera).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToCamera(new Vector2(screen.X, screen.Y), screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The screen point (x, y) where a world point shows, and in z its distance in front of the camera along its viewing axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var input = Run.Current.Input;
        var t = TanHalfFov;
        var depth = local.Z;
        var w = MathF.Abs(depth) < 1e-12f ? 1e-12f : depth;
        var ndcX = local.X / (w * t * ScreenAspect);
        var ndcY = local.Y / (w * t);
        return new Vector3((ndcX + 1f) * 0.5f * input.ScreenWidth, (ndcY + 1f) * 0.5f * input.ScreenHeight, depth);
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * Rotation.Deg2Rad * 0.5f);

    /// <summary>A point in camera space at the given depth under a screen point.</summary>
    private Vector3 ScreenToCamera(Vector2 screen, float depth)
    {
        var input = Run.Current.Input;
        var ndcX = input.ScreenWidth > 0f ? screen.X / input.ScreenWidth * 2f - 1f : 0f;
        var ndcY = input.ScreenHeight > 0f ? screen.Y / input.ScreenHeight * 2f - 1f : 0f;
        var t = TanHalfFov;
        return new Vector3(ndcX * t * ScreenAspect * depth, ndcY * t * depth, depth);
    }

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        var list = scene.GetSystem(_ => new CameraList());
        list.Live.Remove(this);
        list.Live.Add(this);
    }

    internal override void Deactivated() => GameObject.Scene?.FindSystem<CameraList>()?.Live.Remove(this);

    internal override void DestroyRequested() => Deactivated();

    /// <summary>The live cameras of a scene, in the order they went live.</summary>
    private sealed class CameraList
    {
        public readonly List<Camera> Live = new();
    }
}
