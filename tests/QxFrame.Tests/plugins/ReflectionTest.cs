/*
 * Tests the conversion helper, the bit-field reader, the member helpers and the per-type member
 * cache. Descriptors come from GetRuntimeMember by name and are then read, written or called on an
 * instance. Each test makes its own Sample, so counts do not carry over, while the cache hands out
 * one shared entry per type.
 */
using System.Collections;
using System.Reflection;
using Engine;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

public class ReflectionTest : FrameworkTest
{
    /// <summary>
    /// The gap before 5 matters: the text "5" can reach Spades only by its numeric value, not by
    /// its position in the list.
    /// </summary>
    public enum Suit { Hearts, Spades = 5 }

    public class Sample
    {
        public int Field = 1;
        public string Prop { get; set; } = "p";
        public int Calls;

        public int Next() => ++Calls;

        /// <summary>
        /// The order of the two overloads counts, since a lookup by the name "Take" yields the
        /// first one listed. If the other were picked, Calls would become -1 instead of growing.
        /// </summary>
        public void Take(int n) => Calls += n;

        public void Take(string s, int n) => Calls = -1;

        public void Fail() => throw new InvalidOperationException("fails");

        /// <summary>
        /// An event is neither a field, a property nor a method, so it stands for the kinds of
        /// member that the value helpers refuse.
        /// </summary>
        public event Action? Happened;

        public void Raise() => Happened?.Invoke();
    }

    /// <summary>
    /// A null result has two causes here: a target type the converter does not handle, and a null
    /// value. A null target type hands the value back as it is.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "42", 42)]
    [InlineData(typeof(float), "1.5", 1.5f)]
    [InlineData(typeof(double), "-2.25", -2.25)]
    [InlineData(typeof(long), "9000000000", 9000000000L)]
    [InlineData(typeof(short), "-7", (short)-7)]
    [InlineData(typeof(bool), "TRUE", true)]
    [InlineData(typeof(bool), "false", false)]
    [InlineData(typeof(string), 12, "12")]
    [InlineData(typeof(string), 1.5f, "1.5")]
    [InlineData(typeof(float), 3, 3f)]
    [InlineData(typeof(Suit), "Spades", Suit.Spades)]
    [InlineData(typeof(Suit), "5", Suit.Spades)]
    [InlineData(typeof(Suit), 0, Suit.Hearts)]
    [InlineData(typeof(Color), "red", null)] // outside the list
    [InlineData(typeof(int), null, null)]
    [InlineData(null, "x", "x")]
    public void ValuesConvertByTheirTextForm(Type? desired, object? value, object? expected)
    {
        object? converted = ConverterHelper.ConvertTo(desired, value);
        Assert.Equal(expected, converted);
        // Pins the runtime type too, so that 3 converted to float is a boxed float and not the int
        // that came in.
        if (expected is not null)
            Assert.IsType(expected.GetType(), converted);
    }

    [Fact]
    public void AValueOfTheWantedTypeIsReturnedItselfAndUnparsableTextsFail()
    {
        object boxed = 42;
        Assert.Same(boxed, ConverterHelper.ConvertTo(typeof(int), boxed));
        Assert.Same(boxed, ConverterHelper.ConvertTo(typeof(object), boxed));
        Assert.Equal(7, ConverterHelper.ConvertTo<int>("7"));
        // Texts are parsed strictly: "yes" is no boolean, "1.5" is not cut to 1 for an int, and an
        // unknown enum name throws instead of giving null.
        Assert.Throws<FormatException>(() => ConverterHelper.ConvertTo(typeof(bool), "yes"));
        Assert.Throws<FormatException>(() => ConverterHelper.ConvertTo(typeof(int), "1.5"));
        Assert.Throws<ArgumentException>(() => ConverterHelper.ConvertTo(typeof(Suit), "Clubs"));
    }

    /// <summary>
    /// Bit i of the range weighs 2 to the power i: true, false, true gives 1 + 0 + 4 = 5. Starting
    /// at index 2, only the last bit is left, which gives 1. A length of zero gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, true }, 0, 3, 5)]
    [InlineData(new[] { true, false, true }, 2, 3, 1)] // bits past the end read 0
    [InlineData(new[] { true, true }, 0, 0, 0)]
    public void BitFieldsReadLeastSignificantBitFirst(bool[] bits, int start, int length, int expected) =>
        Assert.Equal(expected, new BitArray(bits).GetNumeral(start, length));

