/*
 * Checks what scripts see of registered .NET types: constructors, members, inheritance, overload
 * choice, default and out parameters, and error texts. The constructor registers the fixtures and
 * gives them short global names, which the chunks run by Run and LuaError depend on. Later tests
 * build modules and classes by hand with paired Begin and End calls, which work on the Lua stack
 * and must leave it empty.
 */
using Engine.Lua;
using Engine.Tests.Lua.Fixtures;

namespace Engine.Tests.Lua;

public sealed class LuaRegistrationTest : IDisposable
{
    private readonly LuaState _lua = new();

    public LuaRegistrationTest()
    {
        _lua.RegisterType(typeof(Dog));
        _lua.RegisterType(typeof(Bag));
        _lua.RegisterType(typeof(Point2));
        // Shapes gets a module and class name of its own here instead of its .NET name. The
        // expected error texts below use these names.
        _lua.RegisterType(typeof(Shapes), "QxLua", "LuaJavaInvoker");
        // Animal has a class table although no call above registers it by itself.
        _lua.DoString("Dog = Engine.Tests.Lua.Fixtures.Dog; Animal = Engine.Tests.Lua.Fixtures.Animal; S = QxLua.LuaJavaInvoker");
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Returns only the first result, so the chunk must return at least one value or the index
    /// throws.
    /// </summary>
    private object? Run(string code) => _lua.DoString(code)[0];

    private string LuaError(string code) => (string)_lua.DoString("local ok, e = pcall(function() " + code + " end); assert(not ok); return e")[0]!;

    [Fact]
    public void ClassesExposeConstructorsMembersAndInheritance()
    {
        Assert.Equal("fido fetches with rex", Run("local a, b = Dog.New('fido'), Dog.New(); return a:Fetch(b)"));
        // One value each from an override (woof), the base method (...), an instance member (4)
        // and two members read through the class table (30 and Animalia).
        Assert.Equal("woof/.../4/30/Animalia", Run("return Dog.New():Speak() .. '/' .. Animal.New('x'):Speak() .. '/' .. Dog.New().Legs .. '/' .. Dog.MaxAge .. '/' .. Dog.Kingdom"));
        Assert.Equal("int:3", Run("return Dog.New():Describe(3)")); // inherited overloads reach the derived class
        Assert.Equal("Apple", Run("return tostring(Dog.New().Favourite)"));
        Assert.Equal("Animal(kim)", Run("local d = Dog.New(); d.Name = 'kim'; d.Legs = 3; assert(d.Legs == 3); return tostring(d)"));
        _lua.DoString("Animal.Loud = true");
        Assert.True(Animal.Loud);
    }

    [Fact]
    public void NumberIndexingAndStructs()
    {
        // A number key goes to the host indexer, which starts at 0, unlike Lua tables. Pushing nil
        // adds nothing, so 7 sits at index 1 and Length is 2. An index past the end gives nil, not
        // an error.
        Assert.Equal(new object?[] { 2.0, "a", 7.0, null },
            _lua.DoString("local b = Engine.Tests.Lua.Fixtures.Bag.New(); b:Push('a'); b:Push(nil); b:Push(7); return b.Length, b[0], b[1], b[5]"));
        // Mirror returns (4, 3) as a separate value, so writing p.X = 5 changes p alone. New
        // without arguments gives a zeroed struct.
        Assert.Equal(new object?[] { 5.0, 4.0, 3.0, 0.0 },
            _lua.DoString("local P = Engine.Tests.Lua.Fixtures.Point2; local p = P.New(3, 4); local m = S.Mirror(p); p.X = 5; return p.X, m.X, m.Y, P.New().X"));
    }

    /// <summary>
    /// The expected text names the overload that ran. A single table after the name picks the table
    /// form of Trigger. Two tables do not fit it and fall to the params form with two elements, and
    /// no extra argument gives an empty array.
    /// </summary>
    [Theory]
    [InlineData("return S.Call(1, 'm')", "void:m")]
    [InlineData("return S.Call(1, 'T', 'm')", "typed:T.m")] // typed shape first when the third argument is a string
    [InlineData("return S.Call(1, 'm', {1, 2})", "args:m#2")]
    [InlineData("return S.Listen('e', function(args) assert(args.Length == 0) end)", "notify")] // callback with an argument first
    [InlineData("return S.Trigger('e', {1, 2, 3})", "table:3")]
    [InlineData("return S.Trigger('e', 1, 2)", "array:2")]
    [InlineData("return S.Trigger('e', {1}, {2})", "array:2")]
    [InlineData("return S.Trigger('e')", "array:0")]
    [InlineData("return Dog.New():Describe('x')", "string:x")]
    [InlineData("return Dog.New():Describe('5')", "string:5")] // an exact string beats a numeric coercion
    [InlineData("return Dog.New():Describe(1, 2)", "two:3")]
    public void OverloadsAreChosenInAFixedOrder(string code, string expected) => Assert.Equal(expected, Run(code));

    /// <summary>
    /// The first argument picks the overload: text takes the long form, a number the one that adds
    /// two ints, whose second value defaults to 1 (4 + 1 = 5). Trailing arguments left out take
    /// their defaults, while those passed keep their position.
    /// </summary>
    [Theory]
    [InlineData("return S.Defaults('a')", "a,True,1.5,nil,Friday")]
    [InlineData("return S.Defaults('a', false)", "a,False,1.5,nil,Friday")]
    [InlineData("return S.Defaults('a', false, 2, 'x')", "a,False,2,x,Friday")]
    [InlineData("return S.Defaults('a', true, 1, nil)", "a,True,1,nil,Friday")]
    [InlineData("return S.Defaults(4)", "ints:5")]
    [InlineData("return S.Defaults(4, 3)", "ints:7")]
    [InlineData("return S.Defaults('4', 3)", "ints:7")] // the string is coerced: no overload takes (string, number) exactly
    public void ParametersWithDefaultsMayBeLeftOut(string code, string expected) => Assert.Equal(expected, Run(code));

    [Fact]
    public void OutParametersFollowTheResult()
    {
        // The script passes nil to fill the out parameter's place. The out value comes back after
        // the normal result, and on failure it is 0, not nil.
        Assert.Equal(new object?[] { true, 12.0 }, _lua.DoString("return S.TryParse('12', nil)"));
        Assert.Equal(new object?[] { false, 0.0 }, _lua.DoString("return S.TryParse('x', nil)"));
    }

    /// <summary>
    /// Plain Lua values are listed by their Lua type, registered objects by their full class name.
    /// The self argument appears among the arguments passed, but in the signature only as the obj:
    /// prefix.
    /// </summary>
    [Theory]
    // Each names the member, what the script passed and what the member takes, at the script's line.
    [InlineData("S.Trigger({})", "invalid arguments to method: QxLua.LuaJavaInvoker.Trigger called with (table); it takes Trigger(name: string, table: table) or Trigger(name: string, args: any[]...)")]
    [InlineData("S.Call(1)", "invalid arguments to method: QxLua.LuaJavaInvoker.Call called with (number); it takes Call(target: any, method: string) or Call(target: any, type: string, method: string) or Call(target: any, method: string, args: table)")]
    [InlineData("Dog.New(1, 2, 3)", "invalid arguments to ctor method: Engine.Tests.Lua.Fixtures.Dog.New called with (number, number, number); it takes New() or New(name: string)")]
    [InlineData("Dog.Fetch(Dog.New(), 'not an animal')", "invalid arguments to method: Engine.Tests.Lua.Fixtures.Dog.Fetch called with (Engine.Tests.Lua.Fixtures.Dog, string); it takes obj:Fetch(friend: Engine.Tests.Lua.Fixtures.Animal)")]
    [InlineData("Dog.Speak(5)", "invalid arguments to method: Engine.Tests.Lua.Fixtures.Dog.Speak called with (number); it takes obj:Speak()")] // self is checked
    public void WrongArgumentsRaiseTheBindingsErrorTexts(string code, string expected) => Assert.Equal("[string \"chunk\"]:1: " + expected, LuaError(code));

    [Fact]
    public void MissingAndReadOnlyMembersAreErrors()
    {
        Assert.Contains("does not exist", LuaError("return Dog.New().Nope"));
        Assert.Contains("read-only", LuaError("Engine.Tests.Lua.Fixtures.Bag.New().Length = 3"));
        Assert.Null(Run("return Dog.Nope")); // class tables answer nil, and scripts may add to them
        Assert.Equal(2.0, Run("function Dog.Extra() return 2 end; return Dog.Extra()"));
    }

    [Fact]
    public void DelegateClassesMakeCallbacksFromLuaFunctions()
    {
        _lua.RegisterType(typeof(Notify));
        // Calling the class table wraps the Lua function in a Notify. The first call adds 1 plus
        // the bag's length of 1. Listen then calls it with empty arguments and adds 1 more, before
        // seen is read, because Lua evaluates the return list from left to right.
        object?[] r = _lua.DoString("""
            local Notify = Engine.Tests.Lua.Fixtures.Notify
            local seen = 0
            local n = Notify(function(args) seen = seen + 1 + args.Length end)
            local bag = Engine.Tests.Lua.Fixtures.Bag.New()
            bag:Push(1)
            n(bag)
            return S.Listen('e', n), seen
            """);
        Assert.Equal(new object?[] { "notify", 3.0 }, r);
        Assert.Equal(5.0, Run("return Engine.Tests.Lua.Fixtures.Point2.New(3, 4).Length"));
    }

    [Fact]
    public void NestedModulesStaticLibsAndRepeatedRegistration()
    {
        _lua.RegisterType(typeof(Dog)); // harmless
        // A null name opens the global table. Each Begin needs its matching End in reverse order,
        // or the stack check below fails.
        _lua.BeginModule(null);
        _lua.BeginModule("QxLua");
        // This name already holds the Shapes class. Opening it as a module adds Invok to the same
        // table, so Call must still work afterwards.
        _lua.BeginModule("LuaJavaInvoker");
        _lua.BeginClass(typeof(Animal), typeof(object), "Invok");
        // A registered function finds its arguments from index 1, pushes its results and returns
        // how many it pushed.
        _lua.RegFunction("getInvok", s => { s.PushString("invoker"); return 1; });
        _lua.EndClass();
        _lua.EndModule();
        _lua.BeginStaticLibs("Tools");
        _lua.RegFunction("twice", s => { s.PushNumber(s.ToNumber(1) * 2); return 1; });
        // The getter runs when the script reads the field, so answer is used without parentheses.
        // The null stands in the setter's place.
        _lua.RegVar("answer", s => { s.PushNumber(42); return 1; }, null);
        _lua.EndStaticLibs();
        _lua.EndModule();
        _lua.EndModule();
        Assert.Equal(0, _lua.Top);
        Assert.Equal(new object?[] { "invoker", "typed:a.b", 8.0, 42.0 },
            _lua.DoString("return QxLua.LuaJavaInvoker.Invok.getInvok(), QxLua.LuaJavaInvoker.Call(1, 'a', 'b'), QxLua.Tools.twice(4), QxLua.Tools.answer"));
    }

    [Fact]
    public void BeginClassLeavesClassTableBelowItsMetatable()
    {
        _lua.BeginModule(null);
        _lua.BeginClass(typeof(Bag), typeof(object));
        // After BeginClass the metatable is on top and the class table just below it.
        // PushClassMetatable pushes the same metatable once more, so the raw comparison can
        // confirm which is which.
        Assert.Equal(LuaType.Table, _lua.TypeOf(-1));
        Assert.Equal(LuaType.Table, _lua.TypeOf(-2));
        Assert.True(_lua.PushClassMetatable(typeof(Bag)));
        Assert.True(_lua.RawEquals(-1, -2));
        // Removes the extra copy, so EndClass finds the stack as BeginClass left it.
        _lua.Pop();
        _lua.EndClass();
        _lua.EndModule();
        Assert.True(_lua.HasClass(typeof(Bag)));
        Assert.Equal(0, _lua.Top);
    }

    [Fact]
    public void ScriptsCanInstallTheirOwnLookupOnAClassMetatable()
    {
        _lua.BeginModule(null);
        _lua.BeginClass(typeof(Animal), typeof(object));
        // The installed lookup keeps the old one for other keys. It calls old(t, k), so the class
        // metatable's __index has to be a function, not a table.
        using (LuaFunction install = (LuaFunction)_lua.DoString("return function(mt) local old = mt.__index; mt.__index = function(t, k) if k == 'anything' then return 'dyn:' .. k end return old(t, k) end end")[0]!)
        {
            object? metatable = _lua.ToObject(-1); // the table on top
            // The call has to leave the stack as it was, with the class table and metatable still
            // in place for EndClass.
            install.BeginPCall();
            install.Push(metatable);
            install.PCall();
            install.EndPCall();
        }
        _lua.EndClass();
        _lua.EndModule();
        Assert.Equal("dyn:anything", Run("return Animal.New('a').anything"));
    }
}
