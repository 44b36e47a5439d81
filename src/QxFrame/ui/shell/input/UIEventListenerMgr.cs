using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Puts pointer listeners of one kind on a scene object (or reuses the one there) and holds the process-wide limits every
/// listener uses: the click time, the drag distances and the screen size. Every operation does nothing for a missing or
/// destroyed object. Main thread only.
/// </summary>
public static class UIEventListenerMgr
{
    private static float cachedScreenWidth;
    private static float cachedScreenHeight;

    /// <summary>
    /// Seconds: the longest press that still counts as a click, and the time after which a press counts as long; 1.
    /// Listeners copy it when they are made.
    /// </summary>
    public static float LimitClickTime = 1.0f;

    /// <summary>The share of the screen width a drag may move and still count as a click (20 / 1920). Read at every drag move.</summary>
    public static float LimitDragLenghtX { get; set; } = 20f / 1920f;

    /// <summary>The share of the screen height a drag may move and still count as a click (15 / 1080). Read at every drag move.</summary>
    public static float LimitDragLenghtY { get; set; } = 15f / 1080f;

    /// <summary>The screen's width in pixels now; 1920 while the screen reports 0.</summary>
    public static float ScreenWidth => Measure(ref cachedScreenWidth, Screen.Width, 1920);

    /// <summary>The screen's height in pixels now; 1080 while the screen reports 0.</summary>
    public static float ScreenHeight => Measure(ref cachedScreenHeight, Screen.Height, 1080);

    private static float Measure(ref float cache, int pixels, float whenNone)
    {
        cache = pixels;
        if (cache == 0)
            cache = whenNone;
        return cache;
    }

    /// <summary>
    /// Takes the <typeparamref name="T"/> listener on <paramref name="go"/> (adding one when there is none), gives it
    /// <paramref name="scrollrect"/> when that is set (none keeps an earlier one) and appends <paramref name="callBack"/>.
    /// </summary>
    public static void RegisterEventListener<T>(SceneObject? go, PointerEventListener.EventListenerDeleg? callBack, ScrollRect? scrollrect = null)
        where T : PointerEventListener
    {
        T? listener = GetOrAddListener<T>(go);
        if (listener is null)
            return;
        if (scrollrect is not null)
            listener.SetScrollRect(scrollrect);
        listener.AddEventCBFunc(callBack);
    }

    /// <summary>Switches the <typeparamref name="T"/> listener on <paramref name="go"/> on or off; its callbacks stay.</summary>
    public static void SetEnableEventListener<T>(SceneObject? go, bool enable) where T : PointerEventListener
    {
        if (Live<T>(go) is { } listener)
            listener.Enabled = enable;
    }

    /// <summary>Destroys the <typeparamref name="T"/> listener on <paramref name="go"/> at once (at the end of its dispatch when it is notifying).</summary>
    public static void RemoveEventListener<T>(SceneObject? go) where T : PointerEventListener => Live<T>(go)?.DestroySelf();

    /// <summary>Empties the callbacks of the <typeparamref name="T"/> listener on <paramref name="go"/>; the listener stays.</summary>
    public static void ClearEventCallBack<T>(SceneObject? go) where T : PointerEventListener => Live<T>(go)?.RemoveEventALLCBF();

    /// <summary>Destroys every pointer listener on <paramref name="go"/>, of every kind, as <see cref="RemoveEventListener{T}"/> does.</summary>
    public static void ClearAllEventListener(SceneObject? go)
    {
        if (!EngineObject.IsAlive(go))
            return;
        foreach (PointerEventListener listener in go.GetComponents<PointerEventListener>())
            listener.DestroySelf();
    }

    private static T? GetOrAddListener<T>(SceneObject? go) where T : PointerEventListener =>
        !EngineObject.IsAlive(go) ? null : Live<T>(go) ?? go.AddComponent<T>();

    // A listener that is only waiting for the end of its dispatch to go no longer counts as there.
    private static T? Live<T>(SceneObject? go) where T : PointerEventListener
    {
        if (!EngineObject.IsAlive(go))
            return null;
        foreach (T listener in go.GetComponents<T>())
            if (!listener.IsDestroyed && !listener.IsLeaving)
                return listener;
        return null;
    }
}
