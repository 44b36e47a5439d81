using Engine;
using Engine.Animation;

namespace QxFrame;

/// <summary>Samples <see cref="clip"/> on its object at the screen's height over width, in seconds, before the first update.</summary>
public class ScreenAdapterSpecial : Behaviour
{
    /// <summary>The clip to sample; none does nothing.</summary>
    public AnimationClip? clip;

    protected override void Start()
    {
        base.Start();
        ApplyValue();
    }

    /// <summary>Samples <see cref="clip"/> at time height / width.</summary>
    public void ApplyValue()
    {
        if (clip is null || Screen.Width <= 0)
            return;
        clip.Sample(SceneObject, (float)Screen.Height / Screen.Width);
    }
}
