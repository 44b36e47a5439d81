using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>Turns a pop-up's layout object into a full-screen tinted image behind its content, and switches it on and off.</summary>
public static class AlphaBackGroundUtil
{
    /// <summary>The child of a layout object whose image is the background when the configuration asks for it.</summary>
    public const string AlphaBgChildName = "Pop_AlphaBg";

    /// <summary>
    /// Gives the layout object of <paramref name="popLayout"/> a UI image (added when missing) that fills it, in the
    /// pop-up's alpha colour: black at <see cref="PopLayout.AlphaMask"/>, or under the configuration's new method its
    /// <see cref="QxFrameConfig.AlphaBgColor"/> when that alpha is positive and transparent otherwise. The image catches
    /// the touches around the content. <paramref name="popCount"/> is not used.
    /// </summary>
    public static void CreateAlphaMask(PopLayout? popLayout, int popCount)
    {
        if (popLayout is null || !EngineObject.IsAlive(popLayout.layoutObject))
            return;
        SceneObject layout = popLayout.layoutObject;
        Image? image = layout.GetComponent<Image>() ?? layout.AddComponent<Image>();
        if (image is null)
            return;
        image.Color = AlphaColor(popLayout);
        if (layout.RectTransform is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
    }

    private static Color AlphaColor(PopLayout popLayout)
    {
        QxFrameConfig config = QxFrameConfig.Instance;
        if (!config.IsNewAlphaBGMethod())
            return new Color(0, 0, 0, popLayout.AlphaMask);
        return popLayout.AlphaMask > 0 ? config.AlphaBgColor() : new Color(0, 0, 0, 0);
    }

    /// <summary>
    /// The pop-up's background image: that of its "Pop_AlphaBg" child when the configuration's
    /// <see cref="QxFrameConfig.PopAlphaBgAct"/> is on and the child has one, else the layout object's own; or none.
    /// </summary>
    public static Image? GetAlphaBG(PopLayout? popLayout)
    {
        if (popLayout is null || !EngineObject.IsAlive(popLayout.layoutObject))
            return null;
        if (QxFrameConfig.Instance.PopAlphaBgAct()
            && popLayout.layoutObject.Transform.Find(AlphaBgChildName)?.SceneObject.GetComponent<Image>() is { } child)
            return child;
        return popLayout.layoutObject.GetComponent<Image>();
    }

    /// <summary>Enables the pop-up's background image when it has one.</summary>
    public static void ShowAlphaBG(PopLayout? popLayout)
    {
        if (GetAlphaBG(popLayout) is { } image)
            image.Enabled = true;
    }

    /// <summary>Disables the pop-up's background image when it has one.</summary>
    public static void HideAlphaBG(PopLayout? popLayout)
    {
        if (GetAlphaBG(popLayout) is { } image)
            image.Enabled = false;
    }

    /// <summary>Kept for scripts; the background needs nothing when its pop-up goes.</summary>
    public static void AlphaMaskDisposeAct(PopLayout? popLayout)
    {
    }
}
