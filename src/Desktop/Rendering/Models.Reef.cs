using System.Numerics;

namespace ReefBounce.Desktop.Rendering;

internal static partial class Models
{
    // ----- the primitives: each fills the unit cube -----

    public static MeshData Box() => Shapes.Box(Vector3.One, (_, _) => Paint.Main);

    public static MeshData Sphere() => Shapes.Sphere(0.5f, 16, 24, Paint.Main);

    public static MeshData Capsule() => Shapes.Capsule(0.25f, 1f, 20, Paint.Main);

    public static MeshData Cylinder() => Shapes.Cylinder(0.5f, 1f, 24, Paint.Main);

    public static MeshData Cone() => Shapes.Cone(0.5f, 1f, 24, _ => Paint.Main);

    public static MeshData Plane() => Shapes.Plane(Vector2.One, 1, 1, Paint.Main);

    public static MeshData Torus() => Shapes.Torus(0.375f, 0.125f, 32, 12, (_, _) => Paint.Main);

    /// <summary>
    /// A fishing net in the unit cube: a bag of rope knotted in diamonds, narrowing a little towards its foot, with a
    /// thick rope rim at the top and floats (the second colour) around it.
    /// </summary>
    public static MeshData Net()
    {
        const int strands = 14;
        const int steps = 12;
        const float rope = 0.014f;
        var m = new MeshData();
        static float Radius(float y) => 0.5f * (0.78f + 0.22f * MathF.Sqrt(Math.Clamp(y + 0.5f, 0f, 1f)));
        foreach (var turn in new[] { 1f, -1f })
        {
            for (var k = 0; k < strands; k++)
            {
                var path = new Vector3[steps + 1];
                for (var i = 0; i <= steps; i++)
                {
                    var t = (float)i / steps;
                    var y = 0.5f - t;
                    var a = 2f * MathF.PI * k / strands + turn * t * MathF.PI * 0.6f;
                    path[i] = new Vector3(MathF.Cos(a) * Radius(y), y, MathF.Sin(a) * Radius(y));
                }
                m.Append(Shapes.Tube(path, _ => rope, 4, (_, _) => Paint.MainShade(0.9f), roundEnds: false));
            }
        }
        m.Append(Shapes.Torus(Radius(0.5f), 0.035f, 40, 6, (_, _) => Paint.Main), Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        m.Append(Shapes.Torus(Radius(-0.5f), 0.02f, 40, 5, (_, _) => Paint.MainShade(0.85f)), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        for (var k = 0; k < 8; k++)
        {
            var a = 2f * MathF.PI * (k + 0.5f) / 8;
            m.Append(Shapes.Ellipsoid(new Vector3(0.06f, 0.045f, 0.06f), 6, 10, _ => Paint.Second),
                Matrix4x4.CreateTranslation(MathF.Cos(a) * Radius(0.5f), 0.53f, MathF.Sin(a) * Radius(0.5f)));
        }
        return m;
    }

    public static MeshData Bubble() => Shapes.Sphere(0.5f, 10, 14, Paint.Main);

    // ----- stone -----

    /// <summary>A lumpy low-poly stone filling the unit cube, flat underneath, mossy (second tint) on top.</summary>
    public static MeshData Rock(int variant)
    {
        var seed = 101 + variant * 7;
        var m = Shapes.Lump(1, d =>
        {
            var bump = 1f + 0.28f * Noise.Fbm(d * 1.6f + new Vector3(variant * 3.1f), seed, 3);
            var p = d * bump;
            if (p.Y < -0.45f)
                p.Y = -0.45f - (p.Y + 0.45f) * 0.15f;
            return p;
        }, (_, p) => Paint.MainShade(0.82f + 0.3f * Noise.Value(p * 3f, seed + 5)), faceted: false, uvScale: 0.5f);
        MossOnTop(m, seed);
        return FitCube(m);
    }

    /// <summary>Paints upward faces with the second tint (moss, algae), patchily.</summary>
    private static void MossOnTop(MeshData m, int seed)
    {
        for (var i = 0; i < m.VertexCount; i++)
        {
            var n = m.Normals[i];
            var patch = Noise.Value(m.Positions[i] * 2.2f, seed + 9);
            var t = Math.Clamp((n.Y - 0.6f) / 0.3f, 0f, 1f) * (patch > 0.55f ? 0.85f : 0.15f);
            if (t > 0.05f)
            {
                var k = m.Paints[i].R / 255f;
                m.Paints[i] = Paint.Blend(1f - t, k);
            }
        }
    }

    /// <summary>Scales and moves a model to fill the unit cube (−0.5..0.5 on every axis).</summary>
    private static MeshData FitCube(MeshData m)
    {
        var (min, max) = m.Bounds();
        var size = Vector3.Max(max - min, new Vector3(1e-4f));
        var centre = (min + max) * 0.5f;
        return m.Transform(Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(Vector3.One / size));
    }

    /// <summary>
    /// A wall of stacked stones filling a box of the given size in world units: rows of lumpy boulders, laid like
    /// bricks along the wall's long side over a dark core, mossy on top. Stones keep their size however long the wall.
    /// </summary>
    public static MeshData StoneWall(Vector3 size, int variant)
    {
        var m = new MeshData();
        // Work along x: a wall that is long in z is built turned.
        var alongZ = size.Z > size.X;
        var length = alongZ ? size.Z : size.X;
        var thick = alongZ ? size.X : size.Z;
        var height = size.Y;
        var seed = 500 + variant * 13;
        m.Append(Shapes.Box(new Vector3(length - 0.1f, height - 0.1f, thick * 0.9f), (_, _) => Paint.MainShade(0.55f), 0.5f));

        var rows = Math.Max(1, (int)MathF.Round(height / 1.4f));
        var rowHeight = height / rows;
        var stone = MathF.Max(0.8f, MathF.Min(1.6f, rowHeight * 1.05f));
        var k = 0;
        for (var row = 0; row < rows; row++)
        {
            var y = -height / 2 + rowHeight * (row + 0.5f);
            var count = Math.Max(1, (int)MathF.Round(length / stone));
            var step = length / count;
            var shift = row % 2 == 0 ? 0f : step * 0.5f;
            for (var i = 0; i <= count; i++)
            {
                var x = -length / 2 + shift + step * i;
                if (x > length / 2 + 0.01f)
                    continue;
                k++;
                var h = Noise.Hash01(k, row, seed);
                var radii = new Vector3(step * (0.62f + 0.12f * h), rowHeight * (0.6f + 0.1f * Noise.Hash01(k, 3, seed)), thick * 0.5f + 0.04f + 0.05f * h);
                var atEnd = i == 0 || x + step > length / 2 + 0.01f;
                if (atEnd)
                    radii.X *= 0.75f;
                var lumpSeed = seed + k * 3;
                var boulder = Shapes.Lump(1, d =>
                {
                    var bump = 1f + 0.22f * Noise.Fbm(d * 1.8f + new Vector3(k * 1.7f), lumpSeed, 2);
                    var p = d * bump;
                    // Squarer than a ball, so the stones sit on each other.
                    p = new Vector3(MathF.Sign(p.X) * MathF.Pow(MathF.Abs(p.X), 0.8f), MathF.Sign(p.Y) * MathF.Pow(MathF.Abs(p.Y), 0.75f), MathF.Sign(p.Z) * MathF.Pow(MathF.Abs(p.Z), 0.9f));
                    return p * radii;
                }, (_, _) => Paint.MainShade(0.85f + 0.3f * Noise.Hash01(k, 7, seed)), faceted: false, uvScale: 0.45f);
                var clampX = Math.Clamp(x, -length / 2 + radii.X * 0.7f, length / 2 - radii.X * 0.7f);
                m.Append(boulder, Matrix4x4.CreateTranslation(clampX, y + (h - 0.5f) * 0.08f, 0));
            }
        }
        DropHidden(m, new Vector3(length - 0.1f, height - 0.1f, thick * 0.9f) * 0.5f - new Vector3(0.02f), -height / 2);
        MossOnTop(m, seed);
        if (alongZ)
            m.Transform(Matrix4x4.CreateRotationY(MathF.PI / 2));
        return m;
    }

    /// <summary>
    /// Drops the triangles nobody can see: those wholly inside the wall's opaque core (a box of the given half size
    /// round the origin) and those wholly under the sand.
    /// </summary>
    private static void DropHidden(MeshData m, Vector3 coreHalf, float floorY)
    {
        bool Inside(Vector3 p) => MathF.Abs(p.X) < coreHalf.X && MathF.Abs(p.Y) < coreHalf.Y && MathF.Abs(p.Z) < coreHalf.Z;
        var kept = new List<int>(m.Indices.Count);
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            if (Inside(a) && Inside(b) && Inside(c))
                continue;
            if (a.Y < floorY && b.Y < floorY && c.Y < floorY)
                continue;
            kept.Add(m.Indices[i]);
            kept.Add(m.Indices[i + 1]);
            kept.Add(m.Indices[i + 2]);
        }
        m.Indices.Clear();
        m.Indices.AddRange(kept);
        m.Compact();
    }

    // ----- the sea floor -----

    /// <summary>Half the size of the flat sand bed in the middle of the floor, where the stage lies.</summary>
    public static readonly Vector2 FloorBed = new(13f, 29f);

    /// <summary>How high the sand stands at a point of the floor (its own units, the bed at 0).</summary>
    public static float FloorHeight(float x, float z)
    {
        var bx = MathF.Max(0f, MathF.Abs(x) - FloorBed.X);
        var bz = MathF.Max(0f, MathF.Abs(z) - FloorBed.Y);
        var away = MathF.Sqrt(bx * bx + bz * bz);
        var rise = MathF.Min(away * 0.22f, 5f) * MathF.Min(1f, away / 6f);
        var dunes = Noise.Fbm(new Vector3(x * 0.06f, 0, z * 0.06f), 77, 3) * MathF.Min(away, 10f) * 0.18f;
        var ripples = MathF.Sin(x * 0.9f + MathF.Sin(z * 0.35f) * 1.5f) * 0.03f;
        return rise + dunes + ripples;
    }

    /// <summary>
    /// The sandy floor, of the given size in world units with its bed at the object's origin: flat in the middle
    /// (<see cref="FloorBed"/>) with fine ripples, rising into dunes round it; dense near the middle, sparse far out.
    /// Patches of the second tint (darker sand) lie about.
    /// </summary>
    public static MeshData SeaFloor(Vector3 size)
    {
        const int res = 72;
        var half = new Vector2(size.X, size.Z) * 0.5f;
        float Warp(float u) => MathF.Sign(u) * MathF.Pow(MathF.Abs(u), 1.9f);
        var m = new MeshData();
        for (var i = 0; i <= res; i++)
        {
            for (var j = 0; j <= res; j++)
            {
                var x = Warp(j / (float)res * 2 - 1) * half.X;
                var z = Warp(i / (float)res * 2 - 1) * half.Y;
                var y = FloorHeight(x, z);
                var patch = Noise.Fbm(new Vector3(x * 0.09f, 3, z * 0.09f), 21, 3);
                var t = Math.Clamp((patch + 0.05f) * 3f, 0f, 1f);
                m.Add(new Vector3(x, y, z), Vector3.UnitY, new Vector2(x, z) * 0.18f, Paint.Blend(1f - t * 0.8f, 0.97f + 0.05f * patch));
            }
        }
        for (var i = 0; i < res; i++)
        {
            for (var j = 0; j < res; j++)
            {
                int a = i * (res + 1) + j, b = a + 1, c = a + res + 1, d = c + 1;
                m.Triangle(a, c, b);
                m.Triangle(b, c, d);
            }
        }
        return m.SmoothNormals();
    }

    // ----- the goal -----

    /// <summary>
    /// The goal's coral gate, filling a box of the given size in world units: a knobbly arch over each of its two
    /// mouths (±z), joined over the top, with a pearl on each crown. It reads the same from either side, as the
    /// trigger does. Coral in the main tint, polka dots and horns in the second.
    /// </summary>
    public static MeshData GoalGate(Vector3 size)
    {
        var m = new MeshData();
        var w = size.X / 2f;
        var h = size.Y / 2f;
        var d = size.Z / 2f;
        Paint Dots(float t, float angle)
        {
            var spot = Noise.Value(new Vector3(t * 40f, angle * 2f, 0), 5);
            return spot > 0.72f ? Paint.Second : Paint.MainShade(0.9f + 0.15f * Noise.Value(new Vector3(t * 9f, angle, 1), 6));
        }
        float Knobbly(float t) => GateTube * (1f + 0.22f * MathF.Sin(t * 60f) * MathF.Sin(t * 23f + 1f));
        var front = GateArch(w, h, -d + GateTube + 0.05f);
        var back = GateArch(w, h, d - GateTube - 0.05f);
        m.Append(Shapes.Tube(front, Knobbly, 12, Dots));
        m.Append(Shapes.Tube(back, t => Knobbly(t + 0.3f), 12, Dots));
        // Ribs over the top join the two arches; both their ends lie inside the arches' thicker tubes, so they need no caps.
        foreach (var s in new[] { -0.6f, -0.2f, 0.2f, 0.6f })
        {
            var i = (int)MathF.Round((s + 1f) * 0.5f * (front.Length - 1));
            m.Append(Shapes.Tube(Shapes.Curve(front[i], (front[i] + back[i]) * 0.5f + new Vector3(0, 0.3f, 0), back[i], 6), _ => GateTube * 0.5f, 8, Dots, roundEnds: false));
        }
        // Little coral horns along both arches, growing from inside them, and a pearl on each crown.
        foreach (var (arch, z) in new[] { (front, -1f), (back, 1f) })
        {
            for (var i = 3; i < arch.Length - 3; i += 4)
            {
                var p = arch[i];
                var outward = Vector3.Normalize(new Vector3(p.X, p.Y + h * 0.4f, 0));
                m.Append(Shapes.Tube(Shapes.Curve(p, p + outward * 0.35f + new Vector3(0, 0.1f, 0.05f * z), p + outward * 0.55f + new Vector3(0, 0.25f, 0.1f * z), 5), t => 0.12f * (1 - t) + 0.05f, 6, (_, _) => Paint.Second, startBuried: true));
            }
            var crown = arch[arch.Length / 2];
            m.Append(Shapes.Sphere(0.38f, 10, 14, Paint.Fixed(0.97f, 0.94f, 1f)), Matrix4x4.CreateTranslation(crown + new Vector3(0, 0.42f, 0.05f * z)));
            m.Append(Shapes.Torus(0.33f, 0.11f, 16, 6, (_, _) => Paint.Second), Matrix4x4.CreateTranslation(crown + new Vector3(0, 0.12f, 0.05f * z)));
        }
        return m;
    }

    private const float GateTube = 0.34f;

    /// <summary>Where the sand lies under the goal, from its centre: the stages put goals on the creature's plane, 1.5 above the floor.</summary>
    private const float GoalFloor = -1.5f;

    /// <summary>The points of an arch across the gate's width at depth z, from its left foot over the top to its right.</summary>
    private static Vector3[] GateArch(float w, float h, float z)
    {
        var points = new Vector3[25];
        var top = h - GateTube;
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.PI * i / (points.Length - 1);
            var x = -MathF.Cos(a) * (w - GateTube);
            var y = -h + (top + h) * MathF.Pow(MathF.Sin(a), 0.7f);
            points[i] = new Vector3(x, y, z);
        }
        return points;
    }

