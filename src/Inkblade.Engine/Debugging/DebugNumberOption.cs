using System.Globalization;

namespace Inkblade.Engine.Debugging;

/// <summary>A number changed by steps of its increment.</summary>
public sealed class DebugNumberOption : DebugOption
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;

    public DebugNumberOption(string category, string name, Func<float> get, Action<float> set, float step)
        : base(category, name)
    {
        _get = get;
        _set = set;
        Step = step;
    }

    public float Step { get; }
    public float Value => _get();

    /// <summary>Adds the increment <paramref name="steps"/> times (negative steps go down).</summary>
    public void Nudge(int steps)
    {
        // Rounded so that repeated 0.1 steps read 0.3, not 0.30000001.
        double next = (double)_get() + (double)Step * steps;
        _set((float)Math.Round(next, 5));
    }

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
