using System.Globalization;
using Engine;

namespace QxFrame;

/// <summary>
/// Raises the engine's target frame rate while the user touches the screen (or clicks, when a mouse is present) and
/// lowers it again after a quiet period. One instance, on the system manager's object (<see cref="GetInstance"/>). While
/// enabled it owns the target frame rate, writing it only when the wanted rate changes. Main thread only.
/// </summary>
public class AutoFrameRate : QxBehaviour
{
    private static AutoFrameRate? instance;

    /// <summary>The rate while the user is active; 60.</summary>
    public int frameRateHigh = 60;

    /// <summary>The rate otherwise; 30.</summary>
    public int frameRateDefault = 30;

    /// <summary>Seconds after the last touch during which the high rate holds; 5.</summary>
    public float highDurationOfTouch = 5;

    /// <summary>Engine seconds since start-up of the last touch or click.</summary>
    public float lastTouchTime;

    /// <summary>The rate this component last gave the engine.</summary>
    public int currentFrameRate;

    /// <summary>Whether clicks count, taken from the engine by <see cref="SetAutoFrameRate"/>.</summary>
    public bool inputMousePresent;

    /// <summary>The instance; made on the system manager's object when there is none. None without a system manager.</summary>
    public static AutoFrameRate? GetInstance()
    {
        if (EngineObject.IsAlive(instance))
            return instance;
        instance = SystemManager.getInstance()?.SceneObject.AddComponent<AutoFrameRate>();
        return instance;
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        base.OnDestroy();
    }

    /// <summary>Sets the two rates and the hold time, and takes from the engine whether a mouse is present.</summary>
    public void SetAutoFrameRate(int frameRateDefault, int frameRateHigh, float highDurationOfTouch)
    {
        this.frameRateDefault = frameRateDefault;
        this.frameRateHigh = frameRateHigh;
        this.highDurationOfTouch = highDurationOfTouch;
        inputMousePresent = Input.MousePresent;
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture,
            "[AutoFrameRate] SetAutoFrameRate frameRateDefault:{0} frameRateHigh:{1} highDurationOfTouch:{2} InputMousePresent:{3}",
            frameRateDefault, frameRateHigh, highDurationOfTouch, inputMousePresent ? "True" : "False"), true);
    }

    /// <summary>Turns the control on; with <paramref name="resetToDefault"/> the target rate starts at the default.</summary>
    public void StartUpdate(bool resetToDefault)
    {
        Enabled = true;
        if (resetToDefault)
            Time.TargetFrameRate = frameRateDefault;
    }

    /// <summary>Turns the control off and leaves the target rate at the default.</summary>
    public void StopAndSetDefault()
    {
        Enabled = false;
        Time.TargetFrameRate = frameRateDefault;
        currentFrameRate = frameRateDefault;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (Input.TouchCount > 0
            || (inputMousePresent && (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2))))
            lastTouchTime = now;
        int wanted = now - lastTouchTime < highDurationOfTouch ? frameRateHigh : frameRateDefault;
        if (wanted == currentFrameRate)
            return;
        currentFrameRate = wanted;
        Time.TargetFrameRate = wanted;
    }
}
