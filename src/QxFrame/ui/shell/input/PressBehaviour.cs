using Engine;
using Engine.EventSystems;

namespace QxFrame;

/// <summary>
/// Reports a long (and, where the device measures pressure, hard) press on a UI element: while a pointer is held on it,
/// each frame the hold time and the first touch's pressure are checked, and the callback hears (object, true) when both
/// are met and (object, false) when they stop being met or the press ends after being met. A release before then
/// reports nothing. Attach with <see cref="Get"/>, configure with <see cref="Init"/>. Main thread only.
/// </summary>
public class PressBehaviour : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool isReady;
    private bool isPressing;
    private readonly PressPowerCondition powerCondition = new();
    private readonly PressTimeCondition timeCondition = new();
    private Action<SceneObject, bool>? callback;

    /// <summary>The combined condition as last reported.</summary>
    public bool isPressConditionReady => isReady;

    /// <summary>The <see cref="PressBehaviour"/> on <paramref name="go"/>, added when it has none.</summary>
    public static PressBehaviour Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<PressBehaviour>() ?? go.AddComponent<PressBehaviour>();
    }

    /// <summary>Destroys the <see cref="PressBehaviour"/> on <paramref name="go"/>; nothing when it has none.</summary>
    public static void Remove(SceneObject? go)
    {
        if (go?.GetComponent<PressBehaviour>() is { } press)
            Destroy(press);
    }

    /// <summary>Whether the platform reports how hard touches press.</summary>
    public static bool CheckIsTouchPressureSupported() => Input.TouchPressureSupported;

    /// <summary>
    /// Sets the callback, the hold time in seconds and the pressure bar; restarts the hold-time clock (a press held now
    /// counts again from its next press). The reported state stays.
    /// </summary>
    public void Init(Action<SceneObject, bool>? cb, float pressTime, float pressPower)
    {
        callback = cb;
        timeCondition.Init(pressTime);
        timeCondition.ResetPress();
        powerCondition.Init(pressPower);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressing = true;
        // A second pointer pressed while one is held keeps the first start.
        if (!timeCondition.CheckIsStartPress())
            timeCondition.StartPress();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPressing = false;
        timeCondition.ResetPress();
        if (!isReady)
            return;
        isReady = false;
        callback?.Invoke(SceneObject, false);
    }

    protected override void Update()
    {
        if (!isPressing)
            return;
        bool powerReady = powerCondition.CheckIsConditionReady();
        bool ready = timeCondition.CheckIsConditionReady() && powerReady;
        if (ready == isReady)
            return;
        isReady = ready;
        callback?.Invoke(SceneObject, isReady);
    }
}
