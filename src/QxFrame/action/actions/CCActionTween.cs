/*
 * Interpolates a number linearly and hands it out on each update. StartWithTarget has to run
 * before Update, since it computes the difference that Update scales by the progress. Copies and
 * reversed actions take over the end values, key and callback but not that difference, so they
 * need their own start.
 */
namespace QxAction;

/// <summary>
/// Feeds a number from <c>from</c> to <c>to</c>, with a key, to its callback, or else to a target that is an
/// <see cref="ICCActionTweenDelegate"/>. The key is passed on unchanged.
/// </summary>
public class CCActionTween : CCActionInterval
{
    protected float m_fDelta;
    protected float m_fFrom;
    protected float m_fTo;
    protected string m_strKey = "";
    protected Action<float, string>? _tweenAction;

    public CCActionTween(float duration, string key, float from, float to) => InitWithDuration(duration, key, from, to);

    public CCActionTween(float duration, string key, float from, float to, Action<float, string>? tweenAction)
        : this(duration, key, from, to) => _tweenAction = tweenAction;

    /// <summary>The copy shares the callback.</summary>
    public CCActionTween(CCActionTween other) : base(other)
    {
        InitWithDuration(other.m_fDuration, other.m_strKey, other.m_fFrom, other.m_fTo);
        _tweenAction = other._tweenAction;
    }

    public bool InitWithDuration(float duration, string key, float from, float to)
    {
        InitWithDuration(duration);
        m_strKey = key;
        (m_fFrom, m_fTo) = (from, to);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCActionTween(this);
        var ret = (CCActionTween)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_strKey, m_fFrom, m_fTo);
        ret._tweenAction = _tweenAction;
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        // Set only here: an update before the first start would see a difference of 0 and report
        // the end value at any progress.
        m_fDelta = m_fTo - m_fFrom;
    }

    public override void Update(float time)
    {
        // Counts back from the end value, so progress 1 gives exactly m_fTo. From 10 to 30 at
        // 0.25: 30 - 0.75 * 20 = 15.
        float value = m_fTo - (1f - time) * m_fDelta;
        // The callback wins over the target; with neither, the value is dropped.
        if (_tweenAction is not null)
            _tweenAction(value, m_strKey);
        else if (m_pTarget is ICCActionTweenDelegate tweenDelegate)
            tweenDelegate.UpdateTweenAction(value, m_strKey);
    }

    public override CCFiniteTimeAction? Reverse() => new CCActionTween(m_fDuration, m_strKey, m_fTo, m_fFrom, _tweenAction);
}
