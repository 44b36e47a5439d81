namespace QxFrame;

/// <summary>Told of a stage switch's step.</summary>
public delegate void TransitionHandler(STAGE_STEP step);
