/*
 * Builds a new list of the same length and order, copying each element through its own Duplicate
 * or through a given function; a null list throws.
 */
namespace Inkblade.Game.Util;

/// <summary>Element-wise copies of lists.</summary>
public static class DeepCopy
{
    public static List<T> List<T>(IList<T> input) where T : IDuplicatable<T>
    {
        var result = new List<T>(input.Count);
        for (int i = 0; i < input.Count; i++) result.Add(input[i].Duplicate());
        return result;
    }

    public static List<T> List<T>(IList<T> input, Func<T, T> copyFunc)
    {
        var result = new List<T>(input.Count);
        for (int i = 0; i < input.Count; i++) result.Add(copyFunc(input[i]));
        return result;
    }
}
