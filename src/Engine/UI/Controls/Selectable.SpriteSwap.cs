namespace Engine.UI;

public partial class Selectable
{
    /// <summary>The target graphic as an image (what sprite swap needs), or null.</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    partial void DoSpriteSwap(Content.Sprite? sprite)
    {
        if (Image is { } image)
            image.OverrideSprite = sprite;
    }
}
