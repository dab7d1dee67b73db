using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using InternalSingleton;

namespace MLPoolManager;

/// <summary>
/// Owns every pool: the pools are components on its node and their idle items are its inactive children. Finds a
/// pool by identifier, creates pools on request and runs their maintenance every frame.
/// </summary>
public sealed class PoolManager : SceneSingleton<PoolManager>
{
    public bool autoCreatePools = true;

    private readonly Dictionary<string, IPool> _poolsMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, IPool> _typePoolsMap = new();
    private readonly List<IPool> _found = new();
    private PoolSettings defaultSettings = new();
    private IPool[] _pools = Array.Empty<IPool>();
    private int _mapVersion, _poolsVersion = -1;

    public PoolSettings DefaultSettings
    {
        get => defaultSettings;
        set
        {
            defaultSettings = value ?? new PoolSettings();
            defaultSettings.OnValidate();
        }
    }

    public bool IsInitialized { get; private set; }

    public IReadOnlyDictionary<string, IPool> PoolsMap => _poolsMap;
    public IReadOnlyDictionary<Type, IPool> TypePoolsMap => _typePoolsMap;
    public int Count => _poolsMap.Count + _typePoolsMap.Count;

    /// <summary>Registers the pool components found on this node, each under a unique identifier.</summary>
    public void Initialize()
    {
        _poolsMap.Clear();
        Node.GetComponents(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            var pool = _found[i];
            if (pool is EngineObject { IsDestroyed: true }) continue;
            pool.Identifier = GetUniqueIdentifier(pool.Identifier);
            _poolsMap[pool.Identifier] = pool;
        }
        _found.Clear();
        _mapVersion++;
        IsInitialized = true;
    }

    protected override void Update()
    {
        if (!IsInitialized) Initialize();
        // A pool deleted and another made in one frame keep the count: the version tells them apart.
        if (_pools.Length != _poolsMap.Count || _poolsVersion != _mapVersion)
        {
            _poolsVersion = _mapVersion;
            _pools = new IPool[_poolsMap.Count];
            _poolsMap.Values.CopyTo(_pools, 0);
        }
        for (int i = 0; i < _pools.Length; i++)
            if (_pools[i] is not EngineObject { IsDestroyed: true }) _pools[i].Update();
    }

    protected override void OnDisable() => IsInitialized = false;

    public string GetUniqueIdentifier(string ident)
    {
        ident ??= "";
        if (!_poolsMap.ContainsKey(ident)) return ident;
        for (int n = 1; ; n++)
        {
            var candidate = ident + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_poolsMap.ContainsKey(candidate)) return candidate;
        }
    }

    /// <summary>The template pool under <paramref name="identifier"/>, made with the default settings when missing and allowed.</summary>
    public TemplatePool? GetTemplatePool(string identifier, IReadOnlyList<IInstantiable?>? templates)
    {
        if (!IsInitialized) Initialize();
        if (_poolsMap.TryGetValue(identifier, out var pool)) return AsKind<TemplatePool>(pool, identifier);
        return autoCreatePools ? CreateTemplatePool(identifier, null, templates) : null;
    }

    /// <summary>
    /// The pool of one template, named after the template. Looks up before it builds the template list, so a
    /// frame that takes from an existing pool allocates nothing.
    /// </summary>
    public TemplatePool? GetTemplatePool(IInstantiable template)
    {
        var identifier = PoolIdentifier(template);
        if (!IsInitialized) Initialize();
        if (_poolsMap.TryGetValue(identifier, out var pool)) return AsKind<TemplatePool>(pool, identifier);
        return autoCreatePools ? CreateTemplatePool(identifier, null, [template]) : null;
    }

    public TemplatePool CreateTemplatePool(string name, PoolSettings? settings, IReadOnlyList<IInstantiable?>? templates)
    {
        if (!IsInitialized) Initialize();
        settings ??= new PoolSettings(defaultSettings);
        if (_poolsMap.TryGetValue(name, out var existing) && existing is TemplatePool known) return known;
        var pool = Node.AddComponent<TemplatePool>();
        pool.Initialize(name, settings, templates);
        _poolsMap[name] = pool;
        _mapVersion++;
        return pool;
    }

    public AddressablePool? GetAddressablePool(string identifier, IReadOnlyList<AssetReference?>? references)
    {
        if (!IsInitialized) Initialize();
        if (_poolsMap.TryGetValue(identifier, out var pool)) return AsKind<AddressablePool>(pool, identifier);
        return autoCreatePools ? CreateAddressablePool(identifier, null, references) : null;
    }

    public AddressablePool CreateAddressablePool(string name, PoolSettings? settings, IReadOnlyList<AssetReference?>? references)
    {
        if (!IsInitialized) Initialize();
        settings ??= new PoolSettings(defaultSettings);
        if (_poolsMap.TryGetValue(name, out var existing) && existing is AddressablePool known) return known;
        var pool = Node.AddComponent<AddressablePool>();
        pool.Initialize(name, settings, references);
        _poolsMap[name] = pool;
        _mapVersion++;
        return pool;
    }

    public List<IPool> FindPools(string identifierStartsWith)
    {
        if (!IsInitialized) Initialize();
        var result = new List<IPool>();
        foreach (var pair in _poolsMap)
            if (pair.Key.StartsWith(identifierStartsWith ?? "", StringComparison.Ordinal)) result.Add(pair.Value);
        return result;
    }

    public void DeletePools(string startsWith)
    {
        var pools = FindPools(startsWith);
        for (int i = pools.Count - 1; i >= 0; i--) DeletePool(pools[i]);
    }

    /// <summary>Removes a pool and its registration; its idle items stay as inactive children of this node.</summary>
    public void DeletePool(IPool? pool)
    {
        if (pool is null) return;
        if (pool is Component component) EngineObject.Destroy(component);
        if (_poolsMap.TryGetValue(pool.Identifier, out var registered) && ReferenceEquals(registered, pool))
        {
            _poolsMap.Remove(pool.Identifier);
            _mapVersion++;
        }
    }

    /// <summary>The identifier a template's own pool goes by: its content path, which no other template shares.</summary>
    public static string PoolIdentifier(IInstantiable template) =>
        template is Template t ? t.Path : template.ToString() ?? template.GetType().Name;

    private static T? AsKind<T>(IPool pool, string identifier) where T : class, IPool
    {
        if (pool is T typed) return typed;
        Inkblade.Engine.Core.Log.Error($"-----[ERROR] the pool \"{identifier}\" is a {pool.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}
