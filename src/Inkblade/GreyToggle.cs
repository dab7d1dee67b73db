using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.Rendering;

namespace Inkblade;

/// <summary>G fades the listed materials to grey and back over half a second of real time; M swaps the shadow kind.</summary>
public sealed class GreyToggle : Component
{
    private float _value;
    private bool _grey;

    public List<Material> Materials { get; set; } = new();
    public LineRenderer? Line { get; set; }

    /// <summary>Start faded to grey (lets a screenshot show the grey look without a key press).</summary>
    public bool StartGrey { get; set; }

    protected override void Start()
    {
        _grey = StartGrey;
        _value = StartGrey ? 1f : 0f;
    }

    public void Toggle() => _grey = !_grey;

    protected override void Update()
    {
        if (Loop.Input.GetKeyDown(Key.G)) Toggle();
        if (Loop.Input.GetKeyDown(Key.M)) Loop.RenderSettings.ShadowMaps = !Loop.RenderSettings.ShadowMaps;
        float target = _grey ? 1f : 0f;
        float step = Time.UnscaledDeltaTime * 2f;
        _value = _value < target ? MathF.Min(target, _value + step) : MathF.Max(target, _value - step);
        foreach (var m in Materials) m.SetFloat(Shaders.GreyScale, _value);
        if (Line is not null) Line.Material.SetFloat(Shaders.UnscaledTime, Time.UnscaledTime);
    }
}
