using System.Numerics;
using System.Text.Json;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Core;

/// <summary>The one way the game turns a node template into a live scene node.</summary>
public static class ObjectCreator
{
    private static readonly JsonSerializerOptions CopyOptions = new() { IncludeFields = true };

    public static Node? CreateObject(IInstantiable? template, Node? anchor, bool shouldUsePool, bool shouldReset)
    {
        if (template is null) return null;
        if (shouldUsePool && !RunState.Current.PoolWarningShown)
        {
            // No caller pools yet; copying gives the same node, only without reuse.
            RunState.Current.PoolWarningShown = true;
            Log.Warning($"ObjectCreator: no pool manager in this build; copying '{template}' instead");
        }

        Node node;
        try
        {
            node = template.Instantiate(anchor);
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message);
            return null;
        }

        if (shouldReset)
        {
            node.LocalPosition = Vector3.Zero;
            node.LocalScale = Vector3.One;
            node.Rotation = Quaternion.Identity;
            node.LocalRotation = Quaternion.Identity;
        }
        return node;
    }

    /// <summary>The T on the created root, or none when nothing was created or the root has no T.</summary>
    public static T? CreateObject<T>(IInstantiable? template, Node? anchor, bool shouldUsePool, bool shouldReset) where T : class =>
        CreateObject(template, anchor, shouldUsePool, shouldReset)?.GetComponent<T>();

    /// <summary>A plain copy of a stored data object; a copy that is not a T is an error.</summary>
    public static T Create<T>(object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var type = source.GetType();
        var copy = JsonSerializer.Deserialize(JsonSerializer.Serialize(source, type, CopyOptions), type, CopyOptions);
        if (copy is T typed) return typed;
        throw new InvalidCastException($"a copy of {type.Name} is not a {typeof(T).Name}");
    }
}
