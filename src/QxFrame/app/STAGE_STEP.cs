namespace QxFrame;

/// <summary>The steps of a stage switch that the stage runner reports to its transition.</summary>
public enum STAGE_STEP
{
    /// <summary>A switch is requested.</summary>
    STAGE_STEP_INIT = 0,

    /// <summary>A switch with a scene load begins its unloading.</summary>
    STAGE_STEP_START = 1,

    /// <summary>The new scene is being loaded.</summary>
    STAGE_STEP_LOAD_SCENE = 2,

    /// <summary>The new stage builds its content.</summary>
    STAGE_STEP_LOAD_CONTENT = 3,

    /// <summary>The new stage is shown and about to enter.</summary>
    STAGE_STEP_END = 4,

    /// <summary>Raised only by a transition's own hide, never by the runner.</summary>
    STAGE_STEP_HIDE = 5,
}
