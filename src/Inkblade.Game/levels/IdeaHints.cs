using Inkblade.Engine.Core;
using Inkblade.Game.Core;

namespace Inkblade.Game.Levels;

/// <summary>Which ideas' hints a player has been shown; kept in the store, so each hint comes once per player.</summary>
public static class IdeaHints
{
    public const string ShownKeyPrefix = "idea_hint_shown_";

    public static bool WasShown(string id) => CustomPrefs.GetBool(ShownKeyPrefix + id, false);

    /// <summary>
    /// The hint to show as the level loads: that of the first of its ideas the player has not met yet, which counts
    /// as met from now on. None when the level brings nothing new.
    /// </summary>
    public static string? TakeHint(BaseLevelDescription? description)
    {
        if (description is null) return null;
        var ideas = description.ideas;
        for (int i = 0; i < ideas.Count; i++)
        {
            string id = ideas[i];
            if (string.IsNullOrEmpty(id) || WasShown(id)) continue;
            var idea = LevelIdeas.Instance.Find(id);
            if (idea is null || string.IsNullOrWhiteSpace(idea.hint))
            {
                Log.Warning($"-----[WARNING] {description.AssetName}: the idea \"{id}\" has no hint in LevelIdeas");
                continue;
            }
            CustomPrefs.SetBool(ShownKeyPrefix + id, true);
            return idea.hint;
        }
        return null;
    }
}
