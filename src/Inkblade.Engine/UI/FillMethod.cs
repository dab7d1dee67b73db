namespace Inkblade.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep round the centre, starting at the top.</summary>
    Radial360,
}
