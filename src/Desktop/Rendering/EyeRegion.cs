using System.Numerics;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The views a scene's cameras can take: for each camera a box of the places its eye can be (grown by
/// <see cref="Margin"/>), its turn, which it keeps, and its field of view. A triangle that from every eye of every
/// view either faces away (back-face culling drops it) or lies wholly outside the view (clipping drops it) is never
/// drawn, so the still meshes leave it out. A frame whose camera is not one of the views was not foreseen: the still
/// meshes are then made again whole (<see cref="Anywhere"/>).
/// </summary>
internal sealed class EyeRegion
{
    /// <summary>Room round every box of eyes, in world units.</summary>
    public const float Margin = 0.5f;

    /// <summary>How far (world units) a triangle must lie behind or outside a plane, from every eye, to be left out.</summary>
    public const float PlaneMargin = 1e-3f;

    /// <summary>Room on the field of view's width and height, as a factor on their tangents.</summary>
    public const float AngleMargin = 1.01f;

    /// <summary>No bound on the views: every triangle is kept.</summary>
    public static readonly EyeRegion Anywhere = new(null);

    /// <summary>A camera's view: its eye anywhere in the box, turned by <paramref name="Rotation"/>, seeing
    /// <paramref name="TanX"/> and <paramref name="TanY"/> across from its axis (the tangents of the half angles) between its clip planes.</summary>
    public readonly record struct View(Vector3 Min, Vector3 Max, Quaternion Rotation, float TanX, float TanY, float Near, float Far);

    private readonly View[]? _views;

    /// <summary>Each view's box centre and half size (grown), and the outer normals of its six clip planes in the world with their offsets.</summary>
    private readonly (Vector3 Centre, Vector3 Half, Vector3[] Normals, float[] Offsets)[] _planes;

