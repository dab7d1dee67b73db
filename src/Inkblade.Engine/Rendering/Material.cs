using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// A shader with its values: colour, main texture with scale and offset, blending, and named float, colour and
/// texture properties. Renderers share a material unless one asks for its own instance.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private string _shader;

    /// <summary>A lit white material; designer data fills in the rest by name.</summary>
    public Material() : this(Shaders.Lit) { }

    public Material(string shader = Shaders.Lit, string name = "Material")
    {
        _shader = CheckShader(shader);
        Name = name;
    }

    /// <summary>A copy with the same values; changing it leaves the original alone.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name + " (Instance)";
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        RenderQueueOffset = source.RenderQueueOffset;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public string ShaderName
    {
        get => _shader;
        set => _shader = CheckShader(value);
    }

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw both faces (flat ribbons, quads seen from either side).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Among transparent objects at the same distance, higher draws later.</summary>
    public int RenderQueueOffset { get; set; }

    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>A fresh copy of this material (what a renderer's own material is made from).</summary>
    public Material Instance() => new(this);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The material's own value, else 0 (drawing falls back on the loop's global value, <see cref="RenderSettings.GetGlobalFloat"/>).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    internal bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") Color = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name) =>
        name == "_Color" ? Color : _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex") { MainTexture = texture; return; }
        if (texture is null) _textures.Remove(name);
        else _textures[name] = texture;
    }

    public Texture? GetTexture(string name) =>
        name == "_MainTex" ? MainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    private static string CheckShader(string shader)
    {
        if (Shaders.IsKnown(shader)) return shader;
        Log.Warning($"unknown shader '{shader}', drawing with '{Shaders.Lit}'");
        return Shaders.Lit;
    }

    public override string ToString() => $"Material '{Name}' ({_shader})";
}
