namespace QxAction;

/// <summary>A node that takes the values of a <see cref="CCActionTween"/> that has no callback.</summary>
public interface ICCActionTweenDelegate
{
    void UpdateTweenAction(float value, string key);
}