    /// <summary>
    /// The goal's glow (box of the given size, world units), drawn see-through: a film across the middle of the
    /// gate, seen from both sides, and a bright pool on the sand between the arches that shows from above.
    /// </summary>
    public static MeshData GoalPortal(Vector3 size)
    {
        var w = size.X / 2f;
        var h = size.Y / 2f;
        var arch = GateArch(w, h, 0f);
        var m = new MeshData();
        var centre = m.Add(new Vector3(0, GoalFloor + (arch[arch.Length / 2].Y - GoalFloor) * 0.4f, 0), -Vector3.UnitZ, new Vector2(0.5f, 0.5f), Paint.Blend(1f));
        var first = m.VertexCount;
        foreach (var p in arch)
            m.Add(new Vector3(p.X * 0.96f, MathF.Max(p.Y, GoalFloor), 0), -Vector3.UnitZ, new Vector2(p.X, p.Y) * 0.2f, Paint.Blend(0f));
        for (var i = 0; i < arch.Length - 1; i++)
            m.Triangle(centre, first + i, first + i + 1);
        var back = new MeshData().Append(m, Matrix4x4.Identity);
        for (var i = 0; i < back.VertexCount; i++)
            back.Normals[i] = Vector3.UnitZ;
        for (var i = 0; i < back.Indices.Count; i += 3)
            (back.Indices[i + 1], back.Indices[i + 2]) = (back.Indices[i + 2], back.Indices[i + 1]);
        m.Append(back);
        // The pool: an oval on the sand, bright in the middle, fading to the second tint at its rim.
        const int n = 28;
        var pool = m.Add(new Vector3(0, GoalFloor + 0.05f, 0), Vector3.UnitY, Vector2.Zero, Paint.Blend(1f));
        var rim = m.VertexCount;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.PI * 2 * i / n;
            m.Add(new Vector3(MathF.Cos(a) * (w - GateTube), GoalFloor + 0.05f, MathF.Sin(a) * (size.Z / 2f)), Vector3.UnitY, Vector2.Zero, Paint.Blend(0f));
        }
        for (var i = 0; i < n; i++)
            m.Triangle(pool, rim + (i + 1) % n, rim + i);
        return m;
    }

    // ----- plants and floor dressing: they stand on their origin and grow up to y = 1 -----

    /// <summary>A tuft of seaweed blades, dark (second tint) at the foot and bright (main tint) at the tips.</summary>
    public static MeshData Seaweed(int variant)
    {
        var m = new MeshData();
        var seed = 300 + variant * 11;
        var blades = 4 + variant % 3;
        for (var b = 0; b < blades; b++)
        {
            var angle = MathF.PI * 2 * b / blades + Noise.Hash01(b, 1, seed) * 0.8f;
            var lean = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var root = lean * (0.06f + 0.06f * Noise.Hash01(b, 2, seed));
            var height = 0.55f + 0.45f * Noise.Hash01(b, 3, seed);
            var width = 0.07f + 0.04f * Noise.Hash01(b, 4, seed);
            var side = Vector3.Cross(Vector3.UnitY, lean);
            var path = new Vector3[13];
            for (var i = 0; i < path.Length; i++)
            {
                var t = i / (float)(path.Length - 1);
                var wave = MathF.Sin(t * 7f + b * 1.9f) * 0.05f * t;
                path[i] = root + lean * (0.25f * t * t) + side * wave + new Vector3(0, height * t, 0);
            }
            m.Append(Ribbon(path, t => width * MathF.Pow(1 - t, 0.5f) * (0.6f + 0.4f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f + 0.2f))), side, t => Paint.Blend(t)));
        }
        return m;
    }

    /// <summary>Tall kelp: a wavy stalk with leaves on alternating sides and little floats.</summary>
    public static MeshData Kelp(int variant)
    {
        var m = new MeshData();
        var seed = 900 + variant * 5;
        var path = new Vector3[16];
        for (var i = 0; i < path.Length; i++)
        {
            var t = i / (float)(path.Length - 1);
            path[i] = new Vector3(MathF.Sin(t * 4f + variant) * 0.06f, t, MathF.Cos(t * 3f + variant) * 0.04f);
        }
        m.Append(Shapes.Tube(path, t => 0.02f * (1 - t) + 0.008f, 6, (t, _) => Paint.Blend(t * 0.5f)));
        for (var i = 2; i < path.Length - 1; i += 2)
        {
            var t = i / (float)(path.Length - 1);
            var dir = i % 4 == 0 ? 1f : -1f;
            var angle = Noise.Hash01(i, 1, seed) * 0.8f;
            var outward = new Vector3(MathF.Cos(angle) * dir, 0.35f, MathF.Sin(angle) * dir);
            var leaf = Shapes.Curve(path[i], path[i] + outward * 0.12f, path[i] + outward * 0.24f + new Vector3(0, 0.12f, 0), 6);
            var side = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY) + new Vector3(0, 0.001f, 0));
            m.Append(Ribbon(leaf, u => 0.05f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 0.9f + 0.1f)), Vector3.Cross(side, outward), _ => Paint.Blend(0.55f + 0.45f * t)));
            m.Append(Shapes.Sphere(0.022f, 3, 5, Paint.SecondShade(1.2f)), Matrix4x4.CreateTranslation(path[i] + outward * 0.02f));
        }
        return m;
    }

    /// <summary>A flat two-sided strip along a path, <paramref name="width"/>(t) wide across <paramref name="across"/>.</summary>
    private static MeshData Ribbon(IReadOnlyList<Vector3> path, Func<float, float> width, Vector3 across, Func<float, Paint> paint)
    {
        var m = new MeshData();
        across = Vector3.Normalize(across);
        for (var side = 0; side < 2; side++)
        {
            var first = m.VertexCount;
            for (var i = 0; i < path.Count; i++)
            {
                var t = i / (float)(path.Count - 1);
                var half = across * width(t) * 0.5f;
                m.Add(path[i] - half, Vector3.UnitY, new Vector2(0, t), paint(t));
                m.Add(path[i] + half, Vector3.UnitY, new Vector2(1, t), paint(t));
            }
            for (var i = 0; i < path.Count - 1; i++)
            {
                int a = first + i * 2, b = a + 1, c = a + 2, d = a + 3;
                if (side == 0)
                {
                    m.Triangle(a, b, c);
                    m.Triangle(b, d, c);
                }
                else
                {
                    m.Triangle(a, c, b);
                    m.Triangle(b, c, d);
                }
            }
        }
        // Each side's normals from its own triangles (the two sides share places, so no smoothing across them).
        var normals = new Vector3[m.VertexCount];
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < m.VertexCount; i++)
            m.Normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return m;
    }

    /// <summary>Branching coral with round tips: the main tint, the tips in the second; or (odd variants) a round brain coral.</summary>
    public static MeshData Coral(int variant)
    {
        var m = new MeshData();
        var seed = 700 + variant * 17;
        if (variant % 2 == 1)
        {
            // Brain coral: a dome with winding grooves.
            var dome = Shapes.Lump(3, d =>
            {
                var p = d * new Vector3(0.5f, 0.5f, 0.5f);
                if (p.Y < 0)
                    p.Y *= 0.1f;
                var groove = MathF.Sin(d.X * 18f + MathF.Sin(d.Z * 9f) * 2.5f + variant) * 0.018f;
                return p + d * groove;
            }, (d, _) =>
            {
                var groove = MathF.Sin(d.X * 18f + MathF.Sin(d.Z * 9f) * 2.5f + variant);
                return groove < -0.4f ? Paint.SecondShade(0.9f) : Paint.MainShade(0.9f + 0.1f * groove);
            }, faceted: false);
            m.Append(dome);
            var (min, _) = m.Bounds();
            return m.Transform(Matrix4x4.CreateTranslation(0, -min.Y, 0));
        }
        void Branch(Vector3 from, Vector3 dir, float length, float radius, int depth, int id)
        {
            var to = from + dir * length;
            var bend = new Vector3(Noise.Hash01(id, 1, seed) - 0.5f, 0.3f, Noise.Hash01(id, 2, seed) - 0.5f) * length * 0.3f;
            var path = Shapes.Curve(from, (from + to) * 0.5f + bend, to, 3);
            var last = depth == 0;
            m.Append(Shapes.Tube(path, t => radius * (1 - 0.3f * t), 5, (t, _) => last && t > 0.75f ? Paint.Second : Paint.MainShade(0.85f + 0.15f * t), roundEnds: last));
            if (last)
                return;
            var children = depth == 2 ? 3 : 2;
            for (var c = 0; c < children; c++)
            {
                var a = MathF.PI * 2 * (c + Noise.Hash01(id, 4 + c, seed)) / children;
                var spread = 0.55f + 0.25f * Noise.Hash01(id, 9 + c, seed);
                var next = Vector3.Normalize(dir + new Vector3(MathF.Cos(a) * spread, 0.15f, MathF.Sin(a) * spread));
                Branch(to, next, length * 0.72f, radius * 0.7f, depth - 1, id * 4 + c + 1);
            }
        }
        Branch(Vector3.Zero, Vector3.UnitY, 0.45f, 0.085f, 2, 1);
        return FitPlant(m);
    }

    /// <summary>A sea fan: a flat fan of fine branches in the xy plane.</summary>
    public static MeshData FanCoral(int variant)
    {
        var m = new MeshData();
        var seed = 1200 + variant * 3;
        void Branch(Vector3 from, float angle, float length, float radius, int depth, int id)
        {
            var dir = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0);
            var to = from + dir * length;
            m.Append(Shapes.Tube(new[] { from, to }, _ => radius, 5, (_, _) => Paint.Blend(0.4f + 0.6f * (3 - depth) / 3f), roundEnds: false));
            if (depth == 0)
                return;
            var jitter = (Noise.Hash01(id, 1, seed) - 0.5f) * 0.25f;
            Branch(to, angle - 0.38f + jitter, length * 0.8f, radius * 0.75f, depth - 1, id * 2);
            Branch(to, angle + 0.38f + jitter, length * 0.8f, radius * 0.75f, depth - 1, id * 2 + 1);
        }
        Branch(Vector3.Zero, 0, 0.22f, 0.03f, 4, 1);
        // A see-through web between the branches would cost a sort; a fine lattice reads as a fan all the same.
        return FitPlant(m);
    }

    /// <summary>A scallop shell lying on the sand: ridged, fanned, the second tint on the ridges.</summary>
    public static MeshData Shell(int variant)
    {
        const int rings = 10, spokes = 24;
        var m = Shapes.Surface(rings, spokes, (i, j) =>
        {
            var r = i / (float)rings;
            var a = MathF.PI * (0.1f + 0.8f * j / spokes);
            var ridge = MathF.Cos(j * MathF.PI * 2 * 7 / spokes);
            var y = 0.25f * MathF.Sqrt(MathF.Max(0, 1 - r * r * 0.9f)) * MathF.Min(1f, r * 4f) + ridge * 0.025f * r;
            var p = new Vector3(MathF.Cos(a) * r * 0.5f, y, MathF.Sin(a) * r * 0.5f - 0.2f);
            return (p, ridge > 0.3f ? Paint.Second : Paint.MainShade(0.92f));
        });
        // Rings outwards and spokes round from +x towards +z: the outside, cross(round, out), faces up.
        _ = variant;
        return FitPlant(m);
    }

    /// <summary>A plump five-armed starfish lying on the sand, with bumps in the second tint.</summary>
    public static MeshData Starfish(int variant)
    {
        const int rings = 8, spokes = 60;
        var twist = variant * 0.4f;
        var m = Shapes.Surface(rings, spokes, (i, j) =>
        {
            var r = i / (float)rings;
            var a = MathF.PI * 2 * j / spokes + twist;
            var reach = 0.28f + 0.72f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * (a - twist))), 2.2f);
            var rr = r * reach * 0.5f;
            var y = 0.16f * MathF.Sqrt(MathF.Max(0, 1 - r * r)) * (0.5f + 0.5f * reach);
            var bump = (i % 2 == 0 && j % 3 == 0 && r > 0.2f && r < 0.9f) ? Paint.Second : Paint.Main;
            return (new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr), bump);
        });
        return FitPlant(m);
    }

    /// <summary>Moves and scales a plant so its foot is at the origin and it spans a unit cube above it (−0.5..0.5 across, 0..1 up).</summary>
    private static MeshData FitPlant(MeshData m)
    {
        var (min, max) = m.Bounds();
        var size = Vector3.Max(max - min, new Vector3(1e-4f));
        var span = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var foot = new Vector3((min.X + max.X) * 0.5f, min.Y, (min.Z + max.Z) * 0.5f);
        return m.Transform(Matrix4x4.CreateTranslation(-foot) * Matrix4x4.CreateScale(1f / span));
    }
}
