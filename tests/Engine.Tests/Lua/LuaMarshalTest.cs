/*
 * Checks how values change as they cross between C# and Lua, in both directions. Tests send values
 * through globals, function calls, typed delegates or the static methods of registered fixture
 * types, then compare what arrives. They share one LuaState, made new for each test, and fixture
 * types must be registered before a chunk names them. LuaConvert is also called directly, so that
 * its rules can be compared with those of bound parameters.
 */
using Engine.Lua;
using Engine.Tests.Lua.Fixtures;
using Tests.Shared;

namespace Engine.Tests.Lua;

public sealed class LuaMarshalTest : HeadlessTest
{
    private readonly LuaState _lua;

    // Made after the base class has started the engine world (field initialisers would run before it).
    public LuaMarshalTest() => _lua = new LuaState();

    public override void Dispose()
    {
        // The state is closed while the world started by the base constructor still exists, the
        // reverse of the order of creation.
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Passes the value as the only argument of a Lua vararg function and returns the first result,
    /// so it crosses twice: pushed by Call, then read back without a requested type. No result at
    /// all counts as null.
    /// </summary>
    private object? Echo(object? value)
    {
        using LuaFunction echo = (LuaFunction)_lua.DoString("return function(...) return ... end")[0]!;
        object?[] r = echo.Call(value);
        return r.Length > 0 ? r[0] : null;
    }

    public static TheoryData<object?, object?> RoundTrips => new()
    {
        { null, null },
        { true, true },
        { false, false },
        { 2.5, 2.5 },
        { 7, 7.0 }, // numbers come back as doubles
        { 1.5f, 1.5 },
        { "héllo 世界", "héllo 世界" },
        { "", "" },
        { (long)9007199254740993, (long)9007199254740993 }, // 2^53 + 1: kept exact by the Int64 value
        { Fruit.Pear, Fruit.Pear },
        { typeof(Dog), typeof(Dog) },
        { new Point2(1, 2), new Point2(1, 2) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ValuesRoundTrip(object? value, object? expected) => Assert.Equal(expected, Echo(value));

    [Fact]
    public void StringsAreUtf8AndByteArraysAreLuaStrings()
    {
        _lua.RegisterType(typeof(Shapes));
        using LuaFunction f = (LuaFunction)_lua.DoString("return function(s, b) return #s, #b, b:byte(2) end")[0]!;
        // The euro sign is one C# char but three UTF-8 bytes, so #s is 3. The zero byte does not
        // end the Lua string: #b is 3 and b:byte(2) is 200.
        object?[] r = f.Call("€", new byte[] { 0, 200, 7 });
        Assert.Equal(new object?[] { 3.0, 3.0, 200.0 }, r);
        object?[] fromHost = _lua.DoString("local S = Engine.Tests.Lua.Fixtures.Shapes; local b = S.MakeBytes(); return type(b), #b, S.Bytes(b), S.Bytes('\\1\\2')");
        Assert.Equal(new object?[] { "string", 3.0, "3:0,255,10", "2:1,2" }, fromHost);
        // A default LuaByteBuffer gives an empty array instead of null, and reaches Lua as an
        // empty string instead of nil.
        Assert.Empty(new LuaByteBuffer().Buffer);
        Assert.Equal("", Echo(default(LuaByteBuffer)));
    }

    [Fact]
    public void BytesThatAreNotUtf8StayExactOnEveryByteRead()
    {
        _lua.RegisterType(typeof(Shapes));
        // 255 and 254 cannot occur in UTF-8 and 128 is a continuation byte without a lead, so a
        // detour through a C# string would change them. The zero would expose code that stops at a
        // terminator.
        byte[] raw = [255, 254, 0, 128];
        const string expected = "4:255,254,0,128";
        _lua.DoString("raw = '\\255\\254\\0\\128' list = { raw, raw } function give() return raw end");
        Assert.Equal(new object?[] { expected, expected, expected + "|" + expected },
            _lua.DoString("local S = Engine.Tests.Lua.Fixtures.Shapes; return S.Bytes(raw), S.Buffer(raw), S.Parts(list)"));

        using LuaFunction give = _lua.GetFunction("give")!;
        // The requested type decides how a Lua string is read. Asking for byte[] or LuaByteBuffer
        // has to give the raw bytes by each route below: typed call, delegate, table element,
        // whole table and manual call.
        Assert.Equal(raw, give.Func<byte[]>());
        Assert.Equal(raw, give.Func<LuaByteBuffer>().Buffer);
        Assert.Equal(raw, LuaDelegates.Create<Func<byte[]>>(give)!());
        Assert.Equal(raw, LuaDelegates.Create<Func<LuaByteBuffer>>(give)!().Buffer);
        using LuaTable list = _lua.GetTable("list")!;
        Assert.Equal(raw, list.Get<byte[]>(1));
        Assert.Equal([raw, raw], list.ToArray<byte[]>());
        // The manual protocol: open the call, push arguments (none here), run it, read the results
        // in order, then close. ReadNext belongs between PCall and EndPCall.
        give.BeginPCall();
        give.PCall();
        Assert.Equal(raw, give.ReadNext<byte[]>());
        give.EndPCall();

        // Reads as text decode, replacing what is not UTF-8.
        Assert.Equal("\uFFFD\uFFFD\0\uFFFD", _lua["raw"]);
    }

    [Fact]
    public void TablesBecomeStructsByMemberName()
    {
        _lua.RegisterTypes(typeof(Shapes), typeof(Point2));
        // Mirror swaps the two coordinates, so { x = 1, y = 2 } returns with X = 2 and Y = 1.
        // Member names match in either case, the text "4" is converted to a number, a missing x
        // counts as 0 and the unknown key is ignored. Shape shows that a plain table and a real
        // Point2 still reach different overloads.
        object?[] r = _lua.DoString("""
            local S = Engine.Tests.Lua.Fixtures.Shapes
            local m = S.Mirror({ x = 1, y = 2 })
            local upper = S.Mirror({ X = 3, Y = "4" })
            local partial = S.Mirror({ y = 5, other = true })
            return m.X, m.Y, upper.X, upper.Y, partial.X, partial.Y, S.Length({ x = 3, y = 4 }), S.Shape({ x = 1 }), S.Shape(m)
            """);
        Assert.Equal(new object?[] { 2.0, 1.0, 4.0, 3.0, 5.0, 0.0, 5.0, "table", "point" }, r);
        // A field that cannot be converted fails the whole call instead of being left at zero. The
        // script error carries the name of the host exception type.
        Assert.Contains("System.InvalidCastException", Assert.Throws<LuaException>(() =>
            _lua.DoString("Engine.Tests.Lua.Fixtures.Shapes.Mirror({ x = {} })")).Message);
    }

    [Fact]
    public void TablesBecomeHandlesAndBack()
    {
        using LuaTable t = (LuaTable)_lua.DoString("return { 10, 20, x = 'y' }")[0]!;
        // Length covers the array part only, so x is not counted, and indexes start at 1 as in
        // Lua.
        Assert.Equal(2, t.Length);
        Assert.Equal(20.0, t[2]);
        Assert.Equal("y", t["x"]);
        t["z"] = 5;
        // Assigning the handle stores the table it refers to, not a copy made from C#, so the
        // script sees z as well as the array part. A handle that comes back from Lua must equal
        // the first one.
        _lua["saved"] = t;
        Assert.Equal(new object?[] { 5.0, true }, _lua.DoString("return saved.z, saved[1] == 10"));
        using LuaTable same = (LuaTable)Echo(t)!;
        Assert.True(t.Equals(same));
    }

    [Fact]
    public void HostObjectsKeepIdentityAndTheirTypesMetatable()
    {
        _lua.RegisterType(typeof(Dog));
        var dog = new Dog("fido");
        _lua["a"] = dog;
        _lua["b"] = dog;
        // rawequal skips metamethods, so its true shows that both globals hold the very same
        // userdata, not two wrappers that merely compare equal.
        Assert.Equal(new object?[] { true, true, "fido", "woof", "Animal(fido)" },
            _lua.DoString("return rawequal(a, b), a == b, a.Name, a:Speak(), tostring(a)"));
        Assert.Same(dog, _lua["a"]);
    }

    [Fact]
    public void EngineObjectsCanBeTestedForLiveness()
    {
        var obj = new SceneObject("probe");
        _lua["obj"] = obj;
        Assert.Equal(false, _lua.DoString("return host.isnull(obj)")[0]);
        EngineObject.DestroyImmediate(obj);
        Assert.Equal(true, _lua.DoString("return host.isnull(obj)")[0]);
        // Destroying the object leaves its entry in the state until this call drops it and reports
        // one removal. The script variable then still answers isnull with true, and reads back in
        // C# as null.
        Assert.Equal(1, _lua.CollectDestroyedObjects());
        Assert.Equal(new object?[] { true, true }, _lua.DoString("return host.isnull(obj), host.isnull(nil)"));
        Assert.Null(_lua["obj"]);
    }

    [Fact]
    public void EnumsAreEnumValuesAndStableTableKeys()
    {
        _lua.RegisterType(typeof(Fruit));
        _lua.RegisterType(typeof(Shapes));
        // Lua compares table keys by identity, so an enum value must be the same userdata each
        // time it is pushed. Next(F.None) gives Apple, the second write therefore replaces "a",
        // and the loop counts a single key.
        object?[] r = _lua.DoString("""
            local F = Engine.Tests.Lua.Fixtures.Fruit
            local t = { [F.Apple] = "a" }
            t[Engine.Tests.Lua.Fixtures.Shapes.Next(F.None)] = "b"
            local n = 0
            for _ in pairs(t) do n = n + 1 end
            return n, t[F.Apple], F.IntToEnum(2) == F.Pear, tostring(F.Pear), F.Pear:ToInt(), type(F.Apple)
            """);
        Assert.Equal(new object?[] { 1.0, "b", true, "Pear", 2.0, "userdata" }, r);
        Assert.Equal(Fruit.Apple, _lua.DoString("return Engine.Tests.Lua.Fixtures.Fruit.Apple")[0]);

        using LuaTable keys = (LuaTable)_lua.DoString("return { [Engine.Tests.Lua.Fixtures.Fruit.Pear] = 1, other = 2 }")[0]!;
        // The enum key must come back as a Fruit, not as a number. OfType drops the string key, so
        // the order of the pairs does not matter.
        Assert.Equal([Fruit.Pear], keys.Pairs().Select(p => p.Key).OfType<Fruit>());
    }

    [Fact]
    public void Int64ValuesDoIntegerArithmetic()
    {
        _lua.RegisterType(typeof(Shapes));
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so an exact result proves
        // integer arithmetic. The remainder takes the sign of the divisor as in Lua: -7 % 3 is 2,
        // where C# gives -1.
        object?[] r = _lua.DoString("""
            local S = Engine.Tests.Lua.Fixtures.Shapes
            local big = S.Big(host.int64("9007199254740993"))
            return tostring(big + 1), tostring(big * 2 - big), (host.int64(-7) % 3):tonumber(), big == host.int64("9007199254740993"),
                   host.int64(5) < host.int64(6), "n=" .. host.int64(12)
            """);
        Assert.Equal(new object?[] { "9007199254740994", "9007199254740993", 2.0, true, true, "n=12" }, r);
    }

    [Fact]
    public void Int64ValuesReachFloatingAndUnsignedParameters()
    {
        _lua.RegisterType(typeof(Shapes));
        object?[] r = _lua.DoString("""
            local S = Engine.Tests.Lua.Fixtures.Shapes
            return S.Half(host.int64(10)), S.HalfFloat(host.int64(-6))
            """);
        Assert.Equal(new object?[] { 5.0, -3.0 }, r);
        using LuaFunction unsigned = (LuaFunction)_lua.DoString("return Engine.Tests.Lua.Fixtures.Shapes.Unsigned")[0]!;
        // The untyped call has only the signed form to return, so ulong.MaxValue comes back with
        // the same bits as -1. The typed Func on the next line reads the value as ulong again.
        Assert.Equal(unchecked((long)ulong.MaxValue), unsigned.Call(ulong.MaxValue)[0]);
        Assert.Equal(ulong.MaxValue - 1, unsigned.Func<ulong, ulong>(ulong.MaxValue - 1));
    }

    [Fact]
    public void TypesAndDelegatesCross()
    {
        _lua.RegisterType(typeof(Shapes));
        _lua.RegisterType(typeof(Dog));
        // A Type parameter takes either the result of host.typeof or the class table itself. Apply
        // runs a Lua function as a host delegate (41 + 1), while Doubler returns a host delegate
        // that Lua calls (21 * 2).
        object?[] r = _lua.DoString("""
            local S = Engine.Tests.Lua.Fixtures.Shapes
            local dogType = host.typeof(Engine.Tests.Lua.Fixtures.Dog)
            return S.TypeName(dogType), S.TypeName(Engine.Tests.Lua.Fixtures.Dog), dogType == S.TypeOf(Engine.Tests.Lua.Fixtures.Dog.New()),
                   S.Apply(function(x) return x + 1 end, 41), S.Doubler()(21), dogType.Name
            """);
        Assert.Equal(new object?[] { typeof(Dog).FullName, typeof(Dog).FullName, true, 42.0, 42.0, "Dog" }, r);

        using LuaFunction add = (LuaFunction)_lua.DoString("return function(a, b) return a + b end")[0]!;
        Func<int, int, int> host = LuaDelegates.Create<Func<int, int, int>>(add)!;
        Assert.Equal(5, host(2, 3));
        Assert.IsAssignableFrom<LuaDelegate>(host.Target);
        // Two delegates made from one Lua function are not equal. C# code that removes a handler
        // with -= must therefore keep the instance it added.
        Assert.NotEqual(host, LuaDelegates.Create<Func<int, int, int>>(add));
    }

    /// <summary>
    /// Halves go to the even neighbour for integers: 2.5 gives 2 and 3.5 gives 4. Char drops the
    /// fraction instead, so 65.9 is 'A' and not 'B', and -1 wraps to 0xFFFF. Null becomes zero for
    /// int but stays null for a string.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { 2.5, typeof(int), 2 },
        { 3.5, typeof(int), 4 },
        { -2.5, typeof(long), -2L },
        { 65.9, typeof(char), 'A' },
        { -1.0, typeof(char), '\uFFFF' },
        { "42", typeof(int), 42 },
        { "2.5", typeof(double), 2.5 },
        { "true", typeof(bool), true },
        { 3.0, typeof(string), "3" },
        { 0.5, typeof(string), "0.5" },
        { null, typeof(int), 0 },
        { null, typeof(string), null },
        { 1.0, typeof(Fruit), Fruit.Apple },
        { 2.0, typeof(int?), 2 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void GeneralConversionRoundsToEvenAndParsesText(object? value, Type type, object? expected) =>
        Assert.Equal(expected, LuaConvert.ChangeType(value, type));

    [Fact]
    public void ImpossibleConversionIsAnInvalidCast()
    {
        using LuaTable t = _lua.NewTable();
        // A value of the wrong kind and text that does not parse fail with the same exception
        // type, so a caller needs a single catch.
        Assert.Throws<InvalidCastException>(() => LuaConvert.ChangeType(t, typeof(int)));
        Assert.Throws<InvalidCastException>(() => LuaConvert.ChangeType("x", typeof(int)));
    }

    [Fact]
    public void NumbersReachCharAndIntParametersByTheSameRules()
    {
        _lua.RegisterType(typeof(Shapes));
        // The same inputs as in Conversions, but through bound parameters. Letter's char result
        // reaches Lua as its code, a number and not a string.
        object?[] r = _lua.DoString("local S = Engine.Tests.Lua.Fixtures.Shapes; return S.Letter(65.9), S.Letter(-1), S.Round(2.5), S.Round(3.5)");
        Assert.Equal(new object?[] { 65.0, 65535.0, 2.0, 4.0 }, r);
    }
}
