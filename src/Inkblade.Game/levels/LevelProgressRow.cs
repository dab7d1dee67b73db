namespace Inkblade.Game.Levels;

/// <summary>
/// Where a level stands in its row of the progress bar: <see cref="Cells"/> plain cells, then the end cell;
/// <see cref="Position"/> counts from 0 and equals <see cref="Cells"/> on the end cell.
/// </summary>
public readonly record struct LevelProgressRow(int Cells, int Position)
{
    public bool OnEndCell => Position >= Cells;
}
