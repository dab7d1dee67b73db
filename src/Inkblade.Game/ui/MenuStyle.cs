using Inkblade.Engine.Core;

namespace CustomUI;

/// <summary>Sizes (canvas units of the 1080x1920 reference) and colours of the pause menu and its settings.</summary>
internal static class MenuStyle
{
    // Over the game's screens and the ad overlays, under the testers' debug panel.
    public const int SortOrder = 25000;

    public const float AppearSeconds = 0.14f;
    public const float CardWidth = 860;
    public const float CardCorner = 56;
    public const float ButtonHeight = 132;
    public const float ButtonGap = 28;
    public const float RowHeight = 124;
    public const float TitleSize = 84;
    public const float ButtonTextSize = 52;
    public const float LabelSize = 46;

    public static readonly Color Backdrop = new(0.09f, 0.1f, 0.14f, 0.62f);
    public static readonly Color Card = new(0.99f, 0.97f, 0.93f);
    public static readonly Color Ink = new(0.18f, 0.2f, 0.25f);
    public static readonly Color Go = new(1f, 0.48f, 0.24f);
    public static readonly Color Quiet = new(0.27f, 0.3f, 0.35f);
    public static readonly Color Chip = new(0.86f, 0.84f, 0.8f);
    public static readonly Color On = new(0.3f, 0.72f, 0.47f);
    public static readonly Color Light = new(0.98f, 0.98f, 1f);
}
