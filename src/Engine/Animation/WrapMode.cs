namespace Engine.Animation;

/// <summary>What a clip does when its play time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Take the clip's own mode; a clip whose mode is also Default plays once.</summary>
    Default = 0,

    /// <summary>Play to the end, apply the last pose and stop.</summary>
    Once = 1,

    /// <summary>Start again from the beginning.</summary>
    Loop = 2,

    /// <summary>Play forward, then backward, then forward again.</summary>
    PingPong = 4,

    /// <summary>Hold the last pose and keep playing (never stops by itself).</summary>
    ClampForever = 8,
}
