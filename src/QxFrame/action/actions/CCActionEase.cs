namespace QxAction;

/// <summary>
/// Wraps an interval action and changes the pace at which it runs: it takes the inner action's duration (when made)
/// and on each update passes the inner action an eased time. The inner action only receives updates, never steps, and
/// the ease is done when its own time has run out. This base passes the time unchanged.
/// </summary>
/// <remarks>Subclasses override <see cref="Ease"/>; eased times outside [0, 1] are passed on as they are.</remarks>
public class CCActionEase : CCActionInterval
{
    protected CCActionInterval m_pInner = null!;

    public CCActionEase() { }

    public CCActionEase(CCActionInterval action) => InitWithAction(action);

    /// <summary>Wraps a copy of the other's inner action.</summary>
    public CCActionEase(CCActionEase other) : base(other) => InitWithAction(CopyInner(other.m_pInner));

    public CCActionInterval InnerAction => m_pInner;

    public bool InitWithAction(CCActionInterval action)
    {
        ArgumentNullException.ThrowIfNull(action);
        InitWithDuration(action.Duration);
        m_pInner = action;
        TouchTree();
        return true;
    }

    protected static CCActionInterval CopyInner(CCActionInterval inner) =>
        inner.Copy() as CCActionInterval ?? throw new InvalidOperationException(inner.GetType().Name + " gives no copy");

    /// <summary>A new action of this class around a copy of the inner action; with a zone, that ease action is filled.</summary>
    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return CreateCopy();
        base.Copy(zone);
        var ret = (CCActionEase)zone;
        ret.InitWithAction(CopyInner(m_pInner));
        CopyParametersTo(ret);
        return ret;
    }

    /// <summary>A copy made by the class's copy constructor.</summary>
    protected virtual CCActionEase CreateCopy() => new(this);

    /// <summary>Gives a zone copy this class's own parameters (rate, period, function).</summary>
    protected virtual void CopyParametersTo(CCActionEase zone) { }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_pInner.StartWithTarget(target);
    }

    public override void Stop()
    {
        m_pInner.Stop();
        base.Stop();
    }

    public override void Update(float time)
    {
        Touch();
        m_pInner.Update(Ease(time));
    }

    /// <summary>The eased time for the inner action.</summary>
    protected virtual float Ease(float time) => time;

    public override CCFiniteTimeAction? Reverse() => new CCActionEase(ReverseInner());

    /// <summary>The inner action's reverse, which must be an interval action.</summary>
    protected CCActionInterval ReverseInner() =>
        ReverseOf(m_pInner) as CCActionInterval ?? throw new NotImplementedException("the reverse of " + m_pInner.GetType().Name + " is not an interval action");

    internal override void CollectParts(List<object> parts) => CollectPart(parts, m_pInner);

    #region Lanes

    // The classes whose curve a lane computes itself; subclasses made elsewhere keep their own.
    private static readonly Dictionary<Type, EaseCurve> s_curves = new()
    {
        [typeof(CCActionEase)] = EaseCurve.Linear,
        [typeof(CCEaseRateAction)] = EaseCurve.Linear,
        [typeof(CCEaseElastic)] = EaseCurve.Linear,
        [typeof(CCEaseSineIn)] = EaseCurve.SineIn,
        [typeof(CCEaseSineOut)] = EaseCurve.SineOut,
        [typeof(CCEaseSineInOut)] = EaseCurve.SineInOut,
        [typeof(CCEaseBackIn)] = EaseCurve.BackIn,
        [typeof(CCEaseBackOut)] = EaseCurve.BackOut,
        [typeof(CCEaseBackInOut)] = EaseCurve.BackInOut,
        [typeof(CCEaseBounceIn)] = EaseCurve.BounceIn,
        [typeof(CCEaseBounceOut)] = EaseCurve.BounceOut,
        [typeof(CCEaseBounceInOut)] = EaseCurve.BounceInOut,
        [typeof(CCEaseCubicIn)] = EaseCurve.CubicIn,
        [typeof(CCEaseCubicOut)] = EaseCurve.CubicOut,
        [typeof(CCEaseCubicHermite)] = EaseCurve.CubicHermite,
        [typeof(CCEaseExponentialIn)] = EaseCurve.ExponentialIn,
        [typeof(CCEaseExponentialOut)] = EaseCurve.ExponentialOut,
        [typeof(CCEaseExponentialInOut)] = EaseCurve.ExponentialInOut,
        [typeof(CCEaseElasticIn)] = EaseCurve.ElasticIn,
        [typeof(CCEaseElasticOut)] = EaseCurve.ElasticOut,
        [typeof(CCEaseElasticInOut)] = EaseCurve.ElasticInOut,
        [typeof(CCEaseIn)] = EaseCurve.RateIn,
        [typeof(CCEaseOut)] = EaseCurve.RateOut,
        [typeof(CCEaseInOut)] = EaseCurve.RateInOut,
    };

    /// <summary>The rate or period of the curve, for a lane.</summary>
    internal virtual float CurveParameter => 0f;

    // This action's curve, looked up once: lanes are laid again at every change of phase. The class never changes;
    // None (a class a lane does not know) is kept as such.
    private EaseCurve _curve;
    private bool _curveKnown;

    internal override bool Lay(ref ActionLane lane) => lane.AddEase(Curve, CurveParameter) && m_pInner.Lay(ref lane);

    private EaseCurve Curve
    {
        get
        {
            if (!_curveKnown)
            {
                _curve = s_curves.GetValueOrDefault(GetType(), EaseCurve.None);
                _curveKnown = true;
            }
            return _curve;
        }
    }

    internal override int Describe(LaneProgram program)
    {
        if (Curve == EaseCurve.None)
            return -1;
        int k = DescribeAs(program, LaneStepType.Ease);
        if (k < 0)
            return -1;
        int inner = m_pInner.Describe(program);
        if (inner < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        s.First = (short)inner;
        s.Curve = _curve;
        s.P = CurveParameter;
        return k;
    }

    #endregion
}
