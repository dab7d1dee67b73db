namespace Inkblade.Game.Editor;

/// <summary>What a click on the map does next.</summary>
public enum EditorTool
{
    /// <summary>Picks, drags and sizes what is there.</summary>
    Select,

    /// <summary>Places the palette's armed kind.</summary>
    Place,

    /// <summary>Adds points to the selected walker's loop.</summary>
    Waypoint,

    /// <summary>Links the selected gate or snap zone to what is clicked.</summary>
    Link,
}
