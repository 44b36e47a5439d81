using System.Collections;
using Engine;

namespace QxPlugins;

/// <summary>
/// Deactivates its object <see cref="timeLength"/> seconds of game time after each activation, so a pooled effect can be
/// shown again later; deactivating ends the running timer, so each activation runs exactly one.
/// </summary>
public class AutoDeactive : Behaviour
{
    /// <summary>Seconds of scaled game time until the object is deactivated.</summary>
    public float timeLength = 10.0f;

    protected override void OnEnable() => StartRoutine(WaitDeactive());

    private IEnumerator WaitDeactive()
    {
        yield return new WaitForSeconds(timeLength);
        SceneObject.SetActive(false);
    }
}
