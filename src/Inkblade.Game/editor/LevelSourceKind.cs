namespace Inkblade.Game.Editor;

/// <summary>Where the level open in the editor came from, which decides where Save writes it.</summary>
public enum LevelSourceKind
{
    /// <summary>Made in the editor and not saved yet.</summary>
    New,

    /// <summary>One of the player's own levels (the data folder's levels/).</summary>
    Own,

    /// <summary>A level of the game's catalogue (the content's Levels/).</summary>
    Catalogue,
}
