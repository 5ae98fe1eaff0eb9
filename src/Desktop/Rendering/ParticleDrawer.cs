using System.Numerics;
using Raylib_cs;
using Camera = ReefBounce.Platform.Camera;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// Camera-facing sprites from one atlas, batched into a few draw calls: the ambient bubbles rising from the sea floor,
/// the named particle effects, and the flat shadow blobs on the floor. Every particle is worked out from a time and
/// a seed, so nothing is kept or allocated from frame to frame.
/// </summary>
internal sealed class ParticleDrawer
{
    /// <summary>Where the ambient bubbles rise: over the play field and a little round it.</summary>
    private static readonly Vector2 AmbientMin = new(-12f, -6f);
    private static readonly Vector2 AmbientMax = new(12f, 50f);
    private const int AmbientCount = 46;
    private const float AmbientFloor = -1.5f;
    private const float AmbientHeight = 16f;

    private Vector3 _right, _up, _eye;
    private Texture2D _atlas;
    private float _fogStart, _fogDensity;
    private BlendMode _blend = BlendMode.Alpha;

    public void Begin(Camera camera, Texture2D atlas, Vector3 eye, float fogStart, float fogDensity)
    {
        _right = camera.Transform.Right;
        _up = camera.Transform.Up;
        _eye = eye;
        _atlas = atlas;
        _fogStart = fogStart;
        _fogDensity = fogDensity;
        _blend = BlendMode.Alpha;
        Rlgl.SetBlendMode(_blend);
    }

    /// <summary>Draws what is batched.</summary>
    public void Flush()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A soft dark blob lying flat on the floor.</summary>
    public void Shadow(Vector3 at, float radius, float strength)
    {
        var a = (byte)Math.Clamp(strength * 210f, 0f, 255f);
        Quad(at, Vector3.UnitX * radius, Vector3.UnitZ * radius * 0.85f, TexturePixels.Sprite.Shadow, new Color((byte)0, (byte)20, (byte)30, a), BlendMode.Alpha);
    }

    /// <summary>Bubbles drifting up from the floor all over the reef, endlessly.</summary>
    public void AmbientBubbles(float time)
    {
        for (var i = 0; i < AmbientCount; i++)
        {
            var hx = Hash(i, 1);
            var hz = Hash(i, 2);
            var speed = 0.9f + 0.9f * Hash(i, 3);
            var size = 0.07f + 0.13f * Hash(i, 4) * Hash(i, 4);
            var phase = Hash(i, 5) * AmbientHeight;
            var rise = (time * speed + phase) % AmbientHeight;
            var round = MathF.Floor((time * speed + phase) / AmbientHeight);
            // Each round starts at another spot, so the columns do not stand still.
            var x = AmbientMin.X + (AmbientMax.X - AmbientMin.X) * Fract(hx + round * 0.618f);
            var z = AmbientMin.Y + (AmbientMax.Y - AmbientMin.Y) * Fract(hz + round * 0.382f);
            var wobble = MathF.Sin(time * 2.1f + i) * 0.18f;
            var at = new Vector3(x + wobble, AmbientFloor + rise, z + MathF.Cos(time * 1.7f + i * 1.3f) * 0.12f);
            var fade = MathF.Min(1f, rise / 1.5f) * MathF.Min(1f, (AmbientHeight - rise) / 3f);
            Sprite(at, size * (1f + rise * 0.03f), TexturePixels.Sprite.Bubble, new Vector4(0.85f, 0.97f, 1f, 0.75f * fade), BlendMode.Alpha);
        }
    }

    /// <summary>A stream of bubbles rising from a point for as long as the effect plays.</summary>
    public void Bubbles(Vector3 at, float playTime, int seed)
    {
        const int count = 14;
        const float cycle = 1.6f;
        for (var i = 0; i < count; i++)
        {
            var birth = i * cycle / count;
            if (playTime < birth)
                continue;
            var age = (playTime - birth) % cycle;
            var round = MathF.Floor((playTime - birth) / cycle);
            var jx = (Hash(seed + i, (int)round) - 0.5f) * 0.5f;
            var jz = (Hash(seed + i, (int)round + 77) - 0.5f) * 0.5f;
            var p = at + new Vector3(jx + MathF.Sin(age * 7f + i) * 0.08f, age * 1.9f, jz);
            var fade = MathF.Min(1f, age * 6f) * (1f - age / cycle);
            var size = 0.08f + 0.1f * Hash(seed + i, 3) + age * 0.04f;
            Sprite(p, size, TexturePixels.Sprite.Bubble, new Vector4(0.9f, 1f, 1f, 0.9f * fade), BlendMode.Alpha);
        }
    }

