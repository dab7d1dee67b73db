using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

/// <summary>A pair of integer vectors; read field by field, it has no interpolation.</summary>
public record struct MinMaxVector2Int
{
    public Vector2Int min;
    public Vector2Int max;

    public MinMaxVector2Int(Vector2Int min, Vector2Int max)
    {
        this.min = min;
        this.max = max;
    }
}
