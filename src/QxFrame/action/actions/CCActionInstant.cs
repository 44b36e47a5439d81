namespace QxAction;

/// <summary>An action that takes effect at once: its step is <c>Update(1)</c> and it is always done.</summary>
public class CCActionInstant : CCFiniteTimeAction
{
    public CCActionInstant() { }

    public CCActionInstant(CCActionInstant other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCActionInstant(this);
        base.Copy(zone);
        return zone;
    }

    public override bool IsDone => true;

    public override void Step(float dt) => Update(1f);

    public override void Update(float time) { }

    /// <summary>A copy of itself: an instant action looks the same backwards.</summary>
    public override CCFiniteTimeAction? Reverse() => Copy() as CCFiniteTimeAction;
}
