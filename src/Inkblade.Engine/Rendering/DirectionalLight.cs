using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>Sunlight along its node's forward. The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 0.75f;

    protected override void OnEnable() => RenderRegistry.Of(Loop).Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Loop).Lights.Remove(this);
}
