using System.Numerics;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The procedural models. Each is built in its mesh space: +z where it faces, +y up, +x its right (the world is
/// left-handed, so +x is on the right seen from behind); long models are one unit long along z, centred.
/// </summary>
internal static partial class Models
{
    private static readonly Paint EyeWhite = Paint.Fixed(0.98f, 0.98f, 0.98f);
    private static readonly Paint Pupil = Paint.Fixed(0.05f, 0.06f, 0.1f);
    private static readonly Paint Glint = Paint.Fixed(1f, 1f, 1f);
    private static readonly Paint MouthDark = Paint.Fixed(0.22f, 0.05f, 0.08f);
    private static readonly Paint Blush = Paint.Fixed(1f, 0.55f, 0.6f);

    /// <summary>
    /// How finely a creature or a fish is built. <see cref="Full"/> for the big pictures of the skins (the collection,
    /// the gacha, the roulette, the reward); <see cref="Play"/> for the stage, where one is drawn at most about a hundred
    /// pixels long and its small round parts (eyes, mouth and gill lines, cheeks) are a few pixels across: there they
    /// get fewer rings and slices, each facet still about a pixel or less. The bodies and fins are the same in both.
    /// </summary>
    public enum Detail { Full, Play }

    /// <summary>Rings and slices of a small round part: as given in full, fewer in play.</summary>
    private static (int Rings, int Slices) Facets(Detail detail, int rings, int slices, int playRings, int playSlices) =>
        detail == Detail.Full ? (rings, slices) : (playRings, playSlices);

    /// <summary>Scales and moves a model so that it runs from z = −0.5 to z = 0.5, centred on x and y.</summary>
    private static MeshData FitLength(MeshData m)
    {
        var (min, max) = m.Bounds();
        var length = max.Z - min.Z;
        var centre = (min + max) * 0.5f;
        return m.Transform(Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(1f / length));
    }

    /// <summary>A cartoon eye: a white ball, a big pupil looking along <paramref name="look"/> and a glint.</summary>
    private static void Eye(MeshData m, Vector3 at, float radius, Vector3 look, Detail detail)
    {
        look = Vector3.Normalize(look);
        var (rings, slices) = Facets(detail, 8, 12, 6, 10);
        m.Append(Shapes.Sphere(radius, rings, slices, EyeWhite), Matrix4x4.CreateTranslation(at));
        (rings, slices) = Facets(detail, 6, 10, 5, 8);
        m.Append(Shapes.Sphere(radius * 0.62f, rings, slices, Pupil), Matrix4x4.CreateTranslation(at + look * radius * 0.5f));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look));
        var glint = at + look * radius * 0.85f + Vector3.UnitY * radius * 0.32f + side * radius * 0.18f;
        (rings, slices) = Facets(detail, 4, 6, 3, 4);
        m.Append(Shapes.Sphere(radius * 0.2f, rings, slices, Glint), Matrix4x4.CreateTranslation(glint));
    }

    /// <summary>A blush on a cheek: a small flat ellipsoid.</summary>
    private static MeshData Cheek(Vector3 radii, Detail detail)
    {
        var (rings, slices) = Facets(detail, 6, 8, 4, 6);
        return Shapes.Ellipsoid(radii, rings, slices, _ => Blush);
    }

    /// <summary>The same part on both sides: as given on the right (+x) and mirrored on the left.</summary>
    private static void BothSides(MeshData m, MeshData part)
    {
        m.Append(part);
        m.Append(part, Matrix4x4.CreateScale(-1f, 1f, 1f));
    }

    /// <summary>A thin curved line (a mouth, a smile, a gill) through three points, in <paramref name="segments"/> in full and half as many in play.</summary>
    private static MeshData Line(Vector3 a, Vector3 control, Vector3 b, float radius, Paint paint, Detail detail, int segments = 10) =>
        detail == Detail.Full
            ? Shapes.Tube(Shapes.Curve(a, control, b, segments), _ => radius, 6, (_, _) => paint)
            : Shapes.Tube(Shapes.Curve(a, control, b, segments / 2), _ => radius, 6, (_, _) => paint, endRings: 2);

    /// <summary>Belly below, back above: the second tint under the body, blending into the main tint up the sides.</summary>
    private static Paint BellyPaint(float angle, float line = -0.25f, float soft = 0.35f)
    {
        var s = MathF.Sin(angle);
        var t = Math.Clamp((s - line) / soft, 0f, 1f);
        return Paint.Blend(t * t * (3 - 2 * t));
    }

    /// <summary>A body profile for a lathe: 0 at both ends, fattest at <paramref name="peak"/> (a share of the length).</summary>
    private static float Profile(float t, float peak, float bluntTail = 0.6f, float bluntNose = 0.55f)
    {
        var k = MathF.Log(0.5f) / MathF.Log(peak);
        var u = MathF.Pow(Math.Clamp(t, 0f, 1f), k);
        var x = 2 * u - 1;
        var e = x < 0 ? bluntTail : bluntNose;
        return MathF.Pow(MathF.Max(0f, 1 - x * x), e);
    }

    /// <summary>Skin 1, a friendly shark: a sleek body with a white belly, a tall dorsal fin, a crescent tail and a grin.</summary>
    public static MeshData Shark(Detail detail = Detail.Full)
    {
        var m = new MeshData();
        const float r = 0.19f;
        const float z0 = -0.42f, z1 = 0.5f;
        float Radius(float t) => r * Profile(t, 0.62f, 0.75f, 0.5f) + 0.012f * (1 - t);
        m.Append(Shapes.Lathe(z0, z1, 22, 18, Radius, new Vector2(1f, 1.08f), (t, a, _) => BellyPaint(a, -0.05f, 0.3f),
            t => new Vector2(0, 0.03f * MathF.Pow(t, 3))));
        float TopAt(float z) => Radius((z - z0) / (z1 - z0)) * 1.08f;

        // Dorsal fin, swept back.
        m.Append(Shapes.Fin(new Vector3(0, TopAt(0.02f) - 0.03f, 0.02f), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(-0.13f, 0), new Vector2(0.13f, 0), new Vector2(-0.03f, 0.25f), new Vector2(-0.1f, 0.24f) }, 0.03f, _ => Paint.Main));
        // Tail: an upper and a lower lobe.
        m.Append(Shapes.Fin(new Vector3(0, 0.02f, z0 + 0.04f), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(-0.02f, -0.03f), new Vector2(0.04f, 0.02f), new Vector2(-0.16f, 0.27f), new Vector2(-0.2f, 0.25f) }, 0.03f, _ => Paint.Main));
        m.Append(Shapes.Fin(new Vector3(0, 0.02f, z0 + 0.04f), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(-0.15f, -0.17f), new Vector2(0.04f, -0.01f), new Vector2(-0.02f, 0.03f), new Vector2(-0.13f, -0.15f) }, 0.03f, _ => Paint.Main));
        // Pectoral fins, out, down and back.
        var pectoral = Shapes.Fin(new Vector3(0.13f, -0.07f, 0.16f), Vector3.Normalize(new Vector3(1f, -0.45f, -0.35f)), -Vector3.UnitZ,
            new[] { new Vector2(0, 0), new Vector2(0.2f, 0.12f), new Vector2(0.17f, 0.2f), new Vector2(0.0f, 0.14f) }, 0.025f, _ => Paint.Main);
        BothSides(m, pectoral);
        // A little second dorsal and the side fins near the tail.
        m.Append(Shapes.Fin(new Vector3(0, TopAt(-0.28f) - 0.015f, -0.28f), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(-0.04f, 0), new Vector2(0.04f, 0), new Vector2(-0.03f, 0.06f) }, 0.02f, _ => Paint.Main));

        // Eyes, grin and gills.
        var eye = new MeshData();
        Eye(eye, new Vector3(0.115f, 0.06f, 0.33f), 0.052f, new Vector3(0.75f, 0.1f, 0.65f), detail);
        BothSides(m, eye);
        m.Append(Line(new Vector3(-0.085f, -0.06f, 0.39f), new Vector3(0, -0.12f, 0.44f), new Vector3(0.085f, -0.06f, 0.39f), 0.011f, MouthDark, detail));
        var gills = new MeshData();
        for (var i = 0; i < 3; i++)
        {
            var z = 0.2f - i * 0.04f;
            gills.Append(Line(new Vector3(0.165f, 0.04f, z), new Vector3(0.178f, -0.01f, z - 0.012f), new Vector3(0.16f, -0.06f, z), 0.006f, Paint.MainShade(0.55f), detail));
        }
        BothSides(m, gills);
        var cheek = Cheek(new Vector3(0.012f, 0.02f, 0.028f), detail);
        BothSides(m, new MeshData().Append(cheek, Matrix4x4.CreateTranslation(0.14f, -0.02f, 0.36f)));
        return FitLength(m);
    }

    /// <summary>Skin 2, a sea turtle: a domed shell of plates over a cream belly, a round head and four flippers.</summary>
    public static MeshData Turtle(Detail detail = Detail.Full)
    {
        var m = new MeshData();
        // Plate centres on the dome, from its top outwards.
        var plates = new List<Vector2> { new(0, 0.12f), new(0, -0.18f), new(0, 0.4f), new(0, -0.45f) };
        for (var k = 0; k < 8; k++)
        {
            var a = MathF.PI * 2 * (k + 0.5f) / 8;
            plates.Add(new Vector2(MathF.Cos(a) * 0.62f, MathF.Sin(a) * 0.62f));
        }
        for (var k = 0; k < 12; k++)
        {
            var a = MathF.PI * 2 * k / 12;
            plates.Add(new Vector2(MathF.Cos(a) * 0.95f, MathF.Sin(a) * 0.95f));
        }
        Paint ShellPaint(Vector3 d)
        {
            if (d.Y < -0.05f)
                return Paint.SecondShade(d.Y < -0.3f ? 1f : 0.9f);
            var q = new Vector2(d.X, d.Z);
            float f1 = float.MaxValue, f2 = float.MaxValue;
            foreach (var c in plates)
            {
                var dist = Vector2.Distance(q, c);
                if (dist < f1) { f2 = f1; f1 = dist; }
                else if (dist < f2) f2 = dist;
            }
            var edge = Math.Clamp((f2 - f1) / 0.09f, 0f, 1f);
            var rim = d.Y < 0.12f ? 0.72f : 1f;
            return Paint.MainShade((0.55f + 0.45f * edge) * rim);
        }
        var shell = Shapes.Ellipsoid(new Vector3(0.3f, 0.17f, 0.36f), 18, 24, ShellPaint,
            p => new Vector3(p.X, p.Y < 0 ? p.Y * 0.35f : p.Y * (1f + 0.15f * (1 - MathF.Abs(p.X) / 0.3f)), p.Z));
        m.Append(shell, Matrix4x4.CreateTranslation(0, 0.02f, -0.02f));

        // Head and neck in the skin colour (the second tint).
        var skin = Paint.Second;
        m.Append(Shapes.Tube(new[] { new Vector3(0, 0, 0.26f), new Vector3(0, 0.02f, 0.36f), new Vector3(0, 0.05f, 0.42f) }, t => 0.075f + 0.01f * t, 12, (_, _) => skin, roundEnds: false));
        m.Append(Shapes.Ellipsoid(new Vector3(0.105f, 0.095f, 0.12f), 12, 16, d => d.Y < -0.5f ? Paint.SecondShade(1.05f) : skin), Matrix4x4.CreateTranslation(0, 0.06f, 0.47f));
        var eye = new MeshData();
        Eye(eye, new Vector3(0.068f, 0.1f, 0.53f), 0.036f, new Vector3(0.55f, 0.1f, 0.8f), detail);
        BothSides(m, eye);
        m.Append(Line(new Vector3(-0.05f, 0.02f, 0.565f), new Vector3(0, -0.005f, 0.59f), new Vector3(0.05f, 0.02f, 0.565f), 0.008f, MouthDark, detail));
        BothSides(m, new MeshData().Append(Cheek(new Vector3(0.01f, 0.016f, 0.02f), detail), Matrix4x4.CreateTranslation(0.09f, 0.04f, 0.53f)));

        // Flippers: big front ones swept back, small back ones.
        var front = Shapes.Ellipsoid(new Vector3(0.2f, 0.022f, 0.075f), 10, 14, _ => Paint.SecondShade(0.92f));
        var frontAt = Matrix4x4.CreateTranslation(0.17f, 0, 0) * Matrix4x4.CreateRotationY(0.55f) * Matrix4x4.CreateRotationZ(-0.18f) * Matrix4x4.CreateTranslation(0.2f, -0.01f, 0.16f);
        BothSides(m, new MeshData().Append(front, frontAt));
        var back = Shapes.Ellipsoid(new Vector3(0.1f, 0.02f, 0.055f), 8, 12, _ => Paint.SecondShade(0.92f));
        var backAt = Matrix4x4.CreateTranslation(0.08f, 0, 0) * Matrix4x4.CreateRotationY(-0.6f) * Matrix4x4.CreateTranslation(0.17f, -0.02f, -0.28f);
        BothSides(m, new MeshData().Append(back, backAt));
        m.Append(Shapes.Cone(0.035f, 0.1f, 10, _ => skin), Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -0.01f, -0.4f));
        return FitLength(m);
    }

    /// <summary>Skin 3, a little octopus: a round spotted head with big eyes and eight curling arms trailing behind.</summary>
    public static MeshData Octopus(Detail detail = Detail.Full)
    {
        var m = new MeshData();
        Paint HeadPaint(Vector3 d)
        {
            var spot = Noise.Value(d * 4.5f, 11);
            var shade = spot > 0.68f ? 0.78f : 1f;
            return d.Y < -0.55f ? Paint.Blend(0.4f) : Paint.MainShade(shade);
        }
        m.Append(Shapes.Ellipsoid(new Vector3(0.25f, 0.24f, 0.27f), 16, 20, HeadPaint,
            p => new Vector3(p.X, p.Y + (p.Z < 0 ? 0.25f * p.Z * p.Z / 0.27f : 0), p.Z)), Matrix4x4.CreateTranslation(0, 0.05f, 0.2f));

        // Arms: from a ring under the back of the head, out, back and curling at the tips.
        for (var k = 0; k < 8; k++)
        {
            var a = MathF.PI * 2 * (k + 0.5f) / 8;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.7f - 0.25f, 0);
            var basePoint = new Vector3(0, -0.02f, 0.08f) + dir * 0.13f;
            var path = new List<Vector3>();
            for (var i = 0; i <= 10; i++)
            {
                var t = i / 10f;
                var wave = MathF.Sin(t * 5.5f + k * 1.3f) * 0.04f * t;
                var spread = 0.13f + 0.16f * t;
                var p = new Vector3(0, -0.02f, 0.08f) + dir * spread + new Vector3(wave, wave * 0.5f, -0.62f * t);
                if (t > 0.75f)
                {
                    // The tip curls outwards.
                    var c = (t - 0.75f) / 0.25f;
                    p += dir * (0.06f * c * c) + new Vector3(0, 0, 0.05f * c * c);
                }
                path.Add(p);
            }
            path[0] = basePoint;
            m.Append(Shapes.Tube(path, t => 0.058f * (1 - t) + 0.014f, 7, (t, _) => Paint.Blend(1f - 0.55f * t)));
        }
        var eye = new MeshData();
        Eye(eye, new Vector3(0.1f, 0.12f, 0.41f), 0.07f, new Vector3(0.35f, 0.05f, 0.95f), detail);
        BothSides(m, eye);
        m.Append(Line(new Vector3(-0.05f, -0.02f, 0.455f), new Vector3(0, -0.06f, 0.475f), new Vector3(0.05f, -0.02f, 0.455f), 0.01f, MouthDark, detail));
        BothSides(m, new MeshData().Append(Cheek(new Vector3(0.012f, 0.022f, 0.03f), detail), Matrix4x4.CreateTranslation(0.18f, 0.02f, 0.38f)));
        return FitLength(m);
    }

    /// <summary>Skin 4, a puffer fish: a round spiky body, brown spots on the back, a white belly, big eyes and pouty lips.</summary>
    public static MeshData Puffer(Detail detail = Detail.Full)
    {
        var m = new MeshData();
        var radii = new Vector3(0.3f, 0.28f, 0.32f);
        var spots = new List<Vector3>();
        for (var i = 0; i < 26; i++)
        {
            var y = 1 - (i + 0.5f) / 26f * 2f;
            var rr = MathF.Sqrt(1 - y * y);
            var a = 2.4f * i + 0.7f;
            if (y > -0.15f)
                spots.Add(new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr));
        }
        Paint BodyPaint(Vector3 d) =>
            d.Y < -0.3f ? Paint.Blend(Math.Clamp((d.Y + 0.5f) / 0.2f, 0f, 1f)) : Paint.Main;
        m.Append(Shapes.Ellipsoid(radii, 16, 22, BodyPaint), Matrix4x4.CreateTranslation(0, 0, 0.04f));
        // The spots are flat discs on the skin: painted into the body's corners they would smear across its coarse
        // faces into blurred squares.
        var spotPaint = Paint.Fixed(0.62f, 0.4f, 0.14f);
        var disc = Shapes.Ellipsoid(new Vector3(0.042f, 0.006f, 0.042f), 6, 12, _ => spotPaint);
        foreach (var c in spots)
        {
            if (c.Z > 0.7f && MathF.Abs(c.X) < 0.6f)
                continue; // none over the face
            var normal = Vector3.Normalize(c / radii);
            var at = c * radii + new Vector3(0, 0, 0.04f) - normal * 0.002f;
            m.Append(disc, Matrix4x4.CreateFromQuaternion(Rotation(Vector3.UnitY, normal)) * Matrix4x4.CreateTranslation(at));
        }
        // Spikes over the back and sides, from a golden-angle spiral.
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        var spike = Shapes.Cone(0.024f, 0.09f, 5, t => Paint.MainShade(0.92f - 0.25f * t), rings: 1);
        for (var i = 0; i < 70; i++)
        {
            var y = 1 - (i + 0.5f) / 70f * 2f;
            var rr = MathF.Sqrt(1 - y * y);
            var d = new Vector3(MathF.Cos(golden * i) * rr, y, MathF.Sin(golden * i) * rr);
            if (d.Y < -0.35f || (d.Z > 0.75f && MathF.Abs(d.X) < 0.5f))
                continue; // none on the belly or over the face
            var at = d * radii * 0.97f + new Vector3(0, 0, 0.04f);
            var turn = Rotation(Vector3.UnitY, d);
            m.Append(spike, Matrix4x4.CreateTranslation(0, 0.045f, 0) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at));
        }
        // Tail fan and little side fins.
        m.Append(Shapes.Fin(new Vector3(0, 0, -0.26f), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(0.02f, -0.03f), new Vector2(0.02f, 0.03f), new Vector2(-0.14f, 0.12f), new Vector2(-0.17f, 0f), new Vector2(-0.14f, -0.12f) }, 0.025f, _ => Paint.MainShade(0.9f)));
        var side = Shapes.Fin(new Vector3(0.27f, -0.02f, 0.06f), Vector3.Normalize(new Vector3(1, 0, -0.6f)), Vector3.UnitY,
            new[] { new Vector2(0, -0.04f), new Vector2(0.1f, -0.06f), new Vector2(0.12f, 0.04f), new Vector2(0, 0.04f) }, 0.02f, _ => Paint.MainShade(0.9f));
        BothSides(m, side);
        var eye = new MeshData();
        Eye(eye, new Vector3(0.13f, 0.12f, 0.27f), 0.075f, new Vector3(0.45f, 0.15f, 0.9f), detail);
        BothSides(m, eye);
        m.Append(Shapes.Torus(0.04f, 0.018f, 16, 8, (_, _) => Paint.Fixed(1f, 0.55f, 0.45f)), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -0.06f, 0.355f));
        m.Append(Shapes.Sphere(0.026f, 6, 8, MouthDark), Matrix4x4.CreateTranslation(0, -0.06f, 0.355f));
        BothSides(m, new MeshData().Append(Cheek(new Vector3(0.014f, 0.024f, 0.03f), detail), Matrix4x4.CreateTranslation(0.2f, 0.0f, 0.27f)));
        return FitLength(m);
    }

    /// <summary>Skin 5, a little whale: a plump body with a pleated pale belly, broad flukes, flippers and a long smile.</summary>
    public static MeshData Whale(Detail detail = Detail.Full)
    {
        var m = new MeshData();
        const float z0 = -0.4f, z1 = 0.46f;
        float Radius(float t) => 0.235f * Profile(t, 0.68f, 0.85f, 0.42f) + 0.02f * (1 - t);
        Paint BodyPaint(float t, float a, Vector3 p)
        {
            var s = MathF.Sin(a);
            if (s < -0.35f)
            {
                // Pleats along the belly.
                var pleat = MathF.Cos(a * 26f) > 0.55f ? 0.82f : 1f;
                return Paint.SecondShade(pleat);
            }
            return BellyPaint(a, -0.5f, 0.2f);
        }
        m.Append(Shapes.Lathe(z0, z1, 22, 22, Radius, new Vector2(1.06f, 0.92f), BodyPaint, t => new Vector2(0, 0.035f * t)));
        // Flukes: flat, spread sideways at the tail.
        var fluke = Shapes.Fin(new Vector3(0, 0.01f, z0 + 0.03f), Vector3.UnitX, -Vector3.UnitZ,
            new[] { new Vector2(0, -0.04f), new Vector2(0.05f, 0.0f), new Vector2(0.2f, 0.09f), new Vector2(0.19f, 0.14f), new Vector2(0.0f, 0.07f) }, 0.03f, _ => Paint.Main);
        BothSides(m, fluke);
        var flipper = Shapes.Ellipsoid(new Vector3(0.12f, 0.02f, 0.05f), 8, 12, _ => Paint.MainShade(0.95f));
        BothSides(m, new MeshData().Append(flipper, Matrix4x4.CreateTranslation(0.1f, 0, 0) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0.19f, -0.09f, 0.12f)));
        var eye = new MeshData();
        Eye(eye, new Vector3(0.19f, 0.0f, 0.27f), 0.045f, new Vector3(0.85f, 0.05f, 0.5f), detail);
        BothSides(m, eye);
        // The smile runs along both sides of the head.
        m.Append(Line(new Vector3(-0.19f, -0.07f, 0.22f), new Vector3(0, -0.17f, 0.56f), new Vector3(0.19f, -0.07f, 0.22f), 0.009f, MouthDark, detail, segments: 18));
        BothSides(m, new MeshData().Append(Cheek(new Vector3(0.012f, 0.022f, 0.03f), detail), Matrix4x4.CreateTranslation(0.2f, -0.06f, 0.3f)));
        m.Append(Shapes.Ellipsoid(new Vector3(0.03f, 0.012f, 0.02f), 6, 8, _ => Paint.MainShade(0.45f)), Matrix4x4.CreateTranslation(0, 0.245f, 0.12f));
        return FitLength(m);
    }

    /// <summary>Food: a bright little striped fish with a fan tail, seen side on; the tail end is at −z so a wag can move it.</summary>
    public static MeshData Fish(Detail detail = Detail.Full)
    {
        var m = new MeshData();
        const float z0 = -0.32f, z1 = 0.4f;
        Paint Stripes(float t, float a, Vector3 p)
        {
            // Bands of the second tint, each with a dark rim.
            foreach (var band in new[] { 0.28f, 0.58f, 0.85f })
            {
                var d = MathF.Abs(t - band);
                if (d < 0.055f)
                    return Paint.Second;
                if (d < 0.075f)
                    return Paint.Fixed(0.1f, 0.08f, 0.08f);
            }
            return Paint.Main;
        }
        m.Append(Shapes.Lathe(z0, z1, 24, 14, t => 0.24f * Profile(t, 0.55f, 0.7f, 0.55f) + 0.02f * (1 - t), new Vector2(0.5f, 1f), Stripes));
        m.Append(Shapes.Fin(new Vector3(0, 0, z0 + 0.02f), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(0.02f, -0.04f), new Vector2(0.02f, 0.04f), new Vector2(-0.2f, 0.2f), new Vector2(-0.26f, 0f), new Vector2(-0.2f, -0.2f) }, 0.02f,
            p => p.X < -0.16f ? Paint.Fixed(0.1f, 0.08f, 0.08f) : Paint.Main));
        m.Append(Shapes.Fin(new Vector3(0, 0.2f, 0), Vector3.UnitZ, Vector3.UnitY,
            new[] { new Vector2(-0.14f, 0), new Vector2(0.12f, 0), new Vector2(0.0f, 0.1f), new Vector2(-0.1f, 0.08f) }, 0.02f, _ => Paint.Main));
        var side = Shapes.Fin(new Vector3(0.1f, -0.05f, 0.12f), Vector3.Normalize(new Vector3(0.5f, -0.3f, -1)), Vector3.UnitY,
            new[] { new Vector2(0, -0.03f), new Vector2(0.1f, -0.05f), new Vector2(0.12f, 0.02f), new Vector2(0, 0.03f) }, 0.015f, _ => Paint.Main);
        BothSides(m, side);
        var eye = new MeshData();
        Eye(eye, new Vector3(0.085f, 0.05f, 0.27f), 0.055f, new Vector3(0.9f, 0.05f, 0.4f), detail);
        BothSides(m, eye);
        m.Append(Line(new Vector3(-0.035f, -0.05f, 0.385f), new Vector3(0, -0.07f, 0.405f), new Vector3(0.035f, -0.05f, 0.385f), 0.008f, MouthDark, detail));
        return FitLength(m);
    }

    /// <summary>
    /// The tutorial's pointer: a chubby white cartoon glove with its index finger out along +z, the other three
    /// curled under the fist, the thumb tucked along the palm (−y) and a rolled cuff, open at the arm's end, with a
    /// band of the second colour round its rim. The back of the hand (+y) carries three stitch lines, and the glove
    /// shades darker towards the palm, so that turned with its back to the camera it reads as a sticker-like hand
    /// with a soft rim. About 1,400 triangles.
    /// </summary>
    public static MeshData Hand()
    {
        var m = new MeshData();
        var glove = Paint.Main;
        var palm = new Vector3(0.3f, 0.17f, 0.26f);

        // The fist: an ellipsoid, a little wider at the knuckles than at the wrist.
        m.Append(Shapes.Ellipsoid(palm, 8, 12, _ => glove, p => new Vector3(p.X * (1f + 0.1f * p.Z / palm.Z), p.Y, p.Z)));
        // The index finger: short, fat and slightly tapered, as cartoon fingers are; its root is inside the fist.
        m.Append(HandFinger(new Vector3(0.17f, 0.03f, 0.1f), new Vector3(0.18f, 0.04f, 0.34f), new Vector3(0.17f, 0.02f, 0.6f), 0.11f, 0.1f, glove, roundRoot: false));
        // Middle, ring and little fingers: knuckles along the front of the fist, curled back under the palm.
        for (var k = 0; k < 3; k++)
        {
            var x = 0.03f - k * 0.115f;
            var r = 0.088f - k * 0.008f;
            m.Append(HandFinger(new Vector3(x, 0.06f, 0.12f), new Vector3(x, 0.07f, 0.35f - k * 0.02f), new Vector3(x, -0.1f, 0.24f - k * 0.02f), r, r * 0.95f, glove, roundRoot: false));
        }
        // The thumb, from the heel of the hand across the curled fingers on the palm side.
        m.Append(HandFinger(new Vector3(0.25f, -0.05f, -0.1f), new Vector3(0.38f, -0.08f, 0.13f), new Vector3(0.15f, -0.15f, 0.25f), 0.092f, 0.085f, glove, roundRoot: true));
        // The wrist, the cuff bulging a little wider than the hand, its coloured rim and the dark inside of it.
        m.Append(Shapes.Lathe(-0.34f, -0.14f, 1, 12, _ => 0.2f, new Vector2(1f, 0.7f), (_, _, _) => glove));
        m.Append(Shapes.Lathe(-0.5f, -0.3f, 4, 14, t => 0.28f + 0.035f * MathF.Sin(t * MathF.PI), new Vector2(1f, 0.72f), (_, _, _) => glove));
        m.Append(Shapes.Torus(0.27f, 0.035f, 14, 5, (_, _) => Paint.Second),
            Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(1f, 0.72f, 1f) * Matrix4x4.CreateTranslation(0, 0, -0.5f));
        m.Append(Shapes.Lathe(-0.505f, -0.49f, 1, 12, _ => 0.25f, new Vector2(1f, 0.72f), (_, _, _) => Paint.Fixed(0.2f, 0.3f, 0.45f)));
        // Stitches down the back of the hand, lying on the fist.
        var stitch = Paint.Fixed(0.55f, 0.62f, 0.76f);
        for (var k = -1; k <= 1; k++)
        {
            var x = k * 0.1f;
            float Top(float z) => palm.Y * MathF.Sqrt(MathF.Max(0f, 1f - x * x / (palm.X * palm.X) - z * z / (palm.Z * palm.Z))) + 0.004f;
            var path = Shapes.Curve(new Vector3(x, Top(-0.16f), -0.16f), new Vector3(x, Top(-0.04f) + 0.02f, -0.04f), new Vector3(x, Top(0.08f), 0.08f), 4);
            m.Append(Shapes.Tube(path, _ => 0.01f, 4, (_, _) => stitch, roundEnds: false));
        }
        ShadeTowardsPalm(m);
        return FitLength(m);
    }

    /// <summary>A glove's finger: a tapering tube along a curve with a rounded tip (and root, where it shows).</summary>
    private static MeshData HandFinger(Vector3 knuckle, Vector3 bend, Vector3 tip, float root, float end, Paint paint, bool roundRoot)
    {
        var path = Shapes.Curve(knuckle, bend, tip, 4);
        var finger = Shapes.Tube(path, t => root + (end - root) * t, 8, (_, _) => paint, roundEnds: false);
        finger.Append(Shapes.Ellipsoid(new Vector3(end), 4, 8, _ => paint), Matrix4x4.CreateTranslation(tip));
        if (roundRoot)
            finger.Append(Shapes.Ellipsoid(new Vector3(root), 4, 8, _ => paint), Matrix4x4.CreateTranslation(knuckle));
        return finger;
    }

    /// <summary>Darkens the tinted glove from its back (+y) towards its palm, so that its edges show a soft darker rim.</summary>
    private static void ShadeTowardsPalm(MeshData m)
    {
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Paints[i];
            if (p.A == Paint.NoTint)
                continue;
            var t = Math.Clamp((m.Normals[i].Y + 0.35f) / 1.05f, 0f, 1f);
            var k = 0.74f + 0.26f * t * t * (3 - 2 * t);
            m.Paints[i] = p with { R = (byte)(p.R * k), G = (byte)(p.G * k), B = (byte)(p.B * k) };
        }
    }

    /// <summary>The shortest turn from one direction to another.</summary>
    private static Quaternion Rotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.9999f)
            return Quaternion.Identity;
        if (d < -0.9999f)
            return Quaternion.CreateFromAxisAngle(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(d)));
    }
}
