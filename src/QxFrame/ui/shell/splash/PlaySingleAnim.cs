using System.Collections;
using Engine;
using Engine.Animation;

namespace QxFrame;

/// <summary>Plays one state of the animator on its object (or the first one below it) 0.2 seconds after it is asked.</summary>
public class PlaySingleAnim : Behaviour
{
    private const float Delay = 0.2f;

    /// <summary>The state <see cref="PlayAnim()"/> plays.</summary>
    public string? animName;

    private Animator? _cacheAnimator;

    protected override void Awake()
    {
        base.Awake();
        // Inactive children too: during an activation the children wake after their parent.
        _cacheAnimator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>Plays <see cref="animName"/>.</summary>
    public void PlayAnim() => PlayAnim(animName);

    /// <summary>Plays the state <paramref name="name"/> after 0.2 s (scaled); nothing without an animator or while the object is inactive.</summary>
    public void PlayAnim(string? name)
    {
        if (_cacheAnimator is null || !EngineObject.IsAlive(_cacheAnimator) || !SceneObject.ActiveInHierarchy || name is null)
            return;
        StartRoutine(PlayLater(_cacheAnimator, name));
    }

    private static IEnumerator PlayLater(Animator animator, string name)
    {
        yield return new WaitForSeconds(Delay);
        if (EngineObject.IsAlive(animator))
            animator.Play(name);
    }
}
