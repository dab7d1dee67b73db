using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>
/// How many copies of each template a level may hold out of its pools at once. Filled from the level's
/// <see cref="IPooledTemplateUser"/>s, then the pools are warmed up to it.
/// </summary>
public sealed class PoolDemand
{
    private readonly Dictionary<IInstantiable, int> _counts = new();
    private readonly List<IInstantiable> _order = new();
    private readonly List<IPooledTemplateUser> _users = new();

    public int TemplateCount => _order.Count;

    public int CountOf(IInstantiable template) => _counts.TryGetValue(template, out int n) ? n : 0;

    public void Add(IInstantiable? template, int count = 1)
    {
        if (template is null || count <= 0) return;
        if (_counts.TryGetValue(template, out int n)) _counts[template] = n + count;
        else
        {
            _counts[template] = count;
            _order.Add(template);
        }
    }

    /// <summary>Each template of a list a random one is picked from: any of them may be picked every time.</summary>
    public void AddEach<T>(IReadOnlyList<T?> templates, int count = 1) where T : class, IInstantiable
    {
        for (int i = 0; i < templates.Count; i++) Add(templates[i], count);
    }

    public void Clear()
    {
        _counts.Clear();
        _order.Clear();
    }

    /// <summary>Adds what every pooled-template user below <paramref name="root"/> says it needs, active or not.</summary>
    public void Collect(Node root)
    {
        _users.Clear();
        root.GetComponentsInChildren(_users, includeInactive: true);
        for (int i = 0; i < _users.Count; i++) _users[i].AddPoolDemand(this);
        _users.Clear();
    }

    /// <summary>Fills each template's pool to its count now, so the frames of play take instead of make.</summary>
    public void WarmPools(PoolManager manager)
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var template = _order[i];
            manager.GetTemplatePool(template)?.Prewarm(_counts[template]);
        }
    }
}
