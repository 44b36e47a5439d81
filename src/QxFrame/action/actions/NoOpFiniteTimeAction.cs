namespace QxAction;

/// <summary>Fills the second place of a sequence or spawn built from one action: no time, no effect.</summary>
internal sealed class CCEmptyAction : CCFiniteTimeAction
{
    public override object? Copy(ICCCopyable? zone) => new CCEmptyAction();

    public override CCFiniteTimeAction? Reverse() => new CCEmptyAction();
}
