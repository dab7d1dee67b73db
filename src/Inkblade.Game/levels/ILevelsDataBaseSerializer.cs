namespace Inkblade.Game.Levels;

/// <summary>Turns the catalogue into a wire form and back.</summary>
public interface ILevelsDataBaseSerializer<T>
{
    bool Serialize(LevelsDataBase.DataBase dataBase, out T outSerialized);

    bool TryDeserialize(T jsonString, List<BaseLevelDescription> baseLevelDescriptions, out LevelsDataBase.DataBase? outDataBase);
}
