/*
 * Gives the debug panel's view, rows and scrolling one shared set of layout numbers and colours,
 * so a change here moves or recolours the matching parts together.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Debugging;

/// <summary>Sizes (canvas units of the 1080x1920 reference) and colours of the debug panel.</summary>
internal static class DebugPanelStyle
{
    public const int SortOrder = 30000;
    public const float Margin = 36;
    /// <summary>
    /// Used for both the title strip and the top inset of the list's viewport, so the list starts
    /// exactly where the title ends.
    /// </summary>
    public const float HeaderHeight = 130;
    public const float RowHeight = 104;
    public const float CategoryHeight = 84;
    public const float Corner = 32;
    public const float ButtonCorner = 22;
    public const float LabelSize = 40;
    public const float TitleSize = 52;
    public const float CategorySize = 36;
    /// <summary>
    /// Canvas units per unit of wheel delta: a delta of 1 moves the list 160, about one and a half
    /// rows.
    /// </summary>
    public const float ScrollStep = 160;

    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.45f);
    public static readonly Color Panel = new(0.12f, 0.14f, 0.2f, 0.94f);
    public static readonly Color RowShade = new(1f, 1f, 1f, 0.05f);
    public static readonly Color Button = new(0.27f, 0.31f, 0.42f);
    public static readonly Color On = new(0.3f, 0.75f, 0.45f);
    public static readonly Color Off = new(0.42f, 0.44f, 0.5f);
    public static readonly Color Accent = new(1f, 0.78f, 0.34f);
    public static readonly Color Label = new(0.95f, 0.96f, 1f);
}
