using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Flips an image through a list of pictures, one per equal slice of the run.</summary>
public class MBTweenSpriteAnimation : MBTweenBase
{
    public Image? targetImage;
    public List<UiTexture?> sprites = new();

    /// <summary>The picture shown for a factor: floor(f ÷ (1 / count)), with picture 0 past the last.</summary>
    public int SpriteIndex(float factor)
    {
        int count = sprites.Count;
        if (count == 0) return -1;
        int index = (int)MathF.Floor(factor / (1f / count));
        return index >= count || index < 0 ? 0 : index;
    }

    public override void UpdateTweenWithFactor(float factor)
    {
        int index = SpriteIndex(factor);
        if (index < 0 || !targetImage.IsAlive()) return;
        targetImage.Texture = sprites[index];
    }
}
