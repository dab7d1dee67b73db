using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Core;

/// <summary>The node templates of the managers, of a few shared objects, and a list of levels, by kind.</summary>
public sealed class ResourceStorage
{
    public List<CoreManagerStorageField> coreManagersList = new();
    public List<ManagerStorageField> otherManagersList = new();
    public List<CommonTemplateStorageField> commonTemplatesList = new();
    public List<Template?> levelsList = new();

    private bool isInitialized;
    private readonly Dictionary<CoreManagerType, Template?> coreManagers = new();
    private readonly Dictionary<ManagerType, Template?> otherManagers = new();
    private readonly Dictionary<CommonTemplateType, Template?> commonTemplates = new();

    public bool IsInitialized => isInitialized;
    public List<Template?> LevelsList => levelsList;

    public void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        // A type listed twice is a designer mistake: the first entry wins and the rest are reported.
        foreach (var e in coreManagersList) Add(coreManagers, e?.Type, e?.NodeTemplate, nameof(coreManagersList));
        foreach (var e in otherManagersList) Add(otherManagers, e?.Type, e?.NodeTemplate, nameof(otherManagersList));
        foreach (var e in commonTemplatesList) Add(commonTemplates, e?.Type, e?.NodeTemplate, nameof(commonTemplatesList));
    }

    private static void Add<TKey>(Dictionary<TKey, Template?> map, TKey? type, Template? template, string list) where TKey : struct, Enum
    {
        if (type is not TKey key) return;
        if (!map.TryAdd(key, template)) Log.Warning($"ResourceStorage: {key} is listed more than once in {list}; the first entry is used");
    }

    /// <summary>The template for a kind; the map is chosen by the enumeration type, not by the number.</summary>
    public Template? GetTemplateByType<T>(T type) where T : struct, Enum
    {
        Initialize();
        if (typeof(T) == typeof(CoreManagerType)) return coreManagers.GetValueOrDefault((CoreManagerType)(object)type);
        if (typeof(T) == typeof(ManagerType)) return otherManagers.GetValueOrDefault((ManagerType)(object)type);
        if (typeof(T) == typeof(CommonTemplateType)) return commonTemplates.GetValueOrDefault((CommonTemplateType)(object)type);
        return null;
    }

    /// <summary>A negative number is the last level; others wrap round the list.</summary>
    public Template? GetLevelWithNumber(int levelNumber)
    {
        int count = levelsList.Count;
        if (count == 0) return null;
        if (levelNumber < 0) return levelsList[count - 1];
        return levelsList[Math.Max(0, levelNumber) % count];
    }
}
