namespace Inkblade.Engine.Core;

/// <summary>
/// The running loop's random generator (<see cref="GameLoop.Random"/>) for code without a node at hand.
/// Float draws include both ends; integer draws exclude the upper bound and return the lower when they are equal.
/// </summary>
public static class GameRandom
{
    private static RandomGenerator Generator => GameLoop.Current.Random;

    public static int CurrentSeed => Generator.CurrentSeed;

    public static void Seed(int seed) => Generator.Seed(seed);

    public static uint NextUInt() => Generator.NextUInt();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Generator.Value;

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => Generator.Range(a, b);

    /// <summary>An int in [a, b), b excluded; a when a = b. With b &lt; a, a value in (b, a].</summary>
    public static int Range(int a, int b) => Generator.Range(a, b);

    public static System.Numerics.Vector3 OnUnitSphere() => Generator.OnUnitSphere();

    public static System.Numerics.Vector3 InsideUnitSphere() => Generator.InsideUnitSphere();
}
