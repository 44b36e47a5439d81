/*
 * Checks the easing curves in CCEaseMath and the CCActionEase types that apply them to an inner
 * action. The curves are compared with fixed values, with a double-precision reference in Classic
 * and with their required end points; Curve turns the names used in the test data into calls. The
 * ease actions are checked by wrapping a Probe and reading the time that reaches it. Further tests
 * cover reverses, copies and the final position of a node moved through an ease.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class EaseTest : ActionTest
{
    /// <summary>
    /// Each row is a curve name known to Curve, a time and the expected value. Times outside 0 to 1
    /// are allowed: BackIn at -1 is 1 * (-2.70158 - 1.70158) = -4.40316. ExponentialIn at 0.5 is
    /// 2^-5 - 0.001 = 0.03025, which is 0.001 below the mirror image of ExponentialOut, and Classic
    /// has no case for it.
    /// </summary>
    public static TheoryData<string, float, float> Published => new()
    {
        // The widely published easing equations' values (single-precision π).
        { "BounceOut", 0.2f, 0.3025f },
        { "BounceOut", 0.5f, 0.765625f },
        { "BounceOut", 0.8f, 0.94f },
        { "BounceOut", 0.95f, 0.98453125f },
        { "BounceOut", 1f, 1f },
        { "BounceIn", 0f, 0f },
        { "BounceInOut", 0.5f, 0.5f },
        { "BackIn", 0.5f, -0.0876975f },
        { "BackOut", 0.5f, 1.0876975f },
        { "BackIn", -1f, -4.40316f },
        { "BackIn", 1f, 1f },
        { "BackOut", 0f, 0f },
        { "BackInOut", 0.5f, 0.5f },
        { "ElasticOut(0.3)", 0.5f, 1.015625f },
        { "ElasticIn(0.3)", 0.5f, -0.015625f },
        { "ExponentialOut", 0.5f, 0.96875f },
        { "ExponentialIn", 0.5f, 0.03025f },
        { "ExponentialInOut", 0.25f, 0.015625f },
        { "SineInOut", 0.25f, 0.14644661f },
        { "SineInOut", 0.5f, 0.5f },
        { "SineIn", 0.5f, 0.29289323f },
        { "SineOut", 0.5f, 0.70710677f },
        { "CubicHermite", 0.5f, -0.175f },
        { "CubicHermite", 1f, 0f },
    };

    /// <summary>
    /// The number in brackets is part of the name and fixes the period, so another period needs a
    /// case of its own. An unknown name throws, which makes a misspelt data row fail.
    /// </summary>
    private static float Curve(string name, float t) => name switch
    {
        "BounceOut" => CCEaseMath.BounceOut(t),
        "BounceIn" => CCEaseMath.BounceIn(t),
        "BounceInOut" => CCEaseMath.BounceInOut(t),
        "BackIn" => CCEaseMath.BackIn(t),
        "BackOut" => CCEaseMath.BackOut(t),
        "BackInOut" => CCEaseMath.BackInOut(t),
        "ElasticOut(0.3)" => CCEaseMath.ElasticOut(t, 0.3f),
        "ElasticIn(0.3)" => CCEaseMath.ElasticIn(t, 0.3f),
        "ElasticInOut(0.45)" => CCEaseMath.ElasticInOut(t, 0.45f),
        "ExponentialOut" => CCEaseMath.ExponentialOut(t),
        "ExponentialIn" => CCEaseMath.ExponentialIn(t),
        "ExponentialInOut" => CCEaseMath.ExponentialInOut(t),
        "SineIn" => CCEaseMath.SineIn(t),
        "SineOut" => CCEaseMath.SineOut(t),
        "SineInOut" => CCEaseMath.SineInOut(t),
        "CubicHermite" => CCEaseMath.CubicHermite(t),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Published))]
    public void CurvesGiveThePublishedValues(string curve, float t, float expected) => Assert.Equal(expected, Curve(curve, t), 1e-6f);

    // The classic equations in double precision (duration 1, amplitude 1), as tweening libraries publish them.
    private static double Classic(string name, double t)
    {
        // Sets how far the Back curves overshoot; with this value BackIn dips to about -0.1 near t
        // = 0.42 before it rises to 1.
        const double s = 1.70158;
        switch (name)
        {
            case "BackIn": return t * t * ((s + 1) * t - s);
            // Shifting time by -1 makes the polynomial 0 at the end, so the added 1 is the exact
            // end value.
            case "BackOut": t -= 1; return t * t * ((s + 1) * t + s) + 1;
            case "BackInOut":
                double s2 = s * 1.525;
                // Doubled time lets each half run over a full unit, and the factor 0.5 scales it
                // back. At the middle t becomes 1 and takes the second branch, where -1 gives 0.5
                // * (-1 + 2) = 0.5.
                t *= 2;
                if (t < 1) return 0.5 * (t * t * ((s2 + 1) * t - s2));
                t -= 2;
                return 0.5 * (t * t * ((s2 + 1) * t + s2) + 2);
            case "BounceOut":
                // Four parabolas with their lowest points at 0, 0.75, 0.9375 and 0.984375. As
                // 7.5625 is 2.75 squared, the first reaches 1 at t = 1 / 2.75. For t = 0.5 the
                // second gives 7.5625 * 0.04545^2 + 0.75 = 0.765625.
                if (t < 1 / 2.75) return 7.5625 * t * t;
                if (t < 2 / 2.75) { t -= 1.5 / 2.75; return 7.5625 * t * t + 0.75; }
                if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return 7.5625 * t * t + 0.9375; }
                t -= 2.625 / 2.75;
                return 7.5625 * t * t + 0.984375;
            case "ElasticIn(0.3)":
                // The ends are returned as they are, because the damped sine does not quite
                // vanish: at 0 the formula alone would give about -0.0005.
                if (t is 0 or 1) return t;
                t -= 1;
                // The shift 0.075 is a quarter of the period 0.3 and puts the sine at its peak
                // where the curve must meet its end value.
                return -(Math.Pow(2, 10 * t) * Math.Sin((t - 0.075) * 2 * Math.PI / 0.3));
            case "ElasticOut(0.3)":
                if (t is 0 or 1) return t;
                return Math.Pow(2, -10 * t) * Math.Sin((t - 0.075) * 2 * Math.PI / 0.3) + 1;
            case "ElasticInOut(0.45)":
                if (t is 0 or 1) return t;
                // Time is mapped to -1 to 1, so the sign tells the growing half from the fading
                // one. The shift 0.1125 below is again a quarter of the period, 0.45 / 4.
                t = 2 * t - 1;
                double e = Math.Sin((t - 0.1125) * 2 * Math.PI / 0.45);
                return t < 0 ? -0.5 * Math.Pow(2, 10 * t) * e : Math.Pow(2, -10 * t) * e * 0.5 + 1;
            // Without the special case the curve would stop at 1 - 2^-10, about 0.99902.
            case "ExponentialOut": return t == 1 ? 1 : 1 - Math.Pow(2, -10 * t);
            case "SineInOut": return -0.5 * (Math.Cos(Math.PI * t) - 1);
            case "SineIn": return 1 - Math.Cos(t * Math.PI / 2);
            case "SineOut": return Math.Sin(t * Math.PI / 2);
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("BackIn")]
    [InlineData("BackOut")]
    [InlineData("BackInOut")]
    [InlineData("BounceOut")]
    [InlineData("ElasticIn(0.3)")]
    [InlineData("ElasticOut(0.3)")]
    [InlineData("ElasticInOut(0.45)")]
    [InlineData("ExponentialOut")]
    [InlineData("SineIn")]
    [InlineData("SineOut")]
    [InlineData("SineInOut")]
    public void StandardCurvesFollowTheClassicEquations(string curve)
    {
        // The 41 points include both ends. The same float t goes to both sides, so its rounding
        // does not count as a difference, and the tolerance covers only the curve's own
        // single-precision arithmetic.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            Assert.Equal(Classic(curve, t), Curve(curve, t), 2e-6);
        }
    }

    /// <summary>
    /// CubicHermite is absent because it returns to 0 at time 1, as its row in Published shows.
    /// </summary>
    [Theory]
    [InlineData("SineIn")]
    [InlineData("SineOut")]
    [InlineData("SineInOut")]
    [InlineData("ExponentialIn")]
    [InlineData("ExponentialOut")]
    [InlineData("ExponentialInOut")]
    [InlineData("BounceIn")]
    [InlineData("BounceOut")]
    [InlineData("BounceInOut")]
    [InlineData("BackIn")]
    [InlineData("BackOut")]
    [InlineData("BackInOut")]
    [InlineData("ElasticOut(0.3)")]
    [InlineData("ElasticIn(0.3)")]
    [InlineData("ElasticInOut(0.45)")]
    public void CurvesStartAtZeroAndEndAtOne(string curve)
    {
        Assert.Equal(0f, Curve(curve, 0f), 1e-6f);
        Assert.Equal(1f, Curve(curve, 1f), 1e-6f);
    }

    [Fact]
    public void TheElasticCurvesTreatAZeroPeriodAsPointFourFive()
    {
        foreach (float t in new[] { 0.1f, 0.3f, 0.5f, 0.8f })
        {
            // The comparison has no tolerance, so the exact float matters: 0.45000002f is the next
            // float above 0.45f and equals 0.3f * 1.5f in single precision.
            Assert.Equal(CCEaseMath.ElasticInOut(t, 0.45000002f), CCEaseMath.ElasticInOut(t, 0f));
            Assert.Equal(CCEaseMath.ElasticIn(t, 0.45000002f), CCEaseMath.ElasticIn(t, 0f));
            Assert.Equal(CCEaseMath.ElasticOut(t, 0.45000002f), CCEaseMath.ElasticOut(t, 0f));
        }
        // Here the value is 0.5 * sin(30 degrees) + 1 = 1.25.
        Assert.True(CCEaseMath.ElasticOut(0.1f, 0.3f) > 1f); // overshoots shortly after the start
    }

    /// <summary>
    /// Expected values follow from the rate: In(2) squares the time, Out(2) takes its square root,
    /// and InOut(2) works on half ranges, so 0.25 gives 0.5 * 0.5^2 = 0.125 and 0.75 gives 1 -
    /// 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData("In(2)", 0.5f, 0.25f)]
    [InlineData("Out(2)", 0.25f, 0.5f)]
    [InlineData("InOut(2)", 0.25f, 0.125f)]
    [InlineData("InOut(2)", 0.5f, 0.5f)]
    [InlineData("InOut(2)", 0.75f, 0.875f)]
    [InlineData("InOut(3)", 0.25f, 0.0625f)]
    [InlineData("CubicIn", 0.5f, 0.125f)]
    [InlineData("CubicOut", 0.5f, 0.875f)]
    [InlineData("Hermite", 0.5f, -0.175f)]
    [InlineData("BounceOut", 0.5f, 0.765625f)]
    [InlineData("ElasticIn", 0.5f, -0.015625f)] // the default period 0.3
    [InlineData("Custom", 0.5f, 0.1f)]
    [InlineData("Plain", 0.3f, 0.3f)]
    public void EaseActionsPassTheirInnerActionTheEasedTime(string ease, float t, float expected)
    {
        var inner = new Probe(2f);
        CCActionEase action = Ease(ease, inner);
        // An ease changes only the course of time, so it takes over the inner duration unchanged.
        Assert.Equal(2f, action.Duration);
        action.StartWithTarget(new CCNode());
        action.Update(t);
        Assert.Equal(expected, inner.Last, 1e-6f);
        // Start and stop must each reach the inner action once, since the node holds only the ease
        // and nothing else would pass them on.
        Assert.Equal(1, inner.Starts);
        action.Stop();
        Assert.Equal(1, inner.Stops);
    }

    /// <summary>
    /// Names without a case, such as Plain, give the base ease, which passes the time through; a
    /// new data row therefore needs its case here.
    /// </summary>
    private static CCActionEase Ease(string name, CCActionInterval inner) => name switch
    {
        "In(2)" => new CCEaseIn(inner, 2f),
        "Out(2)" => new CCEaseOut(inner, 2f),
        "InOut(2)" => new CCEaseInOut(inner, 2f),
        "InOut(3)" => new CCEaseInOut(inner, 3f),
        "CubicIn" => new CCEaseCubicIn(inner),
        "CubicOut" => new CCEaseCubicOut(inner),
        "Hermite" => new CCEaseCubicHermite(inner),
        "BounceOut" => new CCEaseBounceOut(inner),
        "ElasticIn" => new CCEaseElasticIn(inner),
        "Custom" => new CCEaseCustom(inner, t => t / 5f),
        _ => new CCActionEase(inner),
    };

    /// <summary>
    /// In and Out swap because a curve played backwards is 1 - In(1 - t), which is the Out form.
    /// The InOut curves are symmetrical about the middle and so are their own partners.
    /// </summary>
    [Theory]
    [InlineData(typeof(CCEaseSineIn), typeof(CCEaseSineOut))]
    [InlineData(typeof(CCEaseSineOut), typeof(CCEaseSineIn))]
    [InlineData(typeof(CCEaseSineInOut), typeof(CCEaseSineInOut))]
    [InlineData(typeof(CCEaseExponentialIn), typeof(CCEaseExponentialOut))]
    [InlineData(typeof(CCEaseExponentialOut), typeof(CCEaseExponentialIn))]
    [InlineData(typeof(CCEaseExponentialInOut), typeof(CCEaseExponentialInOut))]
    [InlineData(typeof(CCEaseBackIn), typeof(CCEaseBackOut))]
    [InlineData(typeof(CCEaseBackOut), typeof(CCEaseBackIn))]
    [InlineData(typeof(CCEaseBackInOut), typeof(CCEaseBackInOut))]
    [InlineData(typeof(CCEaseBounceIn), typeof(CCEaseBounceOut))]
    [InlineData(typeof(CCEaseBounceOut), typeof(CCEaseBounceIn))]
    [InlineData(typeof(CCEaseBounceInOut), typeof(CCEaseBounceInOut))]
    [InlineData(typeof(CCEaseCubicIn), typeof(CCEaseCubicOut))]
    [InlineData(typeof(CCEaseCubicOut), typeof(CCEaseCubicIn))]
    [InlineData(typeof(CCActionEase), typeof(CCActionEase))]
    public void ReversesWrapTheReversedInnerActionInThePartnerEase(Type ease, Type partner)
    {
        var inner = new Probe(1f, "p");
        // Creation by type needs a constructor that accepts the inner action alone, so eases with
        // a required rate or function are tested separately.
        var action = (CCActionEase)Activator.CreateInstance(ease, inner)!;
        CCFiniteTimeAction? reverse = action.Reverse();
        Assert.IsType(partner, reverse);
        // The reverse must wrap the very object that the inner action's Reverse gave, while a copy
        // must hold a new inner action, or both eases would drive the same one.
        Assert.Same(inner.Reversed, ((CCActionEase)reverse!).InnerAction);
        CCAction? copy = action.Copy();
        Assert.IsType(ease, copy);
        Assert.NotSame(inner, ((CCActionEase)copy!).InnerAction);
    }

    [Fact]
    public void RateAndPeriodReversesKeepOrInvertTheirParameter()
    {
        // The power eases keep their type and invert the rate, 2 to 1 / 2. InOut keeps its rate,
        // and the elastic eases swap In and Out but keep the period.
        Assert.Equal(0.5f, Assert.IsType<CCEaseIn>(new CCEaseIn(new Probe(1f), 2f).Reverse()).Rate);
        Assert.Equal(0.5f, Assert.IsType<CCEaseOut>(new CCEaseOut(new Probe(1f), 2f).Reverse()).Rate);
        Assert.Equal(2f, Assert.IsType<CCEaseInOut>(new CCEaseInOut(new Probe(1f), 2f).Reverse()).Rate);
        Assert.Equal(0.45f, Assert.IsType<CCEaseElasticOut>(new CCEaseElasticIn(new Probe(1f), 0.45f).Reverse()).Period);
        Assert.Equal(0.3f, Assert.IsType<CCEaseElasticIn>(new CCEaseElasticOut(new Probe(1f)).Reverse()).Period);
        // The elastic base type answers null here, while an inner action without a reverse throws,
        // so callers meet two kinds of failure.
        Assert.Null(new CCEaseElastic(new Probe(1f)).Reverse());
        Assert.Equal(0.7f, ((CCEaseElasticInOut)new CCEaseElasticInOut(new Probe(1f), 0.7f).Copy()!).Period);
        Assert.Throws<NotImplementedException>(() => new CCEaseSineIn(new CCActionInterval(1f)).Reverse());
    }

    [Fact]
    public void TheReversesOfTheCustomAndHermiteEasesPlayTheSameCurveBackwardsOnACopy()
    {
        var inner = new Probe(1f);
        var custom = new CCEaseCustom(inner, t => t * t);
        // An arbitrary function has no known partner curve, so the reverse runs a copy of the
        // whole ease with time turned round. That is why the original probe sees no update.
        var back = Assert.IsType<CCReverseTime>(custom.Reverse());
        back.StartWithTarget(new CCNode());
        back.Update(0.25f);
        Assert.Empty(inner.Updates);
        Assert.IsType<CCReverseTime>(new CCEaseCubicHermite(inner).Reverse());

        var plain = new CCEaseCustom(new Probe(1f), null);
        plain.StartWithTarget(new CCNode());
        plain.Update(0.4f);
        Assert.Equal(0.4f, ((Probe)plain.InnerAction).Last); // no function: the time passes unchanged
    }

    [Fact]
    public void EasedActionsEndOnTheirEndValue()
    {
        // Back and elastic curves pass beyond the target on the way, so the closing update must be
        // at time 1 for the node to land on 100. Six frames of 0.25 s give 1.25 s after the clock
        // starts, enough to reach it.
        foreach (Func<CCActionInterval, CCActionEase> ease in new Func<CCActionInterval, CCActionEase>[]
                 {
                     a => new CCEaseSineIn(a), a => new CCEaseSineOut(a), a => new CCEaseExponentialIn(a),
                     a => new CCEaseExponentialInOut(a), a => new CCEaseBackOut(a), a => new CCEaseElasticOut(a),
                 })
        {
            CCNode node = Bound(new CCNode());
            node.RunAction(ease(new CCMoveBy(1f, new CCPoint(100, 0))));
            for (int i = 0; i < 6; i++)
                Manager.Update(0.25f);
            Assert.Equal(100f, node.Position.X, 4);
        }
    }
}
