using System.Numerics;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// A vertex's paint: its colour, and in alpha which tint of the renderer it takes: 255 the main colour, 128 the
/// second colour, 0 none (eyes, mouths: fixed colours). Values in between blend the neighbouring two, so a blade
/// of seaweed can run from the second colour at its foot to the main colour at its tip.
/// </summary>
internal readonly record struct Paint(byte R, byte G, byte B, byte A)
{
    public const byte MainTint = 255;
    public const byte SecondTint = 128;
    public const byte NoTint = 0;

    public static readonly Paint Main = new(255, 255, 255, MainTint);
    public static readonly Paint Second = new(255, 255, 255, SecondTint);

    public static Paint Fixed(float r, float g, float b) => new(ToByte(r), ToByte(g), ToByte(b), NoTint);

    /// <summary>The main tint, darkened or brightened by a factor (0..1 darkens).</summary>
    public static Paint MainShade(float k) => Shade(k, MainTint);

    public static Paint SecondShade(float k) => Shade(k, SecondTint);

    public static Paint Shade(float k, byte tint) { var v = ToByte(k); return new Paint(v, v, v, tint); }

    /// <summary>Between the second tint (t = 0) and the main tint (t = 1), shaded by k.</summary>
    public static Paint Blend(float t, float k = 1f)
    {
        var v = ToByte(k);
        return new Paint(v, v, v, (byte)(SecondTint + Math.Clamp(t, 0f, 1f) * (MainTint - SecondTint)));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

/// <summary>A mesh being built on the CPU: positions, normals, texture coordinates, paints and triangles (counter-clockwise outside).</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Paint> Paints = new();
    public readonly List<int> Indices = new();

    /// <summary>Second texture coordinates, only on merged meshes: how far each vertex sways and its phase.</summary>
    public List<Vector2>? Uvs2;

    public int VertexCount => Positions.Count;

    /// <summary>Lets the lists go of the room they grew into while the mesh was built (up to half of it): for a mesh kept for the whole run.</summary>
    public MeshData Kept()
    {
        Positions.TrimExcess();
        Normals.TrimExcess();
        Uvs.TrimExcess();
        Paints.TrimExcess();
        Indices.TrimExcess();
        Uvs2?.TrimExcess();
        return this;
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Paint paint)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Paints.Add(paint);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d of a quad given counter-clockwise.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds another mesh moved by a matrix (row vectors); a mirroring matrix keeps the outsides outside.</summary>
    public MeshData Append(MeshData other, Matrix4x4 m)
    {
        var start = VertexCount;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < other.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(other.Normals[i], normalMatrix);
            Add(Vector3.Transform(other.Positions[i], m), n.LengthSquared() > 0 ? Vector3.Normalize(n) : n, other.Uvs[i], other.Paints[i]);
        }
        var flip = m.GetDeterminant() < 0;
        for (var i = 0; i < other.Indices.Count; i += 3)
        {
            if (flip)
                Triangle(start + other.Indices[i], start + other.Indices[i + 2], start + other.Indices[i + 1]);
            else
                Triangle(start + other.Indices[i], start + other.Indices[i + 1], start + other.Indices[i + 2]);
        }
        return this;
    }

    public MeshData Append(MeshData other) => Append(other, Matrix4x4.Identity);

    /// <summary>Moves every vertex by a matrix (row vectors).</summary>
    public MeshData Transform(Matrix4x4 m)
    {
        var copy = new MeshData().Append(this, m);
        Clear();
        Append(copy);
        return this;
    }

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Paints.Clear();
        Indices.Clear();
    }

    /// <summary>Repaints every vertex from its position and normal.</summary>
    public MeshData Repaint(Func<Vector3, Vector3, Paint> paint)
    {
        for (var i = 0; i < VertexCount; i++)
            Paints[i] = paint(Positions[i], Normals[i]);
        return this;
    }

    /// <summary>
    /// Normals from the triangles, averaged over every vertex at the same place (so the seams of a lathe or a tube
    /// shade smoothly).
    /// </summary>
    public MeshData SmoothNormals()
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        var keys = new (int, int, int)[VertexCount];
        for (var i = 0; i < VertexCount; i++)
        {
            var p = Positions[i];
            keys[i] = ((int)MathF.Round(p.X * 2000f), (int)MathF.Round(p.Y * 2000f), (int)MathF.Round(p.Z * 2000f));
            sums.TryAdd(keys[i], Vector3.Zero);
        }
        for (var i = 0; i < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            sums[keys[a]] += n;
            sums[keys[b]] += n;
            sums[keys[c]] += n;
        }
        for (var i = 0; i < VertexCount; i++)
        {
            var n = sums[keys[i]];
            Normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return this;
    }

    /// <summary>Drops the vertices no triangle uses.</summary>
    public MeshData Compact()
    {
        var map = new int[VertexCount];
        Array.Fill(map, -1);
        var copy = new MeshData();
        foreach (var i in Indices)
        {
            if (map[i] >= 0)
                continue;
            map[i] = copy.Add(Positions[i], Normals[i], Uvs[i], Paints[i]);
        }
        for (var k = 0; k < Indices.Count; k++)
            Indices[k] = map[Indices[k]];
        Positions.Clear();
        Positions.AddRange(copy.Positions);
        Normals.Clear();
        Normals.AddRange(copy.Normals);
        Uvs.Clear();
        Uvs.AddRange(copy.Uvs);
        Paints.Clear();
        Paints.AddRange(copy.Paints);
        return this;
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
