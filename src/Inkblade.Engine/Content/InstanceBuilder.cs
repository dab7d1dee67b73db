/*
 * Turns a TemplateDefinition into live nodes in three steps: BuildRoot for each root, then
 * ApplyFields, then Activate, with Finish running the last two. Build recurses through children
 * and placed templates, filling slot scopes with the nodes and components it makes and queueing
 * field values instead of setting them. The queue is applied once the slots are filled, so a field
 * may refer to a part built later. A builder holds the state of a single instance, and Abandon
 * destroys the roots it has made so far.
 */
using System.Reflection;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>
/// Builds one instance of a definition: every node and component first under inactive roots, then all field
/// values (so references can reach any part), then the roots are activated and Awake sees the fields.
/// </summary>
internal sealed class InstanceBuilder
{
    private readonly TemplateDefinition _def;
    private readonly InstanceScope _scope;
    /// <summary>
    /// Applied in list order, which matters: a placed template queues its own values first and the
    /// overrides on it come later, so the override wins.
    /// </summary>
    private readonly List<Pending> _pending = new();
    /// <summary>
    /// Active is the state the root should end up in; the node itself stays inactive until
    /// Activate.
    /// </summary>
    private readonly List<(Node Node, bool Active)> _roots = new();

    private readonly record struct Pending(object Target, MemberPlan[] Fields, InstanceScope Scope);

    public InstanceBuilder(TemplateDefinition def)
    {
        _def = def;
        _scope = new InstanceScope(def.Scope.Count);
    }

    public int RootCount => _def.Roots.Count;

    public Node BuildRoot(int index, Node? parent)
    {
        var node = Build(_def.Roots[index], parent, _scope, isRoot: true, out bool active);
        _roots.Add((node, active));
        return node;
    }

    /// <summary>
    /// Lets a caller tell this instance's roots from other nodes. After Abandon it is false for all
    /// of them.
    /// </summary>
    public bool IsBuiltRoot(Node node)
    {
        foreach (var r in _roots)
            if (r.Node == node) return true;
        return false;
    }

    public void Finish()
    {
        ApplyFields();
        Activate();
    }

    /// <summary>Sets every field; on a failing setter the half-built roots are removed.</summary>
    public void ApplyFields()
    {
        foreach (var p in _pending)
        {
            try
            {
                RecordPlan.Apply(p.Target, p.Fields, p.Scope);
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
            {
                // The exception leaves before Activate can run, so none of the half-set roots is
                // switched on.
                Abandon();
                // A setter called through reflection has its exception wrapped; the inner one
                // carries the useful message.
                var inner = ex.InnerException ?? ex;
                throw new ContentException(_def.File, "$", $"setting a field of {p.Target.GetType().Name} failed: {inner.Message}");
            }
        }
    }

    public void Activate()
    {
        foreach (var (node, active) in _roots)
            if (active) node.SetActive(true);
    }

    public void Abandon()
    {
        foreach (var (node, _) in _roots) EngineObject.DestroyImmediate(node);
        _roots.Clear();
    }

    /// <summary>
    /// The active result matters only for a root, whose wanted state is handed up instead of
    /// applied. Other nodes get theirs here, and the recursion over children discards it.
    /// </summary>
    private Node Build(NodeDef d, Node? parent, InstanceScope scope, bool isRoot, out bool active)
    {
        Node node;
        if (d.Placed is not null)
        {
            // A placed template gets a scope of its own, since its slot numbers are counted
            // separately from those of the definition placing it.
            var nested = new InstanceScope(d.Placed.Scope.Count);
            node = Build(d.Placed.Roots[0], parent, nested, isRoot, out active);
            d.Props.ApplyTo(node);
            // The wanted state is settled from the inside out: the template's own value, then the
            // placement's, then any override on the placed root.
            if (d.Props.Active is { } placedActive)
            {
                active = placedActive;
                if (!isRoot) node.SetActive(placedActive);
            }
            foreach (var o in d.Overrides) ApplyOverride(o, node, nested, scope, isRoot, ref active);
            if (d.Slot >= 0)
            {
                scope.Slots[d.Slot] = node;
                // Keeping the nested scope under the same slot lets an override from further out
                // step into this placed template.
                scope.Nested[d.Slot] = nested;
            }
        }
        else
        {
            active = d.Props.Active ?? true;
            node = new Node(d.Props.Name!, parent, active: active && !isRoot);
            d.Props.ApplyTo(node);
            if (d.Slot >= 0) scope.Slots[d.Slot] = node;
        }

        // Components added to a placed node come after its overrides, so RootComponent indexes the
        // list before these are appended.
        foreach (var cd in d.Components)
        {
            var c = node.AddComponent(cd.Type);
            if (!cd.Enabled) c.Enabled = false;
            if (cd.Slot >= 0) scope.Slots[cd.Slot] = c;
            if (cd.Fields.Length > 0) _pending.Add(new Pending(c, cd.Fields, scope));
        }
        foreach (var child in d.Children) Build(child, node, scope, isRoot: false, out _);
        return node;
    }

    private void ApplyOverride(OverrideDef o, Node placedRoot, InstanceScope nested, InstanceScope outer, bool isRoot, ref bool active)
    {
        object target;
        if (o.SlotPath is null)
        {
            // No slot path means a component on the placed root itself, found by its position.
            target = placedRoot.Components[o.RootComponent];
        }
        else
        {
            // All but the last number step into nested scopes and the last picks the target: [2,
            // 5] is slot 5 inside the template placed at slot 2, while [5] is slot 5 of this one.
            var s = nested;
            for (int i = 0; i < o.SlotPath.Length - 1; i++) s = s.Nested[o.SlotPath[i]]!;
            target = s.Slots[o.SlotPath[^1]]!;
        }
        if (target is Node n)
        {
            o.Props.ApplyTo(n);
            if (o.Props.Active is { } a)
            {
                // Switching a root on here would wake it before its fields are set, so only the
                // wanted state changes.
                if (n == placedRoot && isRoot) active = a;
                else n.SetActive(a);
            }
        }
        else if (o.Fields.Length > 0)
        {
            // Override values were written in the outer file, so their "#id"s resolve there.
            _pending.Add(new Pending(target, o.Fields, outer));
        }
    }
}
