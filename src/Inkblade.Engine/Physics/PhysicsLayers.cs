using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Physics;

/// <summary>
/// The layer table of one loop's physics: names to indices 0..31 and which layer pairs collide, read from
/// Resources/Layers.json under the content folder on first use. A missing or broken file leaves the built-in
/// table (only "Default" = 0, everything collides) and logs a warning.
/// </summary>
public sealed class PhysicsLayers
{
    public const string FileName = "Layers.json";

    private readonly GameLoop _loop;
    private readonly string?[] _names = new string?[32];
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);
    // Bit j of row i set: layers i and j collide.
    private readonly uint[] _matrix = new uint[32];
    private bool _loaded;

    internal PhysicsLayers(GameLoop loop) => _loop = loop;

    /// <summary>Raised after the table was reloaded or edited, so cached masks can be refreshed.</summary>
    public event Action? Changed;

    /// <summary>Every layer but "Ignore Raycast"; what queries use when no mask is given.</summary>
    public int DefaultRaycastLayers
    {
        get
        {
            int ignore = NameToLayer("Ignore Raycast");
            return ignore < 0 ? LayerMask.Everything : ~(1 << ignore);
        }
    }

    /// <summary>The mask with the bit of every named layer set; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int i = NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Index of a named layer, or -1 when the table has no such name.</summary>
    public int NameToLayer(string name)
    {
        EnsureLoaded();
        return _indices.TryGetValue(name, out int i) ? i : -1;
    }

    /// <summary>Name of a layer index, or "" when unnamed.</summary>
    public string LayerToName(int layer)
    {
        EnsureLoaded();
        return (uint)layer < 32 ? _names[layer] ?? "" : "";
    }

    public bool LayersCollide(int a, int b)
    {
        EnsureLoaded();
        return (_matrix[a & 31] & (1u << (b & 31))) != 0;
    }

    /// <summary>Sets whether two layers collide (both directions).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        EnsureLoaded();
        a &= 31;
        b &= 31;
        if (LayersCollide(a, b) == collide) return;
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
        Changed?.Invoke();
    }

    /// <summary>Reads the table again from the content folder.</summary>
    public void Reload()
    {
        _loaded = false;
        EnsureLoaded();
        Changed?.Invoke();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        SetDefaults();
        var loader = ContentLoader.Of(_loop);
        string path = loader.ToFile("Resources/" + Path.GetFileNameWithoutExtension(FileName))!;
        if (!File.Exists(path))
        {
            Log.Warning($"physics layers: '{path}' not found; only the layer \"Default\" exists");
            return;
        }
        try
        {
            Apply(loader.ReadFile<LayerTableFile>("Resources/" + Path.GetFileNameWithoutExtension(FileName)), path);
        }
        catch (ContentException ex)
        {
            SetDefaults();
            _problem = ex.Message;
            Log.Warning($"physics layers: {ex.Message}; only the layer \"Default\" exists");
        }
    }

    private string? _problem;

    /// <summary>Why the layer table in the content could not be used (it is there but broken); none when it was read or is absent.</summary>
    public string? Problem
    {
        get
        {
            EnsureLoaded();
            return _problem;
        }
    }

    private void SetDefaults()
    {
        Array.Clear(_names);
        _indices.Clear();
        _names[0] = "Default";
        _indices["Default"] = 0;
        Array.Fill(_matrix, uint.MaxValue);
    }

    // The file's names and pairs, checked: indices 0..31, each used once, pairs naming known layers.
    private void Apply(LayerTableFile table, string file)
    {
        if (table.layers is null) throw new ContentException(file, "$.layers", "expected an object of name: index");
        var names = new string?[32];
        var indices = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, index) in table.layers)
        {
            if ((uint)index > 31) throw new ContentException(file, $"$.layers.{name}", "expected an index 0..31");
            if (names[index] is not null) throw new ContentException(file, $"$.layers.{name}", $"index {index} is already \"{names[index]}\"");
            names[index] = name;
            indices[name] = index;
        }

        var matrix = new uint[32];
        Array.Fill(matrix, uint.MaxValue);
        for (int n = 0; n < table.ignoredCollisions.Count; n++)
        {
            var pair = table.ignoredCollisions[n];
            string at = $"$.ignoredCollisions[{n}]";
            if (pair.Length != 2) throw new ContentException(file, at, "expected [name, name]");
            if (!indices.TryGetValue(pair[0], out int ia)) throw new ContentException(file, at, $"unknown layer \"{pair[0]}\"");
            if (!indices.TryGetValue(pair[1], out int ib)) throw new ContentException(file, at, $"unknown layer \"{pair[1]}\"");
            matrix[ia] &= ~(1u << ib);
            matrix[ib] &= ~(1u << ia);
        }

        Array.Copy(names, _names, 32);
        _indices.Clear();
        foreach (var kv in indices) _indices[kv.Key] = kv.Value;
        Array.Copy(matrix, _matrix, 32);
    }
}
