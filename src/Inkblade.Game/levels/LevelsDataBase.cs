/*
 * Holds the level descriptions that LevelManager picks from by index, and converts that list to
 * and from a record of asset names. ApplyRemotes loads the local descriptions and hands them to
 * the serializer together with the JSON. The whole DataBase object is swapped only when that
 * succeeds, so on any failure the current order stays.
 */
using Inkblade.Engine.Content;

namespace Inkblade.Game.Levels;

/// <summary>The ordered level catalogue; a remote order can replace it once at start-up.</summary>
public sealed class LevelsDataBase
{
    public const string DescriptionsFolder = "LevelDescriptions";

    public DataBase dataBase = new();

    public void ApplyRemotes(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        var descriptions = Resources.LoadAll<BaseLevelDescription>(DescriptionsFolder);
        if (descriptions.Count == 0) return;
        if (new JsonLevelsDataBaseSerializer().TryDeserialize(json, descriptions, out var remote) && remote is not null)
            dataBase = remote;
    }

    public sealed class DataBase
    {
        public List<BaseLevelDescription> Levels = new();

        /// <summary>The descriptions named by the record, in its order; unknown names are skipped.</summary>
        public static DataBase Convert(DataBaseSerializable serializable, List<BaseLevelDescription> baseLevelDescription)
        {
            var result = new DataBase();
            foreach (var name in serializable.LevelsSerializable)
            {
                // The first description with a matching name wins, and a name listed twice is
                // added twice: B, A, B gives three entries.
                foreach (var d in baseLevelDescription)
                {
                    if (d is null || !string.Equals(d.AssetName, name, StringComparison.Ordinal)) continue;
                    result.Levels.Add(d);
                    break;
                }
            }
            return result;
        }
    }

    public sealed class DataBaseSerializable
    {
        public List<string> LevelsSerializable = new();

        public static DataBaseSerializable Convert(DataBase dataBase)
        {
            var result = new DataBaseSerializable();
            // A null entry still takes a slot, so positions in the record match those in the
            // catalogue.
            foreach (var d in dataBase.Levels) result.LevelsSerializable.Add(d?.AssetName ?? "");
            return result;
        }
    }
}
