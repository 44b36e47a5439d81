using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// A pop-up that plays the built-in open clip when its content has loaded (unless the content brings its own animation)
/// and the close clip when it is disposed, staying on screen for <see cref="DisposeDelay"/> seconds while it plays.
/// </summary>
/// <remarks>
/// The delay runs on the system manager, so a stage change meanwhile does not cut it short, and the pop-up always
/// leaves its manager's list at its end. Without a system manager, without shown content, or while the content is
/// hidden (under a newer pop-up), it is disposed at once. A dispose asked for during the delay changes nothing.
/// </remarks>
public class AnimatedPopLayout : PopLayout
{
    public const string OpenClipPath = "Animations/DialogCommonAnim_open_an";
    public const string CloseClipPath = "Animations/DialogCommonAnim_close_an";

    private static AnimationClip? openClip;
    private static AnimationClip? closeClip;
    private bool _closing;

    public AnimatedPopLayout(bool mode, bool isSystemDialog) : base(mode, isSystemDialog)
    {
    }

    public AnimatedPopLayout(string? assetBundle, string? resName, string? name, bool mode, bool isSystemDialog)
        : base(assetBundle, resName, name, mode, isSystemDialog)
    {
    }

    /// <summary>Seconds the pop-up stays after <see cref="Dispose"/>; 0, or 0.34 with the default close clip.</summary>
    public float DisposeDelay;

    /// <summary>Run once, at the start of the dispose; the default plays the close clip.</summary>
    public Action? disposeAnimateDelegate;

    /// <summary>Replaces <see cref="disposeAnimateDelegate"/>.</summary>
    public void SetDisposeAnimateDelegate(Action? theDelegate) => disposeAnimateDelegate = theDelegate;

    /// <summary>Without an animation of the content's own: plays the open clip, and the close clip becomes the dispose animation. Then the base.</summary>
    public override void NotifyLoaded()
    {
        if (EngineObject.IsAlive(contentObject) && contentObject.GetComponent<Animation>() is null
            && Clip(ref openClip, OpenClipPath) is { } open)
        {
            Animation? animation = contentObject.AddComponent<Animation>();
            if (animation is not null)
            {
                animation.AddClip(open, "popAnim");
                animation.Clip = open;
                animation.Play("popAnim", PlayMode.StopAll);
                DisposeDelay = 0.34f;
                disposeAnimateDelegate = PlayCloseAnimation;
            }
        }
        base.NotifyLoaded();
    }

    /// <summary>Plays the close clip on the content's animation, when it has one.</summary>
    public void PlayCloseAnimation()
    {
        if (!EngineObject.IsAlive(contentObject) || contentObject.GetComponent<Animation>() is not { } animation)
            return;
        if (Clip(ref closeClip, CloseClipPath) is not { } close)
            return;
        animation.AddClip(close, "closeAnim");
        animation.Clip = close;
        animation.Play("closeAnim", PlayMode.StopAll);
    }

    // Loaded once from the built-in resources and kept; a clip that is not there leaves the pop-up without animation.
    private static AnimationClip? Clip(ref AnimationClip? clip, string path)
    {
        if (clip is null || clip.IsDestroyed)
        {
            clip = Resources.Load<AnimationClip>(path);
            if (clip is not null)
                clip.WrapMode = WrapMode.Once;
        }
        return clip;
    }

    /// <summary>Runs the dispose animation, then disposes after <see cref="DisposeDelay"/> seconds, or at once (see the class).</summary>
    public override void Dispose()
    {
        if (IsDisposed || _closing)
            return;
        Action? animate = disposeAnimateDelegate;
        disposeAnimateDelegate = null;
        animate?.Invoke();
        if (DisposeDelay > 0 && Holder is { } holder && EngineObject.IsAlive(holder) && holder.SceneObject.ActiveInHierarchy
            && SystemManager.getInstance() is { } system && system.IsActiveAndEnabled)
        {
            _closing = true;
            if (system.StartRoutine(delayDispose()) is not null)
                return;
            _closing = false;
        }
        DisposeImmediate();
    }

    private IEnumerator delayDispose()
    {
        yield return new WaitForSeconds(DisposeDelay);
        DisposeImmediate();
    }

    /// <summary>Disposes at once, without the animation.</summary>
    public void DisposeImmediate()
    {
        _closing = false;
        base.Dispose();
    }
}
