using Inkblade.Engine.Core;

namespace Inkblade.Game.Objects;

/// <summary>Hands out random identifiers that are not among those it was told are taken.</summary>
public sealed class IDRandomizer
{
    public const int MaxId = 1000000;

    public List<int> preparedIds = new();

    /// <summary>A random id in [0, 1000000) not yet taken (−1 when all are); it is not recorded, so two calls may agree.</summary>
    public int GetFreeID()
    {
        // The space is a million wide; with every id taken the draw would never end.
        if (preparedIds.Count >= MaxId)
        {
            Log.Error("-----[IDRandomizer] every identifier is taken");
            return -1;
        }
        int id;
        do id = GameRandom.Range(0, MaxId);
        while (preparedIds.Contains(id));
        return id;
    }

    public void AddID(int id)
    {
        if (!preparedIds.Contains(id)) preparedIds.Add(id);
    }

    public void RemoveID(int id) => preparedIds.Remove(id);
}
