namespace QxAction;

/// <summary>
/// An action that does nothing and takes no time. It fills the second place of a sequence or spawn built from one
/// action; starting, stopping and being done are the base's.
/// </summary>
public sealed class NoOpFiniteTimeAction : CCFiniteTimeAction
{
    public override object? Copy(ICCCopyable? zone) => new NoOpFiniteTimeAction();

    public override void Step(float dt) { }

    public override void Update(float time) { }

    public override CCFiniteTimeAction? Reverse() => new NoOpFiniteTimeAction();
}
