using QxAction;

namespace QxFrame;

/// <summary>
/// The application's waiting indicator: one system pop-up shown while at least one announced wait is open, visible
/// only after a delay so that short waits show nothing. Each announced wait ends by <see cref="NotifyDispose"/> or by
/// its own time-out, whichever comes first. Main thread only.
/// </summary>
/// <remarks>
/// Waits are anonymous: a <see cref="NotifyDispose"/> ends the oldest wait and drops its time-out. A time-out logs
/// "Waiting :: overtimeCallback showCount= " with the count, runs <see cref="overtimeCallback"/> and ends its wait. Time
/// is the action system's (scaled).
/// </remarks>
public class Waiting : PopLayout
{
    /// <summary>The indicator's template bundle.</summary>
    public static string s_assetBundle = UIBundles.Common;

    /// <summary>The indicator's template.</summary>
    public static string s_resName = "loading_p";

    private static Waiting? instance;
    private static readonly CCNode timerNode = new();
    private static readonly List<Action<float>> s_timeouts = new();
    private static CCNodeRGBA? s_fadeNode;
    private static int showCount;
    private static float showDelay = 0.5f;
    private static LoadedAsset? templateAsset;

    /// <summary>Run at every time-out.</summary>
    public static Action? overtimeCallback { get; set; }

    /// <summary>Always a system dialog, above every stage, whatever <paramref name="isSystemDlg"/> says.</summary>
    public Waiting(string? assetBundle, string? resName, string? id, bool mode, bool isSystemDlg)
        : base(assetBundle, resName, id, mode, true)
    {
    }

    /// <summary>Whether a wait is open.</summary>
    public static bool HasWaiting() => showCount > 0;

    /// <summary>The indicator pop-up while one is shown; for tests and scripts.</summary>
    public static Waiting? Current => instance;

    /// <summary>
    /// Announces a wait of at most <paramref name="duration"/> seconds. The first open wait shows the indicator, which
    /// becomes visible <paramref name="delayTime"/> seconds after its content has loaded (the latest delay given by then
    /// counts).
    /// </summary>
    public static void NotifyShow(float delayTime, float duration)
    {
        showCount++;
        showDelay = delayTime;
        Diagnostic.Level_Log("Waiting :: NotifyShow, showCount= {0}", showCount);
        if (showCount == 1)
        {
            templateAsset ??= ResourceUtil.LoadAssetToReleaseList<Engine.SceneObject>(s_assetBundle, s_resName, null, null);
            var waiting = new Waiting(s_assetBundle, s_resName, "", true, false)
            {
                isBlurBackGround = false,
                isAlphaMask = false,
                AlphaMask = 0,
            };
            instance = waiting;
            waiting.AddNotifyLoadedCB(OnIndicatorLoaded);
            waiting.show();
        }
        ScheduleTimeout(duration);
    }

    /// <summary>Ends the oldest open wait; the last one disposes the indicator.</summary>
    public static void NotifyDispose()
    {
        if (showCount > 0)
        {
            showCount--;
            if (s_timeouts.Count > 0)
            {
                timerNode.Unschedule(s_timeouts[0]);
                s_timeouts.RemoveAt(0);
            }
        }
        Diagnostic.Level_Log("Waiting :: NotifyDispose, showCount= {0}", showCount);
        if (showCount <= 0)
            ForceDispose();
    }

    /// <summary>Ends every open wait at once: the time-outs are dropped and the indicator is disposed. Nothing without an indicator.</summary>
    public static void ForceDispose()
    {
        Waiting? waiting = instance;
        if (waiting is null)
            return;
        Diagnostic.Level_Log("Waiting :: NotifyDispose, ForceDispose");
        showCount = 0;
        instance = null;
        timerNode.StopAllActions();
        timerNode.UnscheduleAllSelectors();
        s_timeouts.Clear();
        s_fadeNode?.Dispose();
        s_fadeNode = null;
        waiting.Dispose();
    }

    // One time-out per wait: a distinct selector each, so a later one never replaces an earlier one's delay.
    private static void ScheduleTimeout(float duration)
    {
        Action<float>? timeout = null;
        timeout = _ =>
        {
            s_timeouts.Remove(timeout!);
            Diagnostic.Level_Log("Waiting :: overtimeCallback showCount= {0}", showCount);
            overtimeCallback?.Invoke();
            if (showCount > 0)
            {
                showCount--;
                Diagnostic.Level_Log("Waiting :: NotifyDispose, showCount= {0}", showCount);
            }
            if (showCount <= 0)
                ForceDispose();
        };
        s_timeouts.Add(timeout);
        timerNode.ScheduleOnce(timeout, duration);
    }

    // Invisible for the delay, then fully visible at once.
    private static void OnIndicatorLoaded()
    {
        if (instance is null || !Engine.EngineObject.IsAlive(instance.contentObject))
            return;
        var node = new CCNodeRGBA();
        s_fadeNode = node;
        node.CombineGameObject(instance.contentObject);
        node.Opacity = 0;
        node.RunAction(new CCSequence(new CCDelayTime(showDelay), new CCEaseCubicOut(new CCFadeTo(0, 255))));
    }
}
