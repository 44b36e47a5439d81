namespace QxAction;

/// <summary>An action that takes effect in its first step: <c>Update(1)</c>, and done.</summary>
public class CCActionInstant : CCFiniteTimeAction
{
    public override bool IsDone => true;

    public override void Step(float dt) => Update(1);
}
