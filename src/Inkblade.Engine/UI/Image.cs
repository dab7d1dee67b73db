using System.Numerics;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.UI;

/// <summary>A coloured rectangle, optionally textured, rounded, or filled to a share.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public UiTexture? Texture { get; set; }

    /// <summary>Corner radius in canvas units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Shrinks the drawn texture to keep its proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the local rectangle that is drawn, after aspect and linear fill.</summary>
    public Rect DrawnRect(Rect rect, bool applyFill = true)
    {
        if (PreserveAspect && Texture is { Width: > 0, Height: > 0 } tex && rect.Width > 0 && rect.Height > 0)
        {
            float texAspect = (float)tex.Width / tex.Height;
            float rectAspect = rect.Width / rect.Height;
            var size = texAspect > rectAspect ? new Vector2(rect.Width, rect.Width / texAspect) : new Vector2(rect.Height * texAspect, rect.Height);
            var min = rect.Center - size * 0.5f;
            rect = new Rect(min.X, min.Y, size.X, size.Y);
        }
        if (!applyFill || Type != ImageType.Filled) return rect;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1
                ? new Rect(rect.XMax - rect.Width * FillAmount, rect.Y, rect.Width * FillAmount, rect.Height)
                : new Rect(rect.X, rect.Y, rect.Width * FillAmount, rect.Height),
            FillMethod.Vertical => FillOrigin == 1
                ? new Rect(rect.X, rect.YMax - rect.Height * FillAmount, rect.Width, rect.Height * FillAmount)
                : new Rect(rect.X, rect.Y, rect.Width, rect.Height * FillAmount),
            _ => rect,
        };
    }
}