    [Fact]
    public void BitFieldsOfThirtyTwoBitsAreSignedAndLongerOnesRefused()
    {
        // Forty bits leave room for a read of 33, so the refusal below comes from the length asked
        // for and not from the end of the array.
        var ones = new BitArray(40, true);
        // Thirty-two set bits fill the whole int, sign bit included, which reads as -1.
        Assert.Equal(-1, ones.GetNumeral(0, 32));
        using var log = new LogCapture();
        Assert.Equal(0, ones.GetNumeral(0, 33));
        Assert.Equal(["must be at most 32 bits long."], log.OfType(LogType.Error));
    }

    [Fact]
    public void MembersAreReadWrittenAndCalledByDescriptorOrName()
    {
        var s = new Sample();
        MemberInfo field = ReflectionExt.GetRuntimeMember(typeof(Sample), "Field")!;
        MemberInfo prop = ReflectionExt.GetRuntimeMember(typeof(Sample), "Prop")!;
        MemberInfo next = ReflectionExt.GetRuntimeMember(typeof(Sample), "Next")!;
        MemberInfo take = ReflectionExt.GetRuntimeMember(typeof(Sample), "Take")!;

        Assert.Equal((typeof(int), typeof(string), typeof(int)), (field.GetMemberType(), prop.GetMemberType(), next.GetMemberType()));
        Assert.Equal(typeof(int), take.GetParamaterType()); // the first overload listed
        Assert.Null(next.GetParamaterType());
        Assert.Null(ReflectionExt.GetParamaterType(null));

        field.SetMemberValue(s, 5);
        prop.SetMemberValue(s, "q");
        take.SetMemberValue(s, 10);
        next.SetMemberValue(s, "ignored"); // no parameter: called without
        // Calls is 11 because Take added 10 and Next, called through SetMemberValue with its
        // argument dropped, added 1. Reading Next as a value below calls it once more and returns
        // 12.
        Assert.Equal((5, "q", 11), (s.Field, s.Prop, s.Calls));
        Assert.Equal(12, next.GetMemberValue(s));
        Assert.Equal("q", prop.GetMemberValue<string>(s));
        Assert.Equal(5, ReflectionExt.GetMemberValue(s, "Field"));
        Assert.Null(ReflectionExt.GetMemberValue(s, "Missing"));
        // The typed read only casts; it does not convert 5 to "5" as ConverterHelper would.
        Assert.Throws<InvalidCastException>(() => field.GetMemberValue<string>(s));
    }

    [Fact]
    public void OtherKindsOfMembersAndFailuresOfTheMemberReachTheCaller()
    {
        var s = new Sample();
        MemberInfo happened = ReflectionExt.GetRuntimeMember(typeof(Sample), "Happened")!;
        Assert.IsAssignableFrom<EventInfo>(happened);
        Assert.Throws<ArgumentException>(() => happened.GetMemberValue(s));
        Assert.Throws<ArgumentException>(() => happened.SetMemberValue(s, 1));
        // The method's own exception must arrive as it was thrown. Plain reflection would by
        // default wrap it in a TargetInvocationException, and Assert.Throws accepts only the exact
        // type.
        Assert.Throws<InvalidOperationException>(() => ReflectionExt.GetRuntimeMember(typeof(Sample), "Fail")!.GetMemberValue(s));
        Assert.Throws<ArgumentException>(() => ReflectionExt.GetRuntimeMember(typeof(Sample), "Field")!.SetMemberValue(s, "text"));
    }

    [Fact]
    public void EachTypesMembersAreListedOnceWithInheritedAndStaticOnes()
    {
        ReflectionCache cache = ReflectionCache.Get<Sample>();
        Assert.Same(cache, ReflectionCache.Get(typeof(Sample)));
        Assert.Same(typeof(Sample), cache.Type);
        Assert.Contains(cache.Members, m => m.Name == "ToString");
        // Overloads stay separate entries in Members, although GetMember takes just a name.
        Assert.Equal(2, cache.Members.Count(m => m.Name == "Take"));
        Assert.Null(cache.GetMember("field")); // case-sensitive
        Assert.NotNull(ReflectionCache.Get(typeof(ConverterHelper)).GetMember("ConvertTo"));
        // The same collection instance is handed out, so a caller that changed it would change it
        // for other callers too.
        Assert.Same(cache.Members, ReflectionExt.GetRuntimeMembers(typeof(Sample)));
        Assert.True(ReflectionExt.IsEnum(typeof(Suit)));
        Assert.True(ReflectionExt.IsAssignable(typeof(object), s_anything));
        Assert.False(ReflectionExt.IsAssignable(typeof(string), null));
    }

    private static readonly object s_anything = new Sample();
}
