namespace QxAction;

/// <summary>What the scheduler calls each frame: nodes, timers and the action manager.</summary>
public interface ICCSelectorProtocol
{
    /// <summary>One frame of <paramref name="dt"/> seconds (the scheduler's time scale applied).</summary>
    void Update(float dt);
}
