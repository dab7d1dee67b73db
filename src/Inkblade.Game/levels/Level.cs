namespace Inkblade.Game.Levels;

/// <summary>The concrete level component placed on level templates.</summary>
public class Level : BaseLevel
{
}
