namespace Engine.Animation;

/// <summary>Which other clips <see cref="Animation.Play(string, PlayMode)"/> stops. Every clip of an <see cref="Animation"/> sits on one layer, so both stop all the others.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}
