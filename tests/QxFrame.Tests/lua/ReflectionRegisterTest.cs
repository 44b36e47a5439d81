/*
 * Checks that scripts can import and use host types by name through reflection, and that types
 * outside the allowed namespaces are refused. ReflectedThing is the sample: its members make
 * overload choice, number conversion, out parameters and a failing call visible in results or
 * counters. Start loads an Init script that puts the type in the global T and its nested enum in
 * Mood, and the tests run chunks against those globals.
 */
using Engine.Lua;
using LuaFramework;

namespace QxFrame.Tests;

/// <summary>A host type in no registration list, reached by reflection.</summary>
public class ReflectedThing
{
    public int count;

    public static string greeting = "hi";

    /// <summary>
    /// One counter for each Touch overload, so a test can tell which of them ran and how often.
    /// </summary>
    public int touched, touchedText;

    public ReflectedThing()
    {
    }

    public ReflectedThing(int count) => this.count = count;

    public string Label { get; set; } = "";

    public static int Twice(int n) => n * 2;

    /// <summary>
    /// The three Describe overloads differ in argument type or count: 3 picks this one, 'x' the
    /// string one, and (1, 2) the pair. The member test expects exactly three, so another overload
    /// would change its result.
    /// </summary>
    public string Describe(int n) => "int " + n;

    public string Describe(string s) => "text " + s;

    public string Describe(int a, int b) => "pair " + (a + b);

    /// <summary>
    /// A Lua number goes in as a char and comes back as a number. 65.9 is cut to 65, whereas
    /// assigning 5.5 to the int field count rounds to 6.
    /// </summary>
    public char Letter(char c) => c;

    /// <summary>
    /// Lua receives the return value first and the out value second: 'a,b' gives 1 and "b", which
    /// the script joins to "1b". Without a comma the first result is -1.
    /// </summary>
    public int Split(string s, out string rest)
    {
        int comma = s.IndexOf(',', StringComparison.Ordinal);
        rest = comma < 0 ? "" : s[(comma + 1)..];
        return comma;
    }

    // Declared first, so it is tried first for any argument.
    public void Touch(object o)
    {
        touched++;
        // Thrown only after counting, so a count of 1 proves that the overload had done its work
        // before it failed.
        throw new InvalidOperationException("touch failed after its work");
    }

    public void Touch(string s) => touchedText++;

    /// <summary>
    /// Reflection names this type with a plus sign, ReflectedThing+Mood, while Lua finds it under
    /// ReflectedThing.Mood.
    /// </summary>
    public enum Mood
    {
        Calm,
        Cross,
    }
}

public class ReflectionRegisterTest : LuaTest
{
    private LuaState Start() => StartLua(("Init.lua", """
        T = dynamic_import("QxFrame.Tests.ReflectedThing")
        Mood = dynamic_import("QxFrame.Tests.ReflectedThing+Mood")
        return function() end
        """));

    [Theory]
    [InlineData("return T.New(7).count", 7.0)]
    [InlineData("return T.New().count", 0.0)]
    [InlineData("local o = T.New() return o:Describe(3) .. '|' .. o:Describe('x') .. '|' .. o:Describe(1, 2)", "int 3|text x|pair 3")]
    [InlineData("return T.Twice(21)", 42.0)]
    [InlineData("local o = T.New() o.count = 5.5 return o.count", 6.0)]
    [InlineData("local o = T.New() o.Label = 'tag' return o.Label", "tag")]
    [InlineData("T.greeting = 'hello' return T.greeting", "hello")]
    [InlineData("return tostring(Mood.Cross)", "Cross")]
    [InlineData("return T.New():Letter(65.9)", 65.0)]
    [InlineData("local o = T.New() local r, rest = o:Split('a,b', nil) return r .. rest", "1b")]
    public void AScriptReachesATypeOutsideTheRegistrationList(string chunk, object expected)
    {
        Start();
        Assert.Equal(expected, ULuaManager.instance.GetState().DoString(chunk)[0]);
        // The static field belongs to the process and outlives the Lua state, so the value set by
        // the 'hello' row is undone here.
        ReflectedThing.greeting = "hi";
    }

