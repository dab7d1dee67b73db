using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Objects;

/// <summary>
/// A bright crescent where the sword cut: it widens a little and fades out on real time, so it reads even while a
/// kill holds the world in slow motion. It plays whenever it is switched on, so a pooled copy flashes again.
/// </summary>
public sealed class SlashFlash : Component
{
    public float radius = 1f;
    public float width = 0.25f;
    public float arcDegrees = 150f;
    public Color color = Color.White;
    /// <summary>Seconds of real time from the flash to nothing.</summary>
    public float duration = 0.2f;
    public float startScale = 0.75f;
    public float endScale = 1.2f;

    private const float LongestStep = 1f / 30f;

    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private float _time;
    private bool _playing;

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        _mesh = MeshFactory.Crescent(radius, width, arcDegrees);
        // The arc's middle sits on the node, at the cut, so the flash grows out of it.
        var positions = _mesh.Positions;
        for (int i = 0; i < _mesh.VertexCount; i++) positions[i].Z -= radius;
        _mesh.RecalculateBounds();
        _mesh.MarkChanged();
        _renderer = GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.SharedMaterial = new Material(Shaders.Unlit, Node.Name) { Color = color, Blend = BlendMode.Transparent, DoubleSided = true };
        // A flash of light keeps its colour while the world fades to grey.
        _renderer.SharedMaterial.SetFloat(Shaders.GreyScale, 0f);
        _renderer.CastsBlobShadow = false;
    }

    protected override void OnEnable() => Play();

    public void Play()
    {
        _time = 0f;
        _playing = true;
        Apply(0f);
    }

    protected override void Update()
    {
        if (!_playing) return;
        // The frame of a kill is often a long one; it must not swallow the flash it starts.
        _time += MathF.Min(Time.UnscaledDeltaTime, LongestStep);
        float t = duration > 0f ? _time / duration : 1f;
        if (t >= 1f) _playing = false;
        Apply(MathF.Min(t, 1f));
    }

    private void Apply(float t)
    {
        if (_renderer is null) return;
        _renderer.Enabled = _playing;
        if (!_playing) return;
        float grow = 1f - (1f - t) * (1f - t);
        float scale = startScale + (endScale - startScale) * grow;
        Node.LocalScale = new Vector3(scale, 1f, scale);
        // Full strength for the first third, then out.
        float rest = MathF.Max(0f, t - 0.35f) / 0.65f;
        float fade = (1f - rest) * (1f - rest);
        _renderer.SharedMaterial!.Color = new Color(color.r, color.g, color.b, color.a * fade);
    }

    protected override void OnDestroy() => _mesh?.Release();
}
