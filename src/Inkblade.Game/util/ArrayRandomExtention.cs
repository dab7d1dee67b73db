using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>Weighted random picks: each element's chance is its weight over the total.</summary>
public static class ArrayRandomExtention
{
    public static T? RandomObjectWithWeights<T>(this IList<T>? list) where T : IRandomObject
    {
        if (list is null || list.Count == 0) return default;
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += WeightOf(list[i]);
        float r = GameRandom.Range(0f, total);
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            if (ArrayExtention.IsEmpty(list[i])) continue;
            sum += list[i].Weight;
            if (r <= sum) return list[i];
        }
        return default;
    }

    public static T? RandomObjectWithWeights2<T>(this IList<T>? list) where T : IRandomWithWeightObject
    {
        if (list is null || list.Count == 0) return default;
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += WeightOf2(list[i]);
        float r = GameRandom.Range(0f, total);
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            if (ArrayExtention.IsEmpty(list[i])) continue;
            sum += list[i].Weight2;
            if (r <= sum) return list[i];
        }
        return default;
    }

    // A missing element weighs nothing and is never picked.
    private static float WeightOf<T>(T item) where T : IRandomObject => ArrayExtention.IsEmpty(item) ? 0f : item.Weight;
    private static float WeightOf2<T>(T item) where T : IRandomWithWeightObject => ArrayExtention.IsEmpty(item) ? 0f : item.Weight2;
}
