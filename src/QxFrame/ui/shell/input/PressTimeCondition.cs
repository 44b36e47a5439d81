using Engine;

namespace QxFrame;

/// <summary>How long a press must last: ready once <see cref="needPressTime"/> seconds of real time have passed since <see cref="startTime"/>.</summary>
public class PressTimeCondition
{
    /// <summary>Real time in seconds when the press began; −1 while not pressed.</summary>
    public float startTime = -1;

    /// <summary>Seconds the press must last.</summary>
    public float needPressTime;

    public void Init(float needPressTime) => this.needPressTime = needPressTime;

    /// <summary>The press begins now.</summary>
    public void StartPress() => startTime = Time.RealtimeSinceStartup;

    /// <summary>No press.</summary>
    public void ResetPress() => startTime = -1;

    /// <summary>Whether a press has begun.</summary>
    public bool CheckIsStartPress() => startTime >= 0;

    /// <summary>Whether a press has begun and has lasted <see cref="needPressTime"/> seconds.</summary>
    public bool CheckIsConditionReady() => startTime >= 0 && needPressTime <= Time.RealtimeSinceStartup - startTime;
}
