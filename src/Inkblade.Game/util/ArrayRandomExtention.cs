/*
 * Picks one element at random, weighted by Weight or Weight2; both entry points hand their weight
 * reader to PickByWeight. A null or empty list, or one holding only empty elements, gives the
 * default value.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>Weighted random picks: each element's chance is its weight over the total.</summary>
public static class ArrayRandomExtention
{
    public static T? RandomObjectWithWeights<T>(this IList<T>? list) where T : IRandomObject =>
        PickByWeight(list, static item => item.Weight);

    public static T? RandomObjectWithWeights2<T>(this IList<T>? list) where T : IRandomWithWeightObject =>
        PickByWeight(list, static item => item.Weight2);

    private static T? PickByWeight<T>(IList<T>? list, Func<T, float> weight)
    {
        if (list is null || list.Count == 0) return default;
        float total = 0f;
        // A missing element weighs nothing and is never picked.
        for (int i = 0; i < list.Count; i++) total += ArrayExtention.IsEmpty(list[i]) ? 0f : weight(list[i]);
        // The draw falls somewhere along the weights laid end to end: with weights 1 and 3, r =
        // 2.5 passes the first sum, 1, and stops at the second, 4.
        float r = GameRandom.Range(0f, total);
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            if (ArrayExtention.IsEmpty(list[i])) continue;
            sum += weight(list[i]);
            if (r <= sum) return list[i];
        }
        return default;
    }
}
