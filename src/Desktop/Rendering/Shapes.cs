using System.Numerics;

namespace ReefBounce.Desktop.Rendering;

/// <summary>Vertex builders for the procedural models: lathes, ellipsoids, tubes along paths, fins, boxes, lumps.</summary>
internal static class Shapes
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// A surface from a grid of points: row i runs along the surface, column j round it, and the outside is the side
    /// that cross(along j, along i) points to. Normals come from the triangles.
    /// </summary>
    public static MeshData Surface(int rows, int cols, Func<int, int, (Vector3 Position, Paint Paint)> at)
    {
        var m = new MeshData();
        for (var i = 0; i <= rows; i++)
        {
            for (var j = 0; j <= cols; j++)
            {
                var (p, paint) = at(i, j);
                m.Add(p, Vector3.UnitY, new Vector2((float)j / cols, (float)i / rows), paint);
            }
        }
        var stride = cols + 1;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                m.Triangle(a, b, c);
                m.Triangle(b, d, c);
            }
        }
        return m.SmoothNormals();
    }

    /// <summary>
    /// A body turned round the z axis from <paramref name="z0"/> (t = 0) to <paramref name="z1"/> (t = 1): its radius,
    /// its cross-section stretched by <paramref name="scale"/>, its centre line moved by <paramref name="centre"/>.
    /// The paint gets t, the angle round (0 at +x, a quarter turn at +y) and the point. Ends with a radius are capped.
    /// </summary>
    public static MeshData Lathe(float z0, float z1, int rings, int slices, Func<float, float> radius, Vector2 scale,
        Func<float, float, Vector3, Paint> paint, Func<float, Vector2>? centre = null)
    {
        Vector3 Point(float t, float angle)
        {
            var r = radius(t);
            var c = centre?.Invoke(t) ?? Vector2.Zero;
            return new Vector3(c.X + MathF.Cos(angle) * r * scale.X, c.Y + MathF.Sin(angle) * r * scale.Y, z0 + (z1 - z0) * t);
        }
        var m = Surface(rings, slices, (i, j) =>
        {
            var t = (float)i / rings;
            var angle = Tau * j / slices;
            var p = Point(t, angle);
            return (p, paint(t, angle, p));
        });
        if (radius(0f) > 1e-4f)
            Cap(m, slices, a => Point(0f, a), a => paint(0f, a, Point(0f, a)), -Vector3.UnitZ);
        if (radius(1f) > 1e-4f)
            Cap(m, slices, a => Point(1f, a), a => paint(1f, a, Point(1f, a)), Vector3.UnitZ);
        return m;
    }

    /// <summary>A flat cap over a ring of points (counter-clockwise round +z at increasing angle) facing <paramref name="normal"/>.</summary>
    private static void Cap(MeshData m, int slices, Func<float, Vector3> ring, Func<float, Paint> paint, Vector3 normal)
    {
        var centre = Vector3.Zero;
        for (var j = 0; j < slices; j++)
            centre += ring(Tau * j / slices);
        centre /= slices;
        var c = m.Add(centre, normal, new Vector2(0.5f, 0.5f), paint(0f));
        var first = m.VertexCount;
        for (var j = 0; j <= slices; j++)
        {
            var a = Tau * j / slices;
            m.Add(ring(a), normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), paint(a));
        }
        for (var j = 0; j < slices; j++)
        {
            if (normal.Z > 0)
                m.Triangle(c, first + j, first + j + 1);
            else
                m.Triangle(c, first + j + 1, first + j);
        }
    }

    /// <summary>An ellipsoid with its poles on ±z; the paint gets the unit direction of each point.</summary>
    public static MeshData Ellipsoid(Vector3 radii, int rings, int slices, Func<Vector3, Paint> paint, Func<Vector3, Vector3>? shape = null)
    {
        return Surface(rings, slices, (i, j) =>
        {
            var theta = MathF.PI * i / rings; // 0 at −z, π at +z
            var angle = Tau * j / slices;
            var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(angle), MathF.Sin(theta) * MathF.Sin(angle), -MathF.Cos(theta));
            var p = dir * radii;
            if (shape != null)
                p = shape(p);
            return (p, paint(dir));
        });
    }

    public static MeshData Sphere(float radius, int rings, int slices, Paint paint) =>
        Ellipsoid(new Vector3(radius), rings, slices, _ => paint);

    /// <summary>
    /// A tube along a path of points with the radius at each share t of the path (0 at the first point, 1 at the
    /// last), its rings kept from twisting. Ends with a radius get a rounded cap when <paramref name="roundEnds"/>, a
    /// ball of <paramref name="endRings"/> rings; a start buried in a thicker part (<paramref name="startBuried"/>) gets none.
    /// </summary>
    public static MeshData Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, int slices, Func<float, float, Paint> paint, bool roundEnds = true, int endRings = 4, bool startBuried = false)
    {
        var n = path.Count;
        var tangents = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var d = path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)];
            tangents[i] = Vector3.Normalize(d);
        }
        var normals = new Vector3[n];
        var seed = MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        normals[0] = Vector3.Normalize(Vector3.Cross(seed, tangents[0]));
        for (var i = 1; i < n; i++)
        {
            var v = normals[i - 1] - Vector3.Dot(normals[i - 1], tangents[i]) * tangents[i];
            normals[i] = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : normals[i - 1];
        }
        var m = Surface(n - 1, slices, (i, j) =>
        {
            var t = n == 1 ? 0f : (float)i / (n - 1);
            var angle = Tau * j / slices;
            var n1 = normals[i];
            var n2 = Vector3.Cross(tangents[i], n1);
            var p = path[i] + radius(t) * (MathF.Cos(angle) * n1 + MathF.Sin(angle) * n2);
            return (p, paint(t, angle));
        });
        if (roundEnds)
        {
            if (radius(0f) > 1e-4f && !startBuried)
                m.Append(Ellipsoid(new Vector3(radius(0f)), endRings, slices, _ => paint(0f, 0f)), Matrix4x4.CreateTranslation(path[0]));
            if (radius(1f) > 1e-4f)
                m.Append(Ellipsoid(new Vector3(radius(1f)), endRings, slices, _ => paint(1f, 0f)), Matrix4x4.CreateTranslation(path[n - 1]));
        }
        return m;
    }

    /// <summary>Points along a quadratic Bézier curve.</summary>
    public static Vector3[] Curve(Vector3 a, Vector3 control, Vector3 b, int segments)
    {
        var points = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var u = 1 - t;
            points[i] = u * u * a + 2 * u * t * control + t * t * b;
        }
        return points;
    }

    /// <summary>
    /// A thin flat fin: a convex outline given counter-clockwise in the plane spanned by <paramref name="u"/> and
    /// <paramref name="v"/> from <paramref name="origin"/>, with two faces and a rim.
    /// </summary>
    public static MeshData Fin(Vector3 origin, Vector3 u, Vector3 v, IReadOnlyList<Vector2> outline, float thickness, Func<Vector2, Paint> paint)
    {
        var m = new MeshData();
        var w = Vector3.Normalize(Vector3.Cross(u, v));
        var half = w * (thickness * 0.5f);
        var centre2 = Vector2.Zero;
        foreach (var p in outline)
            centre2 += p;
        centre2 /= outline.Count;
        Vector3 At(Vector2 p) => origin + u * p.X + v * p.Y;
        foreach (var side in new[] { 1, -1 })
        {
            var c = m.Add(At(centre2) + half * side, w * side, centre2, paint(centre2));
            var first = m.VertexCount;
            foreach (var p in outline)
                m.Add(At(p) + half * side, w * side, p, paint(p));
            for (var k = 0; k < outline.Count; k++)
            {
                var next = (k + 1) % outline.Count;
                if (side > 0)
                    m.Triangle(c, first + k, first + next);
                else
                    m.Triangle(c, first + next, first + k);
            }
        }
        for (var k = 0; k < outline.Count; k++)
        {
            var a = outline[k];
            var b = outline[(k + 1) % outline.Count];
            var edge = At(b) - At(a);
            var outward = Vector3.Normalize(Vector3.Cross(edge, w));
            var f0 = m.Add(At(a) + half, outward, a, paint(a));
            var b0 = m.Add(At(a) - half, outward, a, paint(a));
            var b1 = m.Add(At(b) - half, outward, b, paint(b));
            var f1 = m.Add(At(b) + half, outward, b, paint(b));
            m.Quad(f0, b0, b1, f1);
        }
        return m;
    }

    /// <summary>A box centred on the origin.</summary>
    public static MeshData Box(Vector3 size, Func<Vector3, Vector3, Paint> paint, float uvScale = 1f)
    {
        var m = new MeshData();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face so that cross(s, t) = n.
            var s = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t = Vector3.Cross(n, s);
            s = Vector3.Cross(t, n);
            var centre = n * h;
            var first = m.VertexCount;
            for (var k = 0; k < 4; k++)
            {
                var a = k == 0 || k == 3 ? -1f : 1f;
                var b = k < 2 ? -1f : 1f;
                var p = centre + s * (a * MathF.Abs(Vector3.Dot(s, h))) + t * (b * MathF.Abs(Vector3.Dot(t, h)));
                var uv = new Vector2(Vector3.Dot(p, s), Vector3.Dot(p, t)) * uvScale;
                m.Add(p, n, uv, paint(p, n));
            }
            m.Quad(first, first + 1, first + 2, first + 3);
        }
        return m;
    }

    /// <summary>A cylinder along y, centred, with caps.</summary>
    public static MeshData Cylinder(float radius, float height, int slices, Paint paint)
    {
        var m = Lathe(-height / 2, height / 2, 1, slices, _ => radius, Vector2.One, (_, _, _) => paint);
        FlattenSideNormals(m, radius);
        return m.Transform(Matrix4x4.CreateRotationX(-MathF.PI / 2));
    }

    /// <summary>A cone along y from its base at −height/2 to its tip at +height/2.</summary>
    public static MeshData Cone(float radius, float height, int slices, Func<float, Paint> paint, int rings = 4)
    {
        var m = Lathe(-height / 2, height / 2, rings, slices, t => radius * (1 - t), Vector2.One, (t, _, _) => paint(t));
        return m.Transform(Matrix4x4.CreateRotationX(-MathF.PI / 2));
    }

    /// <summary>A capsule along y, centred: total height <paramref name="height"/>, radius <paramref name="radius"/>.</summary>
    public static MeshData Capsule(float radius, float height, int slices, Paint paint)
    {
        var straight = MathF.Max(0f, height - 2 * radius) / 2;
        var m = Ellipsoid(new Vector3(radius), 17, slices, _ => paint, p => p + new Vector3(0, 0, p.Z >= 0 ? straight : -straight));
        return m.Transform(Matrix4x4.CreateRotationX(-MathF.PI / 2));
    }

    private static void FlattenSideNormals(MeshData m, float radius)
    {
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            var r = new Vector2(p.X, p.Y).Length();
            if (MathF.Abs(r - radius) < 1e-4f && MathF.Abs(m.Normals[i].Z) < 0.99f)
                m.Normals[i] = Vector3.Normalize(new Vector3(p.X, p.Y, 0));
        }
    }

    /// <summary>A ring round the y axis: <paramref name="major"/> to the centre of the tube, <paramref name="minor"/> its radius.</summary>
    public static MeshData Torus(float major, float minor, int segments, int sides, Func<float, float, Paint> paint)
    {
        var path = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = Tau * i / segments;
            path[i] = new Vector3(MathF.Cos(a) * major, 0, MathF.Sin(a) * major);
        }
        return Tube(path, _ => minor, sides, paint, roundEnds: false);
    }

    /// <summary>A flat plane facing +y, centred, with its texture coordinates in its own units times <paramref name="uvScale"/>.</summary>
    public static MeshData Plane(Vector2 size, int resX, int resZ, Paint paint, float uvScale = 1f)
    {
        var m = new MeshData();
        for (var i = 0; i <= resZ; i++)
        {
            for (var j = 0; j <= resX; j++)
            {
                var p = new Vector3((j / (float)resX - 0.5f) * size.X, 0, (i / (float)resZ - 0.5f) * size.Y);
                m.Add(p, Vector3.UnitY, new Vector2(p.X, p.Z) * uvScale, paint);
            }
        }
        for (var i = 0; i < resZ; i++)
        {
            for (var j = 0; j < resX; j++)
            {
                int a = i * (resX + 1) + j, b = a + 1, c = a + resX + 1, d = c + 1;
                // Seen from above, +x is to the right and +z up the page: a, c, d, b runs counter-clockwise round +y.
                m.Triangle(a, c, b);
                m.Triangle(b, c, d);
            }
        }
        return m;
    }

    /// <summary>A unit sphere made of triangles of nearly equal size (an icosahedron split <paramref name="splits"/> times).</summary>
    public static (List<Vector3> Points, List<int> Triangles) Icosphere(int splits)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++)
            points[i] = Vector3.Normalize(points[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (var s = 0; s < splits; s++)
        {
            var middle = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (middle.TryGetValue(key, out var found))
                    return found;
                points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                middle[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<int>(tris.Count * 4);
            for (var i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            tris = next;
        }
        // Make every triangle face away from the centre.
        for (var i = 0; i < tris.Count; i += 3)
        {
            var n = Vector3.Cross(points[tris[i + 1]] - points[tris[i]], points[tris[i + 2]] - points[tris[i]]);
            if (Vector3.Dot(n, points[tris[i]] + points[tris[i + 1]] + points[tris[i + 2]]) < 0)
                (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return (points, tris);
    }

    /// <summary>
    /// A lump: an icosphere whose points are moved by <paramref name="shape"/> (from the unit direction to the point),
    /// painted from the direction and the final point; smooth or faceted.
    /// </summary>
    public static MeshData Lump(int splits, Func<Vector3, Vector3> shape, Func<Vector3, Vector3, Paint> paint, bool faceted, float uvScale = 1f)
    {
        var (points, tris) = Icosphere(splits);
        var m = new MeshData();
        if (faceted)
        {
            for (var i = 0; i < tris.Count; i += 3)
            {
                var a = shape(points[tris[i]]);
                var b = shape(points[tris[i + 1]]);
                var c = shape(points[tris[i + 2]]);
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var ia = m.Add(a, n, Uv(a, n, uvScale), paint(points[tris[i]], a));
                var ib = m.Add(b, n, Uv(b, n, uvScale), paint(points[tris[i + 1]], b));
                var ic = m.Add(c, n, Uv(c, n, uvScale), paint(points[tris[i + 2]], c));
                m.Triangle(ia, ib, ic);
            }
            return m;
        }
        foreach (var d in points)
        {
            var p = shape(d);
            m.Add(p, d, Uv(p, d, uvScale), paint(d, p));
        }
        m.Indices.AddRange(tris);
        m.SmoothNormals();
        for (var i = 0; i < m.VertexCount; i++)
            m.Uvs[i] = Uv(m.Positions[i], m.Normals[i], uvScale);
        return m;
    }

    /// <summary>Texture coordinates from the two axes across the dominant one of the normal (a box projection).</summary>
    public static Vector2 Uv(Vector3 p, Vector3 n, float scale)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z)
            return new Vector2(p.X, p.Z) * scale;
        if (a.X >= a.Z)
            return new Vector2(p.Z, p.Y) * scale;
        return new Vector2(p.X, p.Y) * scale;
    }
}

/// <summary>Smooth value noise, repeatable from its seed.</summary>
internal static class Noise
{
    private static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static float Hash01(int a, int b = 0, int seed = 0) => Hash(a, b, 17, seed);

    /// <summary>Value noise in 0..1.</summary>
    public static float Value(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        var x00 = L(Hash(x0, y0, z0, seed), Hash(x0 + 1, y0, z0, seed), fx);
        var x10 = L(Hash(x0, y0 + 1, z0, seed), Hash(x0 + 1, y0 + 1, z0, seed), fx);
        var x01 = L(Hash(x0, y0, z0 + 1, seed), Hash(x0 + 1, y0, z0 + 1, seed), fx);
        var x11 = L(Hash(x0, y0 + 1, z0 + 1, seed), Hash(x0 + 1, y0 + 1, z0 + 1, seed), fx);
        return L(L(x00, x10, fy), L(x01, x11, fy), fz);
    }

    /// <summary>Fractal value noise in about −1..1.</summary>
    public static float Fbm(Vector3 p, int seed, int octaves = 3)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += (Value(p, seed + i * 31) * 2 - 1) * amp;
            norm += amp;
            amp *= 0.5f;
            p *= 2.03f;
        }
        return sum / norm;
    }
}