    /// <summary>Twinkling stars round a point (spread by the object's scale).</summary>
    public void Sparkle(Vector3 at, float playTime, Vector3 scale, int seed)
    {
        const int count = 12;
        var spread = Vector3.Max(Vector3.Abs(scale) * 0.45f, new Vector3(0.8f));
        for (var i = 0; i < count; i++)
        {
            var d = new Vector3(Hash(seed, i * 3) - 0.5f, Hash(seed, i * 3 + 1) - 0.5f, Hash(seed, i * 3 + 2) - 0.5f) * 2f;
            var drift = new Vector3(0, MathF.Sin(playTime * 0.9f + i) * 0.25f, 0);
            var p = at + d * spread + drift;
            var twinkle = MathF.Sin(playTime * (3.2f + Hash(seed, i + 40) * 2.5f) + i * 1.7f);
            twinkle = MathF.Max(0f, twinkle);
            var size = (0.22f + 0.25f * Hash(seed, i + 60)) * (0.5f + 0.5f * twinkle);
            Sprite(p, size, TexturePixels.Sprite.Sparkle, new Vector4(1f, 0.95f, 0.7f, twinkle), BlendMode.Additive);
        }
    }

    /// <summary>A burst: droplets and bubbles thrown outwards and fading over the effect's duration.</summary>
    public void Splash(Vector3 at, float playTime, float duration, int seed)
    {
        const int count = 18;
        var life = duration > 0f ? duration : 0.8f;
        var t = Math.Clamp(playTime / life, 0f, 1f);
        var reach = 1f - MathF.Exp(-playTime * 5f);
        for (var i = 0; i < count; i++)
        {
            var a = MathF.PI * 2f * (i + Hash(seed, i)) / count;
            var up = 0.3f + Hash(seed, i + 20) * 0.9f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            var p = at + dir * reach * (1.4f + Hash(seed, i + 40) * 1.2f) + new Vector3(0, -playTime * playTime * 1.2f, 0);
            var size = (0.1f + 0.14f * Hash(seed, i + 60)) * (1f - 0.5f * t);
            var sprite = i % 3 == 0 ? TexturePixels.Sprite.Bubble : TexturePixels.Sprite.Dot;
            Sprite(p, size, sprite, new Vector4(0.85f, 0.97f, 1f, 1f - t), sprite == TexturePixels.Sprite.Dot ? BlendMode.Additive : BlendMode.Alpha);
        }
    }

    private void Sprite(Vector3 at, float size, TexturePixels.Sprite sprite, Vector4 colour, BlendMode blend)
    {
        var dist = Vector3.Distance(at, _eye);
        var f = MathF.Max(dist - _fogStart, 0f) * _fogDensity;
        // Faded by the fog far away, and right in front of the camera, where a bubble would fill the view.
        var fog = MathF.Exp(-f * f) * Math.Clamp((dist - 2.5f) / 5f, 0f, 1f);
        var c = new Color(ToByte(colour.X), ToByte(colour.Y), ToByte(colour.Z), ToByte(colour.W * fog));
        if (c.A == 0)
            return;
        Quad(at, _right * size, _up * size, sprite, c, blend);
    }

    private void Quad(Vector3 at, Vector3 across, Vector3 up, TexturePixels.Sprite sprite, Color colour, BlendMode blend)
    {
        if (blend != _blend)
        {
            Flush();
            _blend = blend;
            Rlgl.SetBlendMode(blend);
        }
        // One quad at a time; raylib's batch joins quads of the same texture and blending into one draw call.
        Rlgl.SetTexture(_atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        var u0 = (int)sprite / (float)TexturePixels.SpriteCount;
        var u1 = ((int)sprite + 1) / (float)TexturePixels.SpriteCount;
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(at - across + up, u0, 0f);
        Vertex(at - across - up, u0, 1f);
        Vertex(at + across - up, u1, 1f);
        Vertex(at + across + up, u1, 0f);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f, 0f, 255f);

    private static float Fract(float v) => v - MathF.Floor(v);

    private static float Hash(int a, int b)
    {
        unchecked
        {
            var h = (uint)(a * 374761393 + b * 668265263 + 1013904223);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
