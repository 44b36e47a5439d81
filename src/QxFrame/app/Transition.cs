using System.Collections;

namespace QxFrame;

/// <summary>
/// The framework's transition: always prepared and without a show time, so it never holds a switch; it passes each step
/// to the subscribers of <see cref="EventRaise"/> and can load the game's three transition templates
/// (<see cref="Initialize"/>). Steps reach it only once someone sets <see cref="Enable"/>. Main thread only.
/// </summary>
public partial class Transition : ITransition
{
    /// <summary>Pop-up layouts that <see cref="Hide"/> disposes.</summary>
    public readonly List<PopLayout> popLayouts = new();

    /// <summary>The last step given to <see cref="NotifyStageStep"/>.</summary>
    public STAGE_STEP CurStep { get; set; }

    public event TransitionHandler? EventRaise;

    /// <summary>All three transition templates are loaded.</summary>
    public bool Loaded { get; set; }

    /// <summary>Whether the runner reports steps; false until someone sets it.</summary>
    public bool Enable { get; set; }

    string? ITransition.txtContent { get; set; }

    bool ITransition.OnlyNeedRealyTime { get; set; }

    /// <summary>Always true; writing it changes nothing.</summary>
    public bool IsPrepared
    {
        get => true;
        set { }
    }

    /// <summary>Always 0.</summary>
    public float ShowAnimTime => 0;

    /// <summary>Adds <paramref name="action"/> to <see cref="EventRaise"/> and returns it as the key for <see cref="RemoveEventRaise"/>.</summary>
    public object AddEventRaise(TransitionHandler action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EventRaise += action;
        return action;
    }

    /// <summary>Removes the handler that <paramref name="key"/> is.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is not a handler given by <see cref="AddEventRaise"/>.</exception>
    public void RemoveEventRaise(object key)
    {
        if (key is not TransitionHandler handler)
            throw new ArgumentException("the key is not a transition handler", nameof(key));
        EventRaise -= handler;
    }

    /// <summary>Keeps <paramref name="step"/> as <see cref="CurStep"/> and passes it to the subscribers.</summary>
    public void NotifyStageStep(STAGE_STEP step)
    {
        CurStep = step;
        EventRaise?.Invoke(step);
    }

    /// <summary>Nothing.</summary>
    public void Show()
    {
    }

    /// <summary>Disposes the layouts of <see cref="popLayouts"/> in order, empties it, then raises <see cref="STAGE_STEP.STAGE_STEP_HIDE"/>.</summary>
    public void Hide()
    {
        foreach (PopLayout layout in popLayouts)
            layout.Dispose();
        popLayouts.Clear();
        EventRaise?.Invoke(STAGE_STEP.STAGE_STEP_HIDE);
    }

    /// <summary>Starts the loads of the three transition templates and ends in the same step; <see cref="Loaded"/> turns true when all are in.</summary>
    public IEnumerator Initialize()
    {
        StartLoads();
        yield break;
    }
}