    [Fact]
    public void TheMemberFunctionsAnswerAsTheirTableSays()
    {
        LuaState lua = Start();
        // The kinds match System.Reflection.MemberTypes: method 8, field 4, property 16, nested
        // type 128. select('#') counts results, so 0 means that an unknown name returns nothing at
        // all, not even nil.
        object?[] r = lua.DoString("""
            local R, t = ReflectionRegister, ReflectionRegister.qxlua_gettype("QxFrame.Tests.ReflectedThing")
            local kind, methods = R.qxlua_getmemberInfo(t, "Describe")
            local none = select('#', R.qxlua_getmemberInfo(t, "Nothing"))
            local fkind = R.qxlua_getmemberInfo(t, "count")
            local pkind = R.qxlua_getmemberInfo(t, "Label")
            local nkind, nested = R.qxlua_getmemberInfo(t, "Mood")
            return kind, methods.Length, none, fkind, pkind, nkind, nested == Mood
            """);
        Assert.Equal(new object?[] { 8.0, 3.0, 0.0, 4.0, 16.0, 128.0, true }, r);
    }

    [Fact]
    public void NoMatchingOverloadIsAScriptError()
    {
        LuaState lua = Start();
        // No Describe takes three arguments, and below no constructor takes two.
        var e = Assert.Throws<LuaException>(() => lua.DoString("T.New():Describe(true, false, 1)"));
        Assert.Contains("dynamicCallMember invalid arguments to method:Describe", e.Message);
        e = Assert.Throws<LuaException>(() => lua.DoString("T.New('a', 'b')"));
        Assert.Contains("dynamicCallMember invalid arguments to method:ReflectedThing.ctor", e.Message);
    }

    [Fact]
    public void AnOverloadThatFailsAfterItsWorkStopsTheCallAndNoOtherOverloadRuns()
    {
        LuaState lua = Start();
        // pcall keeps the error inside the chunk, so both counters can still be returned after the
        // failure.
        object?[] r = lua.DoString("""
            local o = T.New()
            local ok, err = pcall(function() o:Touch("x") end)
            return ok, err, o.touched, o.touchedText
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("touch failed after its work", (string)r[1]!);
        Assert.Equal(1.0, r[2]);
        Assert.Equal(0.0, r[3]);
        Assert.Contains(LogTexts(), l => l.StartsWith("dynamicCallMember Exception method:Touch", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("Engine.Lua.LuaState")]
    [InlineData("System.Reflection.Assembly")]
    public void TypesOutsideTheAllowedNamespacesCannotBeReached(string name)
    {
        LuaState lua = Start();
        // Looking a type up by name quietly gives nil, while asking for its members or
        // constructing it raises a script error, even when the script got the type from
        // host.typeof.
        Assert.Null(lua.DoString("return ReflectionRegister.qxlua_gettype('" + name + "')")[0]);
        var e = Assert.Throws<LuaException>(() => lua.DoString("return ReflectionRegister.qxlua_getmemberInfo(host.typeof('" + name + "'), 'ToString')"));
        Assert.Contains("scripts may not reach " + name, e.Message);
        Assert.Throws<LuaException>(() => lua.DoString("return ReflectionRegister.qxlua_callctor('" + name + "')"));
    }

    [Fact]
    public void ANestedTypeSitsUnderItsNamespaceAndEnclosingTypeAndItsBaseIsRegisteredFirst()
    {
        LuaState lua = Start();
        Assert.True(lua.HasClass(typeof(ReflectedThing.Mood)));
        Assert.Equal("QxFrame.Tests.ReflectedThing.Mood", lua.GetClassName(typeof(ReflectedThing.Mood)));
        lua.DoString("dynamic_import('QxFrame.Tests.DerivedThing')");
        Assert.True(lua.HasClass(typeof(DerivedThing)));
        // The chunk returns "only here int 1", and the first nine characters are compared. The
        // inherited Describe must still succeed for the chunk to return.
        Assert.Equal("only here", lua.DoString("local d = QxFrame.Tests.DerivedThing.New() return d:Own() .. ' ' .. d:Describe(1)")[0] as string is { } s ? s[..9] : null);
    }
}

public class DerivedThing : ReflectedThing
{
    public string Own() => "only here";
}
