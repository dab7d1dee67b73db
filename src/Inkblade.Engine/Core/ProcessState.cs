namespace Inkblade.Engine.Core;

/// <summary>
/// Process-wide state (registries, caches, static events) registers a reset here; a new host resets it all,
/// so each host starts as a fresh process would.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resetters = new();

    /// <summary>Adds a reset step; call it from a static constructor so the step exists once per type.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Resetters) Resetters.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] steps;
        lock (Resetters) steps = Resetters.ToArray();
        foreach (var s in steps) s();
        Screen.Reset();
        Application.Reset();
        Input.Input.Reset();
    }
}
