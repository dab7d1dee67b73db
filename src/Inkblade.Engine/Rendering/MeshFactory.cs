using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// Indexed primitive meshes, centred on the origin. Sizes are in world units; the segment counts keep figure
/// parts at 100–250 triangles, which software GL draws cheaply.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box with one set of vertices per face, so edges stay sharp.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Box", 24, 36);
        var half = size * 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var s = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var t = Vector3.Cross(s, n);
            var c = n * half;
            var ht = t * half;
            var hs = s * half;
            int i0 = b.Vertex(c - ht - hs, n, new Vector2(0, 0));
            b.Vertex(c + ht - hs, n, new Vector2(1, 0));
            b.Vertex(c - ht + hs, n, new Vector2(0, 1));
            b.Vertex(c + ht + hs, n, new Vector2(1, 1));
            b.Triangle(i0, i0 + 1, i0 + 2);
            b.Triangle(i0 + 1, i0 + 3, i0 + 2);
        }
        return b.Finish();
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 14, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        Span<Row> rows = stackalloc Row[rings + 1];
        for (int j = 0; j <= rings; j++) rows[j] = new Row(MathF.PI * j / rings, 0f);
        return Lathe("Sphere", radius, segments, rows);
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps (it is at least the diameter).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float offset = MathF.Max(0f, height * 0.5f - radius);
        Span<Row> rows = stackalloc Row[2 * (capRings + 1)];
        for (int j = 0; j <= capRings; j++)
        {
            rows[j] = new Row(MathF.PI * 0.5f * j / capRings, offset);
            rows[capRings + 1 + j] = new Row(MathF.PI * 0.5f * (1 + j / (float)capRings), -offset);
        }
        return Lathe("Capsule", radius, segments, rows);
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Cylinder", (segments + 1) * 2 + 2 * (segments + 1), segments * 12);
        float h = height * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float phi = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = i / (float)segments;
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 1));
            b.Vertex(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, bb = a + 2, c = a + 1, d = a + 3;
            b.Triangle(a, bb, c);
            b.Triangle(bb, d, c);
        }
        Cap(b, radius, h, segments, top: true);
        Cap(b, radius, -h, segments, top: false);
        return b.Finish();
    }

    /// <summary>A flat ring in XZ facing +Y, between the inner and the outer radius.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Ring", (segments + 1) * 2, segments * 6);
        for (int i = 0; i <= segments; i++)
        {
            float phi = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = i / (float)segments;
            b.Vertex(d * innerRadius, Vector3.UnitY, new Vector2(u, 0));
            b.Vertex(d * outerRadius, Vector3.UnitY, new Vector2(u, 1));
        }
        // Wound so that the face looks up: inner, next inner, outer turns towards +Y with this angle direction.
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, o = a + 1, na = a + 2, no = a + 3;
            b.Triangle(a, na, o);
            b.Triangle(o, na, no);
        }
        return b.Finish();
    }

    /// <summary>
    /// A flat crescent in XZ facing +Y: an arc of <paramref name="arcDegrees"/> centred on +Z at
    /// <paramref name="radius"/>, <paramref name="width"/> wide in the middle and thinning to a point at both tips.
    /// </summary>
    public static Mesh Crescent(float radius, float width, float arcDegrees, int segments = 24)
    {
        segments = Math.Max(2, segments);
        var b = new Builder("Crescent", (segments + 1) * 2, segments * 6);
        float arc = arcDegrees * Rotations.Deg2Rad;
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments;
            float phi = (u - 0.5f) * arc;
            var d = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            float half = 0.5f * width * MathF.Sin(MathF.PI * u);
            b.Vertex(d * (radius - half), Vector3.UnitY, new Vector2(u, 0));
            b.Vertex(d * (radius + half), Vector3.UnitY, new Vector2(u, 1));
        }
        // Angles grow from -X towards +X here, the other way round from the ring, so the winding flips too.
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, o = a + 1, na = a + 2, no = a + 3;
            b.Triangle(a, o, na);
            b.Triangle(o, no, na);
        }
        return b.Finish();
    }

    /// <summary>A flat plane in XZ facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        var b = new Builder("Plane", (n + 1) * (n + 1), n * n * 6);
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, bb = a + 1, c = a + n + 1, d = c + 1;
                b.Triangle(a, c, bb);
                b.Triangle(bb, c, d);
            }
        return b.Finish();
    }

    /// <summary>A quad in XY facing −Z, towards a camera that looks along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder("Quad", 4, 6);
        var n = -Vector3.UnitZ;
        b.Vertex(new Vector3(-width * 0.5f, -height * 0.5f, 0), n, new Vector2(0, 0));
        b.Vertex(new Vector3(width * 0.5f, -height * 0.5f, 0), n, new Vector2(1, 0));
        b.Vertex(new Vector3(-width * 0.5f, height * 0.5f, 0), n, new Vector2(0, 1));
        b.Vertex(new Vector3(width * 0.5f, height * 0.5f, 0), n, new Vector2(1, 1));
        b.Triangle(0, 2, 1);
        b.Triangle(1, 2, 3);
        return b.Finish();
    }

    private readonly record struct Row(float Theta, float YOffset);

    // Rows of a surface of revolution from the top (theta 0) down to the bottom (theta pi).
    private static Mesh Lathe(string name, float radius, int segments, ReadOnlySpan<Row> rows)
    {
        int cols = segments + 1;
        var b = new Builder(name, rows.Length * cols, (rows.Length - 1) * segments * 6);
        for (int j = 0; j < rows.Length; j++)
        {
            float st = MathF.Sin(rows[j].Theta), ct = MathF.Cos(rows[j].Theta);
            for (int i = 0; i <= segments; i++)
            {
                float phi = MathF.Tau * i / segments;
                var n = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
                b.Vertex(n * radius + new Vector3(0, rows[j].YOffset, 0), n,
                    new Vector2(i / (float)segments, 1f - j / (float)(rows.Length - 1)));
            }
        }
        for (int j = 0; j < rows.Length - 1; j++)
        {
            bool topPole = rows[j].Theta < 1e-5f;
            bool bottomPole = MathF.PI - rows[j + 1].Theta < 1e-5f;
            for (int i = 0; i < segments; i++)
            {
                int a = j * cols + i, bb = a + 1, c = a + cols, d = c + 1;
                // Triangles that collapse onto a pole add nothing.
                if (!topPole) b.Triangle(a, bb, c);
                if (!bottomPole) b.Triangle(bb, d, c);
            }
        }
        return b.Finish();
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float phi = MathF.Tau * i / segments;
            float cx = MathF.Cos(phi), sz = MathF.Sin(phi);
            b.Vertex(new Vector3(cx * radius, y, sz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + sz * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int p = centre + 1 + i;
            if (top) b.Triangle(centre, p + 1, p);
            else b.Triangle(centre, p, p + 1);
        }
    }

    private sealed class Builder(string name, int vertices, int indices)
    {
        private readonly Mesh _mesh = new(vertices, indices, dynamic: false, name);
        private int _v, _i;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _mesh.EnsureCapacity(_v + 1, _i);
            _mesh.Positions[_v] = p;
            _mesh.Normals[_v] = n;
            _mesh.Uvs[_v] = uv;
            return _v++;
        }

        public void Triangle(int a, int b, int c)
        {
            _mesh.EnsureCapacity(_v, _i + 3);
            _mesh.Indices[_i++] = (ushort)a;
            _mesh.Indices[_i++] = (ushort)b;
            _mesh.Indices[_i++] = (ushort)c;
        }

        public Mesh Finish()
        {
            _mesh.SetCounts(_v, _i);
            return _mesh;
        }
    }
}
