/*
 * Keeps property values under string names, one table per kind of value, beside a shader name
 * fixed at construction. Setters overwrite, and getters fall back to a default for a name not yet
 * set, so no call order is needed. Names match by exact case, and one name can hold a float, a
 * colour and a texture at once.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.UI;

/// <summary>
/// A shader for an interface graphic, by name, with named properties. The interface pass knows the shaders it
/// can draw; a graphic whose shader it does not know is drawn plainly.
/// </summary>
public sealed class UiMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiTexture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    public UiMaterial(string shaderName) => ShaderName = shaderName;

    public string ShaderName { get; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    /// <summary>
    /// Shares the float table, so it replaces a float of the same name; beyond 16,777,216 an int
    /// may be rounded.
    /// </summary>
    public void SetInt(string name, int value) => _floats[name] = value;
    /// <summary>
    /// The cast drops the fraction: 2.7 stored by SetFloat reads back as 2.
    /// </summary>
    public int GetInt(string name) => (int)_floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetTexture(string name, UiTexture? texture) => _textures[name] = texture;
    public UiTexture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;
    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(name);
    public void SetTextureScale(string name, Vector2 scale) => _scales[name] = scale;
    /// <summary>
    /// Falls back to one because a plain default lookup would give a scale of zero.
    /// </summary>
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var s) ? s : Vector2.One;
    /// <summary>
    /// A texture set to null still counts; an offset or scale alone does not.
    /// </summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);
}
