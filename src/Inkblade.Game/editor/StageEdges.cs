using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>
/// A stage's camera limits as the level file writes them (four points; the camera keeps its x between the x
/// ones and its z between the z ones).
/// </summary>
public readonly record struct StageEdges(Vector3 ZMax, Vector3 ZMin, Vector3 XMax, Vector3 XMin)
{
    public float MinX => XMin.X;
    public float MaxX => XMax.X;
    public float MinZ => ZMin.Z;
    public float MaxZ => ZMax.Z;

    /// <summary>The limits the shipped stages use round a camera point.</summary>
    public static StageEdges Around(Vector3 camera) => new(
        camera + new Vector3(0.6f, 0, 1.5f), camera + new Vector3(-0.6f, 0, -0.5f),
        camera + new Vector3(0.6f, 0, 0), camera + new Vector3(-0.6f, 0, 0));

    public StageEdges Moved(Vector3 delta) => new(Clean(ZMax + delta), Clean(ZMin + delta), Clean(XMax + delta), Clean(XMin + delta));

    // Hundredths, as a designer would write them: sums of tenths leave float dust behind.
    private static Vector3 Clean(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>The same limits with new bounds on the ground plane; the points' other parts stay as they were.</summary>
    public StageEdges WithBounds(float minX, float maxX, float minZ, float maxZ) => new(
        ZMax with { Z = maxZ }, ZMin with { Z = minZ }, XMax with { X = maxX }, XMin with { X = minX });
}
