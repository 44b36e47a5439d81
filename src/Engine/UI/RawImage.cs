using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a texture (any texture, render textures included) over its rectangle, showing the part of it given by
/// <see cref="UvRect"/>, tinted by its colour. Without a texture it draws the material's main texture, or white.
/// </summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>The texture drawn, or null.</summary>
    public Texture? Texture
    {
        get => _texture is { IsDestroyed: false } t ? t : null;
        set
        {
            if (_texture == value)
                return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (0 … 1 from the lower left; larger values repeat).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture MainTexture => Texture ?? Material.MainTexture ?? BuiltinTextures.White;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels (anchors drawn together).</summary>
    public override void SetNativeSize()
    {
        if (Texture is not { } t)
            return;
        int w = (int)MathF.Round(t.Width * _uvRect.Width), h = (int)MathF.Round(t.Height * _uvRect.Height);
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(w, h);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = GetPixelAdjustedRect();
        vh.AddQuad(r, _uvRect, Color);
    }
}
