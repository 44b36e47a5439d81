using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// Calls <see cref="callback"/> with its own scene object <see cref="delayTime"/> scaled seconds after the routine
/// "startDelayCoroutine" is started by name (StartRoutine or the "StartDelay" message). Destroying the component or
/// deactivating its object first cancels the call; time scale 0 holds the wait. Main thread only.
/// </summary>
public class QxDelayBehaviour : Behaviour
{
    /// <summary>The wait in scaled seconds, read when the routine starts.</summary>
    public float delayTime;

    /// <summary>Read when the wait is over, so one set meanwhile is the one called; may be none.</summary>
    public Action<SceneObject>? callback;

    public IEnumerator startDelayCoroutine()
    {
        yield return new WaitForSeconds(delayTime);
        callback?.Invoke(SceneObject);
    }

    private void StartDelay() => StartRoutine(nameof(startDelayCoroutine));
}
