using Inkblade.Engine.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Core;

/// <summary>What the game is started with, handed over by the executable (or a test) before the start scene loads.</summary>
public sealed class GameStartOptions
{
    /// <summary>Start at this level (1-based), stored before the game starts; none keeps the stored level.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Chunk-built levels without end instead of the catalogue.</summary>
    public bool Endless { get; init; }

    /// <summary>Testers' tools: the debug panel and the time keys.</summary>
    public bool Debug { get; init; }

    /// <summary>
    /// Start in the level editor: with a level (a catalogue number, a catalogue name or an own level's name), or
    /// "" for a new one; none starts the game.
    /// </summary>
    public string? Edit { get; init; }

    /// <summary>The content folder is a working copy the editor may save catalogue levels into.</summary>
    public bool ContentIsWorkingCopy { get; init; }

    /// <summary>Play this level from outside the catalogue instead (the editor's check of a level).</summary>
    public UserLevel? UserLevel { get; init; }

    /// <summary>The options of a loop; the defaults when none were given.</summary>
    public static GameStartOptions Of(GameLoop loop) => loop.Services.Find<GameStartOptions>() ?? Default;

    /// <summary>Hands the options to the game running in <paramref name="loop"/>.</summary>
    public static void Give(GameLoop loop, GameStartOptions options) => loop.Services.Set(options);

    private static readonly GameStartOptions Default = new();
}
