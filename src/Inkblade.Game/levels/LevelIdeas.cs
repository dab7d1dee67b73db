using InternalSingleton;

namespace Inkblade.Game.Levels;

/// <summary>The ideas levels are built from, each with its hint (designer data, <c>Resources/LevelIdeas</c>).</summary>
public sealed class LevelIdeas : SettingsAsset<LevelIdeas>
{
    public List<LevelIdea> ideas = new();

    /// <summary>The idea of that id, or none.</summary>
    public LevelIdea? Find(string id)
    {
        for (int i = 0; i < ideas.Count; i++)
            if (string.Equals(ideas[i].id, id, StringComparison.Ordinal)) return ideas[i];
        return null;
    }
}
