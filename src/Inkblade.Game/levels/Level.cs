namespace Inkblade.Game.Levels;

/// <summary>The level component placed on level templates.</summary>
public sealed class Level : BaseLevel { }
