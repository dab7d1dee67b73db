/*
 * Holds the shared measurements and colours that the overlay views and their builders read, so the
 * banner, ad card and rate dialog look alike.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>Sizes (canvas units of the 1080x1920 reference) and colours of the publisher's overlays.</summary>
internal static class OverlayStyle
{
    // Above every game screen, below the testers' debug panel.
    public const int SortOrder = 20000;

    /// <summary>
    /// Must stay above zero: at 0 OverlayAppear counts as done before its first step and leaves the
    /// overlay at alpha 0.
    /// </summary>
    public const float AppearSeconds = 0.18f;

    public const float BannerHeight = 128;
    public const float CardCorner = 56;
    /// <summary>
    /// OverlayParts.Pill takes half of this, 75, as its corner radius, which rounds the ends fully.
    /// </summary>
    public const float PillHeight = 150;

    public static readonly Color Backdrop = new(0.07f, 0.08f, 0.12f, 0.9f);
    public static readonly Color DialogBackdrop = new(0.05f, 0.06f, 0.1f, 0.55f);
    public static readonly Color BannerStrip = new(0.15f, 0.17f, 0.23f, 0.97f);
    public static readonly Color Card = new(0.99f, 0.96f, 0.9f);
    public static readonly Color Placeholder = new(0.8f, 0.9f, 0.98f);
    public static readonly Color Badge = new(1f, 0.78f, 0.3f);
    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f);
    public static readonly Color Muted = new(0.45f, 0.47f, 0.54f);
    public static readonly Color Light = new(0.96f, 0.97f, 1f);
    public static readonly Color Go = new(0.3f, 0.74f, 0.46f);
    public static readonly Color Quiet = new(0.62f, 0.65f, 0.72f);
}
