/*
 * Converts the catalogue through DataBaseSerializable, the form that is written as JSON, and uses
 * the same options in both directions. Reading also needs the description assets, against which
 * the names are resolved.
 */
using System.Text.Json;

namespace Inkblade.Game.Levels;

/// <summary>The catalogue as {"LevelsSerializable": ["name", …]}, names resolved against the description assets.</summary>
public sealed class JsonLevelsDataBaseSerializer : ILevelsDataBaseSerializer<string>
{
    /// <summary>
    /// System.Text.Json skips public fields unless told to include them.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public bool Serialize(LevelsDataBase.DataBase dataBase, out string outSerialized)
    {
        outSerialized = JsonSerializer.Serialize(LevelsDataBase.DataBaseSerializable.Convert(dataBase), Options);
        return outSerialized.Length > 0;
    }

    public bool TryDeserialize(string jsonString, List<BaseLevelDescription> baseLevelDescriptions, out LevelsDataBase.DataBase? outDataBase)
    {
        outDataBase = null;
        LevelsDataBase.DataBaseSerializable? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<LevelsDataBase.DataBaseSerializable>(jsonString, Options);
        }
        catch (JsonException)
        {
            return false;
        }
        // The JSON text "null" parses without an exception but yields no object.
        if (parsed?.LevelsSerializable is null) return false;

        outDataBase = LevelsDataBase.DataBase.Convert(parsed, baseLevelDescriptions);
        // With no level resolved the result is false, yet outDataBase is set, so go by the return
        // value.
        return outDataBase.Levels.Count > 0;
    }
}
