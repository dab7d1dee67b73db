/*
 * Keeps named float and colour overrides in two dictionaries, matched by exact, case-sensitive
 * name. The plain getters give 0 or a clear colour for a name that was not set, while the TryGet
 * methods also tell whether it was.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>Per-renderer overrides of material values that do not need a material of their own.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0;

    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>
    /// Unlike in Material, "_Color" is an ordinary key here.
    /// </summary>
    public void SetColor(string name, Color value) => _colors[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    internal bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    internal bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
    }

    /// <summary>Copies the values of another block into this one.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        // Clearing first makes this a replacement and not a merge: names the other block lacks do
        // not survive.
        Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
    }
}
