using System.Text.Json;

namespace Inkblade.Engine.Content;

/// <summary>
/// Readers for types the general rules do not fit. A reader turns the JSON value into the type and throws
/// <see cref="FormatException"/> with what it expected when the value does not fit; the loader adds file and path.
/// Readers are code, not game state, so they stay registered across hosts.
/// </summary>
public static class ContentConverters
{
    private static readonly Dictionary<Type, Func<JsonElement, object?>> Readers = new();
    private static readonly object Gate = new();

    public static void Register<T>(Func<JsonElement, T> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        lock (Gate) Readers[typeof(T)] = e => reader(e);
    }

    internal static bool TryGet(Type type, out Func<JsonElement, object?> reader)
    {
        lock (Gate) return Readers.TryGetValue(type, out reader!);
    }
}
