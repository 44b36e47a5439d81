namespace Engine.Tweens;

/// <summary>How a tween with several loops runs its passes.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from start to end.</summary>
    Restart,

    /// <summary>Passes alternate: start to end, then end to start.</summary>
    Yoyo,
}
