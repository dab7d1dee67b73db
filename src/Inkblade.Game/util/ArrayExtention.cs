using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>
/// List and array helpers. A destroyed scene object counts as empty, like a missing one; scene objects compare
/// by identity. A missing list behaves as an empty one.
/// </summary>
public static class ArrayExtention
{
    /// <summary>An element at a random index; the empty value, without drawing, for an empty list.</summary>
    public static T? RandomObject<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[GameRandom.Range(0, list.Count)];
    }

    public static T? FirstObject<T>(this IList<T>? list) =>
        list is null || list.Count == 0 ? default : list[0];

    public static T? LastObject<T>(this IList<T>? list) =>
        list is null || list.Count == 0 ? default : list[^1];

    public static bool IndexExist<T>(this IList<T>? list, int index) =>
        list is not null && index >= 0 && index < list.Count;

    /// <summary>The elements in random order, as a new list; <paramref name="inputList"/> is left empty.</summary>
    public static List<T> ShuffleList<T>(this List<T> inputList)
    {
        var result = new List<T>(inputList.Count);
        while (inputList.Count > 0)
        {
            int i = GameRandom.Range(0, inputList.Count);
            result.Add(inputList[i]);
            inputList.RemoveAt(i);
        }
        return result;
    }

    /// <summary>Elements of <paramref name="array1"/> missing from <paramref name="array2"/>, then those of array2 missing from array1.</summary>
    public static List<T> Diff<T>(IList<T>? array1, IList<T>? array2)
    {
        var result = new List<T>();
        AddMissing(array1, array2, result);
        AddMissing(array2, array1, result);
        return result;
    }

    /// <summary>
    /// Same count and, at every index where <paramref name="array1"/> holds something, an equal element;
    /// an empty slot of array1 matches anything.
    /// </summary>
    public static bool ArrayEqual<T>(IList<T>? array1, IList<T>? array2)
    {
        if (array1 is null || array2 is null || array1.Count != array2.Count) return false;
        for (int i = 0; i < array1.Count; i++)
        {
            var a = array1[i];
            if (IsEmpty(a)) continue;
            if (!AreEqual(a, array2[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// <paramref name="array"/> itself when its length fits (at least, or exactly, <paramref name="desiredLength"/>);
    /// otherwise a new array of empty elements. Nothing is copied.
    /// </summary>
    public static T[] EnsureLength<T>(T[]? array, int desiredLength, bool ensureAtLeast)
    {
        if (array is not null && (ensureAtLeast ? array.Length >= desiredLength : array.Length == desiredLength)) return array;
        return new T[desiredLength];
    }

    public static bool ArrayContains<T>(IList<T>? array, T value)
    {
        if (array is null || IsEmpty(value)) return false;
        return IndexOf(array, value) >= 0;
    }

    /// <summary>The elements that are of type <typeparamref name="T"/>, in order.</summary>
    public static List<T> Cast<T, U>(IList<U>? list)
    {
        var result = new List<T>();
        if (list is null) return result;
        for (int i = 0; i < list.Count; i++)
            if (!IsEmpty(list[i]) && list[i] is T t) result.Add(t);
        return result;
    }

    /// <summary><paramref name="caster"/> of each element that <paramref name="checker"/> accepts, in order.</summary>
    public static List<T> Cast<T, U>(IList<U>? list, Func<U, T> caster, Func<U, bool> checker)
    {
        var result = new List<T>();
        if (list is null) return result;
        for (int i = 0; i < list.Count; i++)
            if (checker(list[i])) result.Add(caster(list[i]));
        return result;
    }

    /// <summary>True for a missing value and for a destroyed scene object.</summary>
    public static bool IsEmpty<T>(T value) => value is null || (value is EngineObject o && o.IsDestroyed);

    private static bool AreEqual<T>(T a, T b)
    {
        if (a is EngineObject || b is EngineObject)
        {
            // A destroyed object equals a missing one, as the lookups treat it.
            if (IsEmpty(a) && IsEmpty(b)) return true;
            return ReferenceEquals(a, b);
        }
        return EqualityComparer<T>.Default.Equals(a, b);
    }

    private static int IndexOf<T>(IList<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++)
            if (AreEqual(list[i], value)) return i;
        return -1;
    }

    private static void AddMissing<T>(IList<T>? from, IList<T>? other, List<T> result)
    {
        if (from is null) return;
        for (int i = 0; i < from.Count; i++)
            if (other is null || IndexOf(other, from[i]) < 0) result.Add(from[i]);
    }
}
