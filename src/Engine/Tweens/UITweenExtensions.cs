using Engine.UI;

namespace Engine.Tweens;

/// <summary>Fades and colour tweens of UI graphics and canvas groups; each has the component as its target.</summary>
public static class UITweenExtensions
{
    /// <summary>Fades a canvas group (and so its whole subtree).</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweening.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);
    }

    /// <summary>Fades a graphic's colour alpha, leaving its other channels as they are at each step.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweening.ToAlpha(() => graphic.Color, c => graphic.Color = c, endValue, duration).SetTarget(graphic);
    }

    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweening.To(() => graphic.Color, c => graphic.Color = c, endValue, duration).SetTarget(graphic);
    }
}
