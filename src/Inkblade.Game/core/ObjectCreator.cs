using System.Numerics;
using System.Text.Json;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using MLPoolManager;

namespace Inkblade.Game.Core;

/// <summary>The one way the game turns a node template into a live scene node.</summary>
public static class ObjectCreator
{
    private static readonly JsonSerializerOptions CopyOptions = new() { IncludeFields = true };

    /// <summary>
    /// A live node from <paramref name="template"/> under <paramref name="anchor"/>: taken from the template's own
    /// pool when <paramref name="shouldUsePool"/> (made there when the pool is empty), copied otherwise.
    /// </summary>
    public static Node? CreateObject(IInstantiable? template, Node? anchor, bool shouldUsePool, bool shouldReset)
    {
        if (template is null) return null;

        Node? node;
        if (shouldUsePool)
        {
            // The pool hands the item out under the anchor directly, keeping its world placement.
            node = PoolManager.Instance?.GetTemplatePool(template)?.Pop(anchor);
            if (node is null) return null;
        }
        else
        {
            try
            {
                node = template.Instantiate(anchor);
            }
            catch (ContentException ex)
            {
                Log.Error(ex.Message);
                return null;
            }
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
