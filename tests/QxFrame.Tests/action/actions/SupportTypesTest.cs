/*
 * Checks the small value helpers that actions rely on: random floats, the mapping from OpenGL
 * blend numbers to engine factors, blend function equality, and angle and rectangle conversions.
 * They are static functions and plain values, so no scene or action manager is set up.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class SupportTypesTest
{
    [Fact]
    public void TheSharedRandomNumbersStayInTheirRanges()
    {
        for (int i = 0; i < 10_000; i++)
        {
            float u = CCMacros.CCRandomBetween0And1();
            float s = CCMacros.CCRandomBetweenNegative1And1();
            Assert.InRange(u, 0f, 0.99999994f);
            Assert.InRange(s, -1f, 0.99999994f);
        }
        Assert.Equal(0.99999994f, CCMacros.UnitFloat(new MaxRandom())); // the largest draw rounds below 1, not onto it
    }

    /// <summary>
    /// Random.Next() returns at most int.MaxValue - 1, so this fixes the top of the range, which
    /// the random loop would hardly ever hit.
    /// </summary>
    private sealed class MaxRandom : Random
    {
        public override int Next() => int.MaxValue - 1;
    }

    /// <summary>
    /// The last row is a number without a mapping, which falls back to One instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, Blend.Zero)]
    [InlineData(1, Blend.One)]
    [InlineData(768, Blend.SourceColor)]
    [InlineData(771, Blend.InverseSourceAlpha)]
    [InlineData(776, Blend.SourceAlphaSaturation)]
    [InlineData(12345, Blend.One)]
    public void OpenGLBlendNumbersMapToEngineFactors(int gl, Blend expected) => Assert.Equal(expected, CCOGLES.GetEngineBlend(gl));

    [Fact]
    public void BlendFunctionsCompareBothFactorsInOrder()
    {
        Assert.Equal(new CCBlendFunc(1, 771), CCBlendFunc.AlphaBlend);
        Assert.NotEqual(new CCBlendFunc(771, 1), CCBlendFunc.AlphaBlend);
        // Equality checks the type first, so text that merely reads like the two factors is not
        // equal.
        Assert.False(CCBlendFunc.Additive.Equals((object)"770,1"));
        Assert.Equal(new CCBlendFunc(770, 771).GetHashCode(), CCBlendFunc.NonPremultiplied.GetHashCode());
    }

    [Fact]
    public void ConversionsAndHelpers()
    {
        Assert.Equal(3.1415925f, CCMacros.CCDegreesToRadians(180f), 6);
        Assert.Equal(180.00002f, CCMacros.CCRadiansToDegrees(3.1415927f), 3);
        int a = 1, b = 2;
        CCMacros.CCSwap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
        Assert.Equal(new CCRect(1, 2, 3, 4), CCMacros.CCRectMake(1, 2, 3, 4));
        Assert.Equal(519, CCOGLES.GL_ALWAYS);
    }
}
