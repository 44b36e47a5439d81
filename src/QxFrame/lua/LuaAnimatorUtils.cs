using System.Collections;
using Engine;
using Engine.Animation;

namespace QxLua;

/// <summary>Animation helpers for scripts.</summary>
public static class LuaAnimatorUtils
{
    /// <summary>
    /// Starts a routine on <paramref name="target"/> that checks at once, and then once a frame, whether
    /// <paramref name="anim"/> plays the clip <paramref name="name"/>; on the first check that finds it not playing (a
    /// missing or destroyed animation plays nothing) it calls <paramref name="callback"/> and ends. The routine ends with
    /// <paramref name="target"/>, as routines do.
    /// </summary>
    public static void WaitAnimationOver(Behaviour target, Animation? anim, string name, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.StartRoutine(WaitOver(anim, name, callback));
    }

    private static IEnumerator WaitOver(Animation? anim, string name, Action? callback)
    {
        while (EngineObject.IsAlive(anim) && anim.IsPlaying(name))
            yield return null;
        callback?.Invoke();
    }
}
