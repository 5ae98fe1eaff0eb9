using System.Numerics;
using Raylib_cs;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The least a raylib program of this kind draws: one lit, turning cube and one line of text. The window's
/// benchmarks measure it in the same window set-up as the game (<c>--bench-floor</c>), so that every figure of the
/// game can be given as a ratio against what the library itself costs on the same machine, in the same run.
/// </summary>
public sealed class FloorScene
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            float light = clamp(dot(normalize(fragNormal), normalize(vec3(-0.4, 1.0, 0.6))), 0.0, 1.0);
            finalColor = vec4(vec3(0.95, 0.55, 0.25) * (0.3 + 0.7 * light), 1.0);
        }
        """;

    private Mesh _cube;
    private Material _material;
    private bool _loaded;

    /// <summary>Makes the cube and its shader. Needs the window.</summary>
    public void Load()
    {
        if (_loaded)
            return;
        _cube = Raylib.GenMeshCube(2f, 2f, 2f);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _loaded = true;
    }

    /// <summary>The cube, turning with <paramref name="time"/>, over the cleared window.</summary>
    public void Draw3D(float time)
    {
        Raylib.ClearBackground(new Color(4, 43, 70, 255));
        var camera = new Camera3D(new Vector3(0f, 2.5f, 6f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Raylib.DrawMesh(_cube, _material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(time * 0.8f)));
        Raylib.EndMode3D();
    }

    /// <summary>The line of text, in raylib's own font.</summary>
    public void DrawText() => Raylib.DrawText("ReefBounce: the library's floor", 20, 20, 24, Color.RayWhite);

    public void Unload()
    {
        if (!_loaded)
            return;
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMaterial(_material);
        _loaded = false;
    }
}