    /// <param name="views">The views (their boxes are grown by <see cref="Margin"/> and their angles by <see cref="AngleMargin"/>); null for no bound.</param>
    public EyeRegion(IReadOnlyList<View>? views)
    {
        if (views == null || views.Count == 0)
        {
            _planes = Array.Empty<(Vector3, Vector3, Vector3[], float[])>();
            return;
        }
        _views = new View[views.Count];
        _planes = new (Vector3, Vector3, Vector3[], float[])[views.Count];
        var grow = new Vector3(Margin);
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            var min = Vector3.Min(v.Min, v.Max) - grow;
            var max = Vector3.Max(v.Min, v.Max) + grow;
            v = v with { Min = min, Max = max, TanX = v.TanX * AngleMargin, TanY = v.TanY * AngleMargin };
            _views[i] = v;
            // In the camera's space (x right, y up, z ahead) a point q is outside a plane when normal · q + offset > 0.
            var local = new[]
            {
                (new Vector3(-1f, 0f, -v.TanX), 0f), (new Vector3(1f, 0f, -v.TanX), 0f),
                (new Vector3(0f, -1f, -v.TanY), 0f), (new Vector3(0f, 1f, -v.TanY), 0f),
                (new Vector3(0f, 0f, -1f), v.Near), (new Vector3(0f, 0f, 1f), -v.Far),
            };
            var normals = new Vector3[local.Length];
            var offsets = new float[local.Length];
            for (var k = 0; k < local.Length; k++)
            {
                var length = local[k].Item1.Length();
                normals[k] = Vector3.Transform(local[k].Item1 / length, v.Rotation);
                offsets[k] = local[k].Item2 / length;
            }
            _planes[i] = ((min + max) * 0.5f, (max - min) * 0.5f, normals, offsets);
        }
    }

    /// <summary>True when the region bounds the views (so that some triangles may be left out).</summary>
    public bool Bounded => _views != null;

    /// <summary>
    /// Is this frame's camera one of the views: its eye in the view's box, turned the same way, and seeing no wider
    /// and no farther (then what was left out for the views stays unseen)?
    /// </summary>
    public bool Foresees(Vector3 eye, Quaternion rotation, float tanX, float tanY, float near, float far)
    {
        if (_views == null)
            return true;
        foreach (var v in _views)
        {
            if (eye.X >= v.Min.X && eye.Y >= v.Min.Y && eye.Z >= v.Min.Z && eye.X <= v.Max.X && eye.Y <= v.Max.Y && eye.Z <= v.Max.Z
                && MathF.Abs(Quaternion.Dot(rotation, v.Rotation)) > 0.9999999f
                && tanX <= v.TanX && tanY <= v.TanY && near >= v.Near && far <= v.Far)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Is the triangle a-b-c (world places, counter-clockwise seen from its outside) never drawn: from every eye of every
    /// view either facing away or outside the view, by at least <see cref="PlaneMargin"/>?
    /// </summary>
    public bool NeverSeen(Vector3 a, Vector3 b, Vector3 c)
    {
        if (_views == null)
            return false;
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        // Too thin to have a side: kept (it draws nothing either way).
        if (!(length > 1e-12f))
            return false;
        n /= length;
        foreach (var (centre, half, normals, offsets) in _planes)
        {
            // Faces away from every eye of the box: the box's farthest corner towards the outside is still behind the plane.
            if (Support(n, centre, half) - Vector3.Dot(n, a) < -PlaneMargin)
                continue;
            if (!Outside(a, b, c, centre, half, normals, offsets))
                return false;
        }
        return true;
    }

    /// <summary>Is the triangle outside one of the view's planes, wherever in the box the eye is?</summary>
    private static bool Outside(Vector3 a, Vector3 b, Vector3 c, Vector3 centre, Vector3 half, Vector3[] normals, float[] offsets)
    {
        for (var k = 0; k < normals.Length; k++)
        {
            // normal · (p − eye) + offset, least over the eyes: the eye that most favours the point is the box's support.
            var w = normals[k];
            var reach = offsets[k] - Support(w, centre, half) - PlaneMargin;
            if (Vector3.Dot(w, a) + reach > 0f && Vector3.Dot(w, b) + reach > 0f && Vector3.Dot(w, c) + reach > 0f)
                return true;
        }
        return false;
    }

    /// <summary>The greatest d · e over the box's points e.</summary>
    private static float Support(Vector3 d, Vector3 centre, Vector3 half) =>
        Vector3.Dot(d, centre) + MathF.Abs(d.X) * half.X + MathF.Abs(d.Y) * half.Y + MathF.Abs(d.Z) * half.Z;

    /// <summary>
    /// The views of a scene as its data stands, for a picture of the given aspect (width ÷ height): each live camera
    /// where it is; and for each creature that brings a follow camera (<see cref="PlayerScript.PlayerCamera"/>) that
    /// camera's turn and lens from its template, its eye at <see cref="PlayerCameraControllerScript.FollowOffset"/> from
    /// the body anywhere in the box of the stage's walls (<see cref="StageBounds"/>), at the body's own
    /// height when its body cannot rise or sink. Without a box for a follow camera the region is <see cref="Anywhere"/>.
    /// </summary>
    public static EyeRegion Of(Scene scene, float aspect)
    {
        var views = new List<View>();
        var bodies = new List<(GameObject Body, Template Camera)>();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
                continue;
            if (o.GetComponent<Camera>() is { Enabled: true } camera)
            {
                var tan = MathF.Tan(camera.FieldOfView * Platform.Rotation.Deg2Rad * 0.5f);
                views.Add(new View(o.Transform.Position, o.Transform.Position, o.Transform.Rotation, tan * aspect, tan, camera.NearClipPlane, camera.FarClipPlane));
            }
            if (o.GetComponent<PlayerScript>() is { PlayerCamera: { } follow })
                bodies.Add((o, follow));
        }
        foreach (var (body, template) in bodies)
        {
            if (!CameraOf(template, out var rotation, out var lens) || !StageBounds(scene, body, out var min, out var max))
                return Anywhere;
            var at = body.Transform.Position;
            if (body.GetComponent<Rigidbody>() is { } rb && (rb.Constraints & RigidbodyConstraints.FreezePositionY) != 0)
                min.Y = max.Y = at.Y;
            var offset = PlayerCameraControllerScript.FollowOffset;

            var tan = MathF.Tan(lens.FieldOfView * Platform.Rotation.Deg2Rad * 0.5f);
            views.Add(new View(Vector3.Min(min, at) + offset, Vector3.Max(max, at) + offset, rotation, tan * aspect, tan, lens.NearClipPlane, lens.FarClipPlane));
        }
        return new EyeRegion(views);
    }

    /// <summary>The turn and the lens (field of view, clip planes) a camera template gives its clone.</summary>
    private static bool CameraOf(Template template, out Quaternion rotation, out Camera lens)
    {
        var root = template.Root;
        rotation = root.Rotation ?? Quaternion.Identity;
        lens = new Camera();
        var found = false;
        for (var node = root; node != null; node = node.Nested?.Root)
        {
            foreach (var component in node.Components)
            {
                if (component.Type.Type != typeof(Camera))
                    continue;
                found = true;
                foreach (var field in component.Fields)
                {
                    if (field.Value is not ConstValue { Value: float value })
                        continue;
                    switch (field.Field.Name)
                    {
                        case nameof(Camera.FieldOfView): lens.FieldOfView = value; break;
                        case nameof(Camera.NearClipPlane): lens.NearClipPlane = value; break;
                        case nameof(Camera.FarClipPlane): lens.FarClipPlane = value; break;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The box the body's centre stays in: round every solid collider of the scene that is not part of the body (the
    /// walls it bounces off), grown by the body's own reach (the box round its solid colliders, from its centre), so
    /// that a body that leans out past the end of a wall, up to the edge of the play area, is still inside.
    /// </summary>
    private static bool StageBounds(Scene scene, GameObject body, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var bodyMin = body.Transform.Position;
        var bodyMax = bodyMin;
        var any = false;
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
                continue;
            var own = o.Transform.IsChildOf(body.Transform);
            foreach (var component in o.Components)
            {
                if (component is not Collider { Enabled: true, IsTrigger: false } collider)
                    continue;
                var (cMin, cMax) = Bounds(collider);
                if (own)
                {
                    bodyMin = Vector3.Min(bodyMin, cMin);
                    bodyMax = Vector3.Max(bodyMax, cMax);
                    continue;
                }
                min = Vector3.Min(min, cMin);
                max = Vector3.Max(max, cMax);
                any = true;
            }
        }
        var reach = Vector3.Max(bodyMax - body.Transform.Position, body.Transform.Position - bodyMin);
        min -= reach;
        max += reach;
        return any;
    }

    /// <summary>A collider's box in the world: a box's eight corners, a ball or a capsule as the ball round it.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Collider collider)
    {
        var t = collider.Transform;
        if (collider is BoxCollider box)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var half = box.Size * 0.5f;
            for (var k = 0; k < 8; k++)
            {
                var p = t.TransformPoint(box.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return (min, max);
        }
        var scale = t.LossyScale;
        var reach = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) * collider switch
        {
            SphereCollider s => s.Radius,
            CapsuleCollider c => MathF.Max(c.Radius, c.Height * 0.5f),
            _ => 0f,
        };
        var centre = t.TransformPoint(collider.Center);
        return (centre - new Vector3(reach), centre + new Vector3(reach));
    }

    public override string ToString() => _views == null
        ? "anywhere"
        : string.Join(", ", _views.Select(v => FormattableString.Invariant($"({v.Min.X:F1}, {v.Min.Y:F1}, {v.Min.Z:F1})..({v.Max.X:F1}, {v.Max.Y:F1}, {v.Max.Z:F1})")));
}
