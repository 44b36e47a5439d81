/*
 * Checks how LuaDelegates and DynamicDelegateFactory turn Lua functions into .NET delegates. One
 * theory runs through the registered shapes: it hands a value from Sample to Lua, lets the Lua
 * function return it and compares what the delegate gives back. Sample therefore needs an entry
 * for each result type among those shapes. The other tests cover types served by their signature
 * alone, refused types, the static audio slots, nil and surplus results, and Lua errors.
 */
using System.Net.Security;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Lua;
using Engine.Physics;
using LuaFramework;
using QxLua;
using QxPlugins;
using QxPlugins.ScriptBinding;

namespace QxFrame.Tests;

/// <summary>
/// Declared by the test, so it is not registered beforehand, but its signature, one string and no
/// result, matches a registered shape.
/// </summary>
public delegate void TextCallback(string text);

/// <summary>
/// Its ArrayList result belongs to no registered shape, so the factory has to refuse it.
/// </summary>
public delegate System.Collections.ArrayList ListMaker();

public class DynamicDelegateFactoryTest : LuaTest
{
    // Any proxy will do: the test only hands it through.
    public class Proxy : System.Reflection.DispatchProxy
    {
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) => null;
    }

    private LuaState _lua = null!;

    /// <summary>
    /// Started on the first call and then reused, so repeated calls within a test see the same Lua
    /// globals.
    /// </summary>
    private LuaState Lua() => _lua ??= StartLua();

    // What the Lua function returns for a result type, given from the host, and what the delegate must give back.
    private static (object? Lua, object? Expected) Sample(Type result)
    {
        if (result == typeof(bool)) return (true, true);
        // The halves tell the ways of rounding apart. 2.5 to 2 rules out rounding halves up, and
        // 3.5 to 4 in the next line rules out cutting off; rounding halves to even gives both.
        if (result == typeof(int)) return (2.5, 2);
        if (result == typeof(long)) return (3.5, 4L);
        if (result == typeof(uint)) return (7.0, 7u);
        if (result == typeof(ulong)) return (9.0, 9ul);
        if (result == typeof(float)) return (1.25, 1.25f);
        if (result == typeof(double)) return (0.5, 0.5);
        // A char travels through Lua as its code: 65 is 'A'.
        if (result == typeof(char)) return (65.0, 'A');
        if (result == typeof(string)) return ("text", "text");
        if (result == typeof(object)) return ("any", "any");
        if (result == typeof(DateTime)) return (new DateTime(2030, 1, 2, 0, 0, 0, DateTimeKind.Utc), new DateTime(2030, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        if (result == typeof(Color)) return (new Color(1, 0.5f, 0, 1), new Color(1, 0.5f, 0, 1));
        if (result == typeof(Vector2)) return (new Vector2(1, 2), new Vector2(1, 2));
        if (result == typeof(Vector3)) return (new Vector3(1, 2, 3), new Vector3(1, 2, 3));
        if (result == typeof(Vector4)) return (new Vector4(1, 2, 3, 4), new Vector4(1, 2, 3, 4));
        if (result == typeof(Quaternion)) return (new Quaternion(0, 0, 0, 1), new Quaternion(0, 0, 0, 1));
        if (result == typeof(Rect)) return (new Rect(1, 2, 3, 4), new Rect(1, 2, 3, 4));
        if (result == typeof(RectOffset)) return (new RectOffset(1, 2, 3, 4), new RectOffset(1, 2, 3, 4));
        if (result == typeof(RaycastHit2D)) return (default(RaycastHit2D), default(RaycastHit2D));
        if (result == typeof(Stream)) return Same(new MemoryStream());
        if (result == typeof(PopLayout)) return Same(new PopLayout(false, false));
        if (result == typeof(Component)) return Same(new SceneObject("c").Transform);
        if (result == typeof(Sprite)) return Same(Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero));
        if (result == typeof(IScriptBehaviourProxy)) return Same(System.Reflection.DispatchProxy.Create<IScriptBehaviourProxy, Proxy>());
        if (result == typeof(RaycastHit[])) return Same(new RaycastHit[1]);
        if (result == typeof(RaycastHit2D[])) return Same(new RaycastHit2D[2]);
        // A shape registered with a new result type fails here until it gets a sample, instead of
        // passing unchecked.
        throw new InvalidOperationException("no sample for " + result);

        // One object serves as input and expectation, so a class without value equality compares
        // equal only if the delegate hands back that very object.
        static (object?, object?) Same(object o) => (o, o);
    }

    /// <summary>
    /// Cases travel as assembly-qualified names, which the theory turns back into types with
    /// Type.GetType.
    /// </summary>
    public static TheoryData<string> Shapes()
    {
        var data = new TheoryData<string>();
        // Theory data is collected before the test body runs, so the shapes are installed here
        // before RegisteredTypes is read.
        DynamicDelegateFactory.Install();
        foreach (Type t in DynamicDelegateFactory.RegisteredTypes)
            data.Add(t.AssemblyQualifiedName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachRegisteredShapeCallsItsLuaFunctionAndConvertsItsResult(string typeName)
    {
        Type type = Type.GetType(typeName, throwOnError: true)!;
        LuaState lua = Lua();
        System.Reflection.MethodInfo invoke = type.GetMethod("Invoke")!;
        Type result = invoke.ReturnType;
        (object? luaValue, object? expected) = result == typeof(void) ? (null, null) : Sample(result);
        lua["ret"] = luaValue;
        // select('#', ...) counts nil arguments too. The length of a table built from them would
        // not be reliable, and reference-type parameters are passed as null below.
        var fn = (LuaFunction)lua.DoString("return function(...) got = select('#', ...) return ret end")[0]!;

        Delegate d = LuaDelegates.Create(type, fn)!;
        Assert.IsType(type, d);
        Assert.IsAssignableFrom<DynamicLuaDelegate>(d.Target);
        // Builds one default argument per parameter: a zeroed instance for a value type, null for
        // anything else.
        object?[] args = invoke.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        object? got = d.DynamicInvoke(args);

        // The count comes back from Lua as a double, hence the cast.
        Assert.Equal((double)args.Length, lua["got"]);
        if (result != typeof(void))
            Assert.Equal(expected, got);
    }

    [Fact]
    public void AnUnregisteredTypeGoesToTheFactoryAndIsServedByTheShapeOfItsSignature()
    {
        LuaState lua = Lua();
        Assert.False(LuaDelegates.IsRegistered(typeof(TextCallback)));
        Assert.False(DynamicDelegateFactory.IsKnown(typeof(TextCallback)));
        var fn = (LuaFunction)lua.DoString("return function(s) said = s end")[0]!;
        TextCallback first = LuaDelegates.Create<TextCallback>(fn)!;
        first("hello");
        Assert.Equal("hello", lua["said"]);
        // The same question was answered with false above: the first Create makes the factory
        // remember the type.
        Assert.True(DynamicDelegateFactory.IsKnown(typeof(TextCallback)));

        // Each request is its own record: two delegates of one function are not equal.
        TextCallback second = LuaDelegates.Create<TextCallback>(fn)!;
        Assert.NotSame(first.Target, second.Target);
        // Delegates are equal when target and method are equal, and here each has a target of its
        // own. Removing a handler with -= therefore needs the delegate that was added, not a
        // second one made from the same Lua function.
        Assert.NotEqual(first, second);
    }

    /// <summary>
    /// The messages separate the stages of refusal. ListMaker gets as far as the lookup and finds
    /// no template, while List&lt;int&gt; and int? already fail when the key is generated. The
    /// certificate callback is turned down with a message of its own.
    /// </summary>
    [Theory]
    [InlineData(typeof(ListMaker), "未找到 delegate 模板类型 :")]
    [InlineData(typeof(Func<List<int>>), "无法生成 delegate 模板类型 Key type:")]
    [InlineData(typeof(Func<int?>), "无法生成 delegate 模板类型 Key type:")]
    [InlineData(typeof(Action<int?>), "无法生成 delegate 模板类型 Key type:")]
    [InlineData(typeof(RemoteCertificateValidationCallback), "certificate validation stays with the host")]
    public void ATypeWithoutAShapeIsAScriptErrorAndIsNotRemembered(Type type, string message)
    {
        LuaState lua = Lua();
        var fn = (LuaFunction)lua.DoString("return function() end")[0]!;
        var e = Assert.Throws<LuaException>(() => LuaDelegates.Create(type, fn));
        Assert.Contains(message, e.Message);
        Assert.False(DynamicDelegateFactory.IsKnown(type));
        // MulticastDelegate itself declares no Invoke method, so there is no signature to make a
        // key from, and the result is null.
        Assert.Null(DynamicDelegateFactory.GenerateDelegateKey(typeof(MulticastDelegate), null));
    }

    [Fact]
    public void AScriptFillsTheSevenAudioSlots()
    {
        LuaState lua = Lua();
        // Each function notes its call in a global list, which is compared as a whole at the end.
        // tostring(kind) yields the enum member's name, such as LOOP, because the value reaches
        // Lua as an enum and not as a number.
        lua.DoString("""
            local D = QxPlugins.QxPluginAudioPlayDelegate
            calls = {}
            D.PreLoadAudioClipFunc = function(path) calls[#calls + 1] = "preload " .. path end
            D.StopAudioFuncByClip = function(clip) calls[#calls + 1] = "stop clip" end
            D.StopAudioFuncByName = function(path) calls[#calls + 1] = "stop " .. path end
            D.PlayAudioClipBackMusicFunc = function(clip, kind) calls[#calls + 1] = "music clip " .. tostring(kind) end
            D.PlayAssetBackMusicFunc = function(path, kind) calls[#calls + 1] = "music " .. path .. " " .. tostring(kind) end
            D.PlayAudioClipFunc = function(clip, kind, music, done) calls[#calls + 1] = "play clip" return 3 end
            D.PlayAssetAudioFunc = function(path, kind, music, done) calls[#calls + 1] = "play " .. path .. " " .. tostring(music) return 4.4 end
            """);
        var clip = AudioClip.Create("c", 10, 1, 1000);
        QxPluginAudioPlayDelegate.PreLoadAudioClipFunc!("a");
        QxPluginAudioPlayDelegate.StopAudioFuncByClip!(clip);
        QxPluginAudioPlayDelegate.StopAudioFuncByName!("b");
        QxPluginAudioPlayDelegate.PlayAudioClipBackMusicFunc!(clip, QxAudioPlayManagerType.LOOP);
        QxPluginAudioPlayDelegate.PlayAssetBackMusicFunc!("m", QxAudioPlayManagerType.ONCE);
        Assert.Equal(3u, QxPluginAudioPlayDelegate.PlayAudioClipFunc!(clip, QxAudioPlayManagerType.ONCE, false, null));
        // The script returns 4.4 and the slot's result is an unsigned integer, so 4 arrives.
        Assert.Equal(4u, QxPluginAudioPlayDelegate.PlayAssetAudioFunc!("s", QxAudioPlayManagerType.ONCE, true, _ => { }));
        Assert.Equal(new object[] { "preload a", "stop clip", "stop b", "music clip LOOP", "music m ONCE", "play clip", "play s true" },
            ((LuaTable)lua["calls"]!).ToArray());
        // The slots are static and outlive this test; emptied, they cannot lead a later test into
        // functions of this Lua state.
        QxPluginAudioPlayDelegate.Clear();
    }

    [Fact]
    public void NilGivesTheDefaultAndOnlyTheFirstOfSeveralResultsCounts()
    {
        LuaState lua = Lua();
        // The body is pasted between "function()" and "end", so an empty body gives a function
        // that returns nothing at all.
        LuaFunction Fn(string body) => (LuaFunction)lua.DoString("return function() " + body + " end")[0]!;
        Assert.False(LuaDelegates.Create<Func<object, bool>>(Fn("return nil"))!(null!));
        // In Lua 0 counts as true, yet the result is false: the conversion does not follow Lua's
        // truth rule.
        Assert.False(LuaDelegates.Create<Func<object, bool>>(Fn("return 0"))!(null!));
        Assert.Null(LuaDelegates.Create<Func<object, string>>(Fn(""))!(null!));
        // The first result decides even when it is nil: the answer is 0, not the 9 behind it.
        Assert.Equal(0, LuaDelegates.Create<Func<object, object, int>>(Fn("return nil, 9"))!(null!, null!));
        // An equal stack height before and after shows that the surplus results 6 and 7 are taken
        // off as well; otherwise each call would leave values behind.
        int top = lua.Top;
        Assert.Equal(5, LuaDelegates.Create<Func<object, object, int>>(Fn("return 5, 6, 7"))!(null!, null!));
        Assert.Equal(top, lua.Top);
        // With object as the result type nothing is converted, so Lua's 2 arrives as the double
        // 2.0.
        Assert.Equal(2.0, LuaDelegates.Create<QxFunc<object, object, object, object, object, object>>(Fn("return 2, 3"))!(1, 2, 3, 4, 5));
    }

    [Fact]
    public void ALuaErrorInADelegateReachesItsCallerWithTheLuaMessage()
    {
        LuaState lua = Lua();
        var fn = (LuaFunction)lua.DoString("return function(n) if n > 1 then error('too big: ' .. n) end return n end")[0]!;
        Func<float, float> f = LuaDelegates.Create<Func<float, float>>(fn)!;
        Assert.Equal(1, f(1));
        // Taken before the failing call, so the last check shows that the error path restores the
        // stack too.
        int top = lua.Top;
        var e = Assert.Throws<LuaException>(() => f(5));
        Assert.Contains("too big: 5", e.Message);
        Assert.Equal(top, lua.Top);
    }
}
