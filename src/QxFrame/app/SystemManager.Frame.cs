using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;

namespace QxFrame;

// The frame: main-thread tasks, the SDK bridge, the keys, the expensive tasks after the updates, and the resolution.
public partial class SystemManager
{
    private static readonly Action<Exception> s_logTaskError =
        static e => Diagnostic.Error("TaskInMainThread ERROR:" + e, true);

    private int _raw_width;
    private int _raw_height;

    /// <summary>
    /// Once per frame: runs the tasks posted before this frame (each on its own, so one that throws is logged as
    /// "TaskInMainThread ERROR:" and the rest still run), steps the SDK bridge, then handles Escape, F1 and F2.
    /// An override runs the base first.
    /// </summary>
    protected override void Update()
    {
        _taskInMainThread.Run(s_logTaskError);
        WrapperSDK.getInstance.Update();
        HandleKey(KeyCode.Escape, KeyEvent_Esc_Action);
        HandleKey(KeyCode.F1, KeyEvent_F1_Action);
        HandleKey(KeyCode.F2, KeyEvent_F2_Action);
        CheckStartup();
    }

    /// <summary>After the frame's updates: the step of <see cref="expensiveTaskQueue"/>.</summary>
    protected override void LateUpdate() => expensiveTaskQueue?.Update();

    private void HandleKey(KeyCode key, Action? action)
    {
        if (action is null || !Input.GetKeyDown(key))
            return;
        float t = Time.RealtimeSinceStartup;
        if (t - lastKeyEventTime <= IntervalTimeKeyEvent)
            return;
        lastKeyEventTime = t;
        action();
    }

    #region Resolution

    /// <summary>The screen width when the resolution was first recorded; 0 before.</summary>
    public int RawWidth => _raw_width;

    /// <summary>The screen height when the resolution was first recorded; 0 before.</summary>
    public int RawHeight => _raw_height;

    /// <summary>
    /// Changes the screen to <paramref name="width"/> wide, keeping the first recorded aspect; a width within 100 pixels
    /// of the recorded one (or above it) gives the recorded resolution. Nothing when the width is the current one, and
    /// nothing in the editor. The change runs over two frame ends, with the cameras off in between.
    /// </summary>
    public void SetResolution(int width)
    {
        if (width != Screen.Width)
            StartRoutine(DoSetResolution(width));
    }

    /// <summary>Back to the first recorded resolution.</summary>
    public void SetRawResolution() => SetResolution(_raw_width);

    /// <summary>Records the screen's resolution once, logging "Raw Resolution: WxH"; later calls change nothing.</summary>
    protected void RecordRawResolution()
    {
        if (_raw_width != 0)
            return;
        _raw_width = Screen.Width;
        _raw_height = Screen.Height;
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "Raw Resolution: {0}x{1}", _raw_width, _raw_height), true);
    }

    private IEnumerator DoSetResolution(int width)
    {
        if (Application.IsEditor)
            yield break;
        RecordRawResolution();
        if (_raw_width * _raw_height == 0)
            yield break;
        int height;
        if (width + 100 < _raw_width)
        {
            height = (int)((float)_raw_height / (float)_raw_width * (float)width);
        }
        else
        {
            width = _raw_width;
            height = _raw_height;
        }
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "SetResolution: {0}x{1} currentResolution:{2}x{3}",
            width, height, Screen.Width, Screen.Height), true);
        yield return ChangeResolution(width, height, true);
    }

    /// <summary>
    /// At the end of the frame turns every camera off and sets the resolution; at the end of the next frame turns the
    /// same cameras on again.
    /// </summary>
    internal static IEnumerator ChangeResolution(int width, int height, bool fullScreen)
    {
        yield return WaitForEndOfFrame.Instance;
        Camera[] cameras = Camera.AllCameras;
        foreach (Camera c in cameras)
            c.Enabled = false;
        Screen.SetResolution(width, height, fullScreen);
        yield return WaitForEndOfFrame.Instance;
        foreach (Camera c in cameras)
            if (EngineObject.IsAlive(c))
                c.Enabled = true;
    }

    #endregion
}
