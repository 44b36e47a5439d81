using System.Collections;
using Engine;

namespace QxPlugins;

/// <summary>
/// Destroys its effect object <see cref="lifeTime"/> seconds of game time after it first becomes active, and at once
/// (at the end of the frame) when the component is disabled or its object deactivated, so the effect is never reused.
/// </summary>
public class FXLifeTime : Behaviour
{
    /// <summary>Destroy the object after <see cref="lifeTime"/>.</summary>
    public bool autoDestory = true;

    /// <summary>Seconds of scaled game time until the object is destroyed.</summary>
    public float lifeTime = 10.0f;

    protected override void Start()
    {
        if (autoDestory)
            StartRoutine(DelayedDestroy());
    }

    protected override void OnDisable() => Destroy(SceneObject);

    private IEnumerator DelayedDestroy()
    {
        yield return new WaitForSeconds(lifeTime);
        Destroy(SceneObject);
    }
}
