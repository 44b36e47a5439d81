using System.Collections;

namespace QxFrame;

/// <summary>
/// What the stage runner shows, or waits for, while it switches stages. The runner reports steps and waits for
/// <see cref="IsPrepared"/> only while <see cref="Enable"/> is true; it waits <see cref="ShowAnimTime"/> in a switch
/// with a scene load whenever a transition is set.
/// </summary>
public interface ITransition
{
    /// <summary>Whether the transition is ready for the old stage to leave; tested once per frame.</summary>
    bool IsPrepared { get; set; }

    bool Loaded { set; get; }

    /// <summary>Whether steps reach the transition.</summary>
    bool Enable { set; get; }

    string? txtContent { set; get; }

    bool OnlyNeedRealyTime { set; get; }

    /// <summary>Scaled seconds the runner waits after the start step of a switch with a scene load.</summary>
    float ShowAnimTime { get; }

    event TransitionHandler? EventRaise;

    /// <summary>Loads what the transition shows.</summary>
    IEnumerator Initialize();

    void Show();

    void Hide();

    /// <summary>A step of the switch under way.</summary>
    void NotifyStageStep(STAGE_STEP step);
}
