/*
 * Adds no members to BaseLevelDescription; only the type sets it apart.
 */
namespace Inkblade.Game.Levels;

public sealed class BonusLevelDescription : BaseLevelDescription { }
