namespace Inkblade.Engine.Rendering;

/// <summary>
/// Coarser copies of the round generated meshes, for when they are small on screen. Software GL pays for every
/// triangle a figure sends, and a limb a few pixels wide looks the same with far fewer. A round outline cut into
/// n straight pieces falls inside the true curve by r·(1 − cos(π/n)) at most; the drawing pass lets a copy stand
/// in while that, in pixels, stays under <see cref="RenderSettings.CoarseMeshError"/>.
/// </summary>
internal static class CoarseMeshes
{
    // Fewer pieces around than this and a limb reads as a prism.
    private const int FewestAround = 5;
    // A ring shows the reach of something: it stays round.
    private const int FewestAroundRing = 16;
    // A copy has to save at least this share of the triangles of the level above it to be worth one.
    private const float Saving = 0.7f;

    /// <summary>Largest shortfall, as a share of the radius, of a circle cut into <paramref name="pieces"/>.</summary>
    public static float Shortfall(int pieces) => 1f - MathF.Cos(MathF.PI / Math.Max(3, pieces));

    public static void ForSphere(Mesh fine, float radius, int segments, int rings)
    {
        var chain = new Chain(fine, MathF.Max(Shortfall(segments), Shortfall(2 * rings)));
        for (int around = segments - 1; around >= FewestAround; around--)
        {
            // Half as many rows as pieces around keeps the outline as true from pole to pole as across.
            int down = Math.Clamp((around + 1) / 2, 2, rings);
            if (chain.Worth(2 * around * (down - 1), MathF.Max(Shortfall(around), Shortfall(2 * down))))
                chain.Add(MeshFactory.Sphere(radius, around, down), radius);
        }
    }

    public static void ForCapsule(Mesh fine, float radius, float height, int segments, int capRings)
    {
        var chain = new Chain(fine, MathF.Max(Shortfall(segments), Shortfall(4 * capRings)));
        for (int around = segments - 1; around >= FewestAround; around--)
        {
            // A cap's quarter circle cut as finely as the circle around.
            int cap = Math.Clamp((around + 3) / 4, 1, capRings);
            if (chain.Worth(4 * cap * around, MathF.Max(Shortfall(around), Shortfall(4 * cap))))
                chain.Add(MeshFactory.Capsule(radius, height, around, cap), radius);
        }
    }

    public static void ForCylinder(Mesh fine, float radius, float height, int segments)
    {
        var chain = new Chain(fine, Shortfall(segments));
        for (int around = segments - 1; around >= FewestAround; around--)
            if (chain.Worth(4 * around, Shortfall(around)))
                chain.Add(MeshFactory.Cylinder(radius, height, around), radius);
    }

    public static void ForRing(Mesh fine, float innerRadius, float outerRadius, int segments)
    {
        var chain = new Chain(fine, Shortfall(segments));
        for (int around = segments - 1; around >= FewestAroundRing; around--)
            if (chain.Worth(2 * around, Shortfall(around)))
                chain.Add(MeshFactory.Ring(innerRadius, outerRadius, around), outerRadius);
    }

    /// <summary>The levels made so far, finest first; a candidate is judged before it is built.</summary>
    private struct Chain(Mesh fine, float shortfall)
    {
        private Mesh _last = fine;
        private float _shortfall = shortfall;
        private float _candidate;

        public bool Worth(int triangles, float shortfall)
        {
            _candidate = shortfall;
            return triangles <= _last.TriangleCount * Saving && shortfall > _shortfall;
        }

        public void Add(Mesh mesh, float radius)
        {
            mesh.Name = _last.Name;
            _last.SetCoarser(mesh, radius, _candidate);
            _last = mesh;
            _shortfall = _candidate;
        }
    }
}
