using System.Numerics;
using Engine;
using Engine.Animation;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// The open and close clips of the demo's pop-ups, made in code: the content grows from 0.7 of its size with a slight
/// overshoot as it opens (0.2 s) and shrinks to 0.6 as it closes (0.18 s). The client ships no clip files, so an
/// <see cref="AnimatedPopLayout"/> finds no built-in clips; its loaded callback calls <see cref="Give"/>, and the
/// layout's delayed dispose keeps the pop-up on screen while the close clip plays.
/// </summary>
public static class DemoPopAnimation
{
    /// <summary>Seconds the close clip plays.</summary>
    public const float CloseSeconds = 0.18f;

    /// <summary>Plays the open clip on <paramref name="pop"/>'s content now and makes the close clip its dispose animation.</summary>
    public static void Give(AnimatedPopLayout pop)
    {
        ArgumentNullException.ThrowIfNull(pop);
        if (!EngineObject.IsAlive(pop.contentObject))
            return;
        SceneObject content = pop.contentObject;
        Animation animation = content.GetComponent<Animation>() ?? content.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(Clip("popOpen", (0, 0.7f), (0.12f, 1.04f), (0.2f, 1f)), "popAnim");
        animation.AddClip(Clip("popClose", (0, 1f), (CloseSeconds, 0.6f)), "closeAnim");
        animation.Play("popAnim", PlayMode.StopAll);
        pop.DisposeDelay = CloseSeconds;
        pop.SetDisposeAnimateDelegate(() =>
        {
            if (EngineObject.IsAlive(animation))
                animation.Play("closeAnim", PlayMode.StopAll);
        });
    }

    // The content's scale on x and y through the keys (time, scale).
    private static AnimationClip Clip(string name, params (float Time, float Scale)[] keys)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        foreach (string axis in new[] { "LocalScale.X", "LocalScale.Y" })
            clip.SetCurve("", typeof(Transform), axis, new Curve(keys.Select(k => new Keyframe(k.Time, k.Scale)).ToArray()));
        return clip;
    }
}
