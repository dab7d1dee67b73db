namespace Inkblade.Game.Units;

/// <summary>Hears about enemy deaths (the level).</summary>
public interface IEnemyController
{
    void EnemyDied(SimpleEnemy enemy);
}
