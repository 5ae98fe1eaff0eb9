using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The one place where the world's left-handed convention meets raylib's right-handed one (OpenGL: the eye looks down
/// −z, depth runs from −1 at the near plane to +1 at the far plane, column vectors).
/// </summary>
/// <remarks>
/// <para>Everything else in the renderer stays in world coordinates: model matrices, light directions, the fog's
/// camera position and the caustics' floor coordinates are the game's own. Only the view matrix changes: after the
/// platform camera's <see cref="Camera.ViewMatrix"/> (world to camera space, z forward) it mirrors z, which gives
/// OpenGL's eye space (z backward). The projection undoes that mirror again before the platform camera's own
/// <see cref="Camera.ProjectionMatrix"/> and then stretches its 0..1 depth to −1..1. So a world point lands at exactly
/// the screen point <see cref="Camera.WorldToScreenPoint"/> gives it, and a screen point's
/// <see cref="Camera.ScreenPointToRay"/> passes through what is drawn there.</para>
/// <para>The mirror in the view matrix turns every triangle's winding round on the screen: meshes are modelled with
/// counter-clockwise outer faces, which now show clockwise. The renderer therefore culls front faces (as OpenGL
/// names them) while it draws the world, and puts back-face culling back when it is done.</para>
/// <para>raylib takes System.Numerics matrices laid out for column vectors, the transpose of System.Numerics' own
/// row-vector matrices; <see cref="ForRaylib"/> hands them over that way.</para>
/// </remarks>
public static class RaylibCamera
{
    /// <summary>Camera space (z forward) to OpenGL eye space (z backward), and back: the mirror of z.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Clip space with depth 0..1 to clip space with depth −1..1 (z' = 2z − w), for row vectors.</summary>
    public static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>World to OpenGL eye space (row vectors): the camera's view matrix, then the mirror of z.</summary>
    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix * MirrorZ;

    /// <summary>OpenGL eye space to OpenGL clip space (row vectors) for a picture of the given aspect (width ÷ height).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect) => MirrorZ * camera.ProjectionMatrix(aspect) * DepthToGl;

    /// <summary>The view and projection matrices as raylib takes them (laid out for column vectors).</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) ForRaylib(Camera camera, float aspect) =>
        (Matrix4x4.Transpose(View(camera)), Matrix4x4.Transpose(Projection(camera, aspect)));

    /// <summary>
    /// Where a world point shows in a viewport of the given size, the way OpenGL places it with the matrices of
    /// <see cref="ForRaylib"/>: pixels from the viewport's bottom left corner, y up (the platform's screen convention),
    /// and in z the OpenGL depth (−1 at the near plane, +1 at the far plane). Null for a point at or behind the eye.
    /// </summary>
    public static Vector3? ToViewport(Vector3 world, Matrix4x4 raylibView, Matrix4x4 raylibProjection, float width, float height)
    {
        // Column vectors, as OpenGL multiplies them: clip = P · V · p.
        var eye = MultiplyColumn(raylibView, new Vector4(world, 1f));
        var clip = MultiplyColumn(raylibProjection, eye);
        if (clip.W <= 1e-6f)
            return null;
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height, ndc.Z);
    }

    /// <summary>m · v for a matrix laid out for column vectors (row r of the maths is M[r+1, …]).</summary>
    public static Vector4 MultiplyColumn(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);
}
