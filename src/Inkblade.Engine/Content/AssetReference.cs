using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using R3;

namespace Inkblade.Engine.Content;

/// <summary>
/// Names a node asset (a template path such as "Templates/Effects/Explosion") without loading it. Loading and
/// instantiating go through it and finish on the next frame, so a caller never waits on a file inside its frame.
/// Data gives one as a template path into a field of this type.
/// </summary>
public sealed class AssetReference : IEquatable<AssetReference>
{
    public AssetReference(string runtimeKey) => RuntimeKey = runtimeKey ?? "";

    /// <summary>The asset's content path.</summary>
    public string RuntimeKey { get; }

    /// <summary>Names a template inside the content folder.</summary>
    public bool RuntimeKeyIsValid() => AssetPaths.IsTemplatePath(RuntimeKey) && AssetPaths.IsSafe(RuntimeKey);

    /// <summary>Starts reading the template; the operation completes on the next frame, failed when it is missing or broken.</summary>
    public AssetOperation<Template> LoadAssetAsync()
    {
        var op = new AssetOperation<Template>(RuntimeKey);
        GameObservable.NextFrame().Subscribe((reference: this, op), static (_, s) =>
        {
            var template = s.reference.TryLoad(out var error);
            if (error is not null) Log.Error(error);
            s.op.Complete(template, error);
        });
        return op;
    }

    /// <summary>Starts making a copy under <paramref name="parent"/> (none: the scene root); completes on the next frame.</summary>
    public AssetOperation<Node> InstantiateAsync(Node? parent = null)
    {
        var op = new AssetOperation<Node>(RuntimeKey);
        GameObservable.NextFrame().Subscribe((reference: this, op, parent), static (_, s) =>
        {
            if (!s.op.IsValid) return;
            var template = s.reference.TryLoad(out var error);
            Node? copy = null;
            if (template is not null && (s.parent is null || s.parent.IsAlive()))
            {
                try { copy = template.Instantiate(s.parent); }
                catch (ContentException ex) { error = ex.Message; }
            }
            if (error is not null) Log.Error(error);
            s.op.Complete(copy, error);
        });
        return op;
    }

    /// <summary>Gives a copy made by <see cref="InstantiateAsync"/> back: it is destroyed unless it already is.</summary>
    public static void ReleaseInstance(Node? instance)
    {
        if (instance.IsAlive()) EngineObject.Destroy(instance);
    }

    public override string ToString() => RuntimeKey;

    // Two references to one asset are the same key wherever they were read.
    public bool Equals(AssetReference? other) => other is not null && string.Equals(RuntimeKey, other.RuntimeKey, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as AssetReference);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(RuntimeKey);

    private Template? TryLoad(out string? error)
    {
        error = null;
        if (!RuntimeKeyIsValid())
        {
            error = $"\"{RuntimeKey}\" is not the path of a template inside the content folder";
            return null;
        }
        try
        {
            return Template.Load(RuntimeKey);
        }
        catch (ContentException ex)
        {
            error = ex.Message;
            return null;
        }
    }
}
