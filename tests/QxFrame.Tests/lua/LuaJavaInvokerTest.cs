/*
 * Drives the Lua-to-Java invoker from script chunks against a C# class that is registered under a
 * Java class name. StartWithProbe makes the state, puts the handle into the global p and returns
 * the C# object behind it, so a test can check both what the script got and what happened to the
 * object. The main theory runs one chunk per row and compares four things: the returned text, the
 * stored exception, the log and the probe's fields. Other tests cover a Java class with no
 * registered type, direct use of the invoker table, and the platform answers.
 */
using Engine;
using Engine.Java;
using Engine.Lua;
using QxLua;
using QxLua.Util;
using Tests.Shared;

namespace QxFrame.Tests;

public class LuaJavaInvokerTest : LuaTest
{
    private const string ProbeClass = "com.example.Probe";

    /// <summary>The stand-in of a Java class with fields and methods of every result type.</summary>
    public sealed class Probe
    {
        /// <summary>
        /// The start values are what the rows expect back unchanged: a refused write must still
        /// leave "count=7" in ToString.
        /// </summary>
        public int count = 7;
        public float ratio = 1.5f;
        public string? label = "probe";
        /// <summary>
        /// 1L &lt;&lt; 40 is 1099511627776, too large for 32 bits but exact in a double, so it
        /// would expose a read that narrows to int.
        /// </summary>
        public long big = 1L << 40;
        public bool flag = true;
        public Probe? child;
        /// <summary>
        /// Typed as object to keep the runtime type of what arrived: a plain Lua 2 is stored as a
        /// boxed double and ToString shows "poked=2 (Double)".
        /// </summary>
        public object? poked;

        /// <summary>
        /// Static, so it outlives a single Probe and carries over between rows unless the
        /// constructor resets it.
        /// </summary>
        public static int pings;

        public int getCount() => count;

        public string greet(string name) => "hi " + name;

        public void poke(double value) => poked = value;

        public Probe self() => this;

        /// <summary>
        /// Takes a long, which is why its row passes TN.New(TN.T_LONG, 21) and not a plain number;
        /// 21 * 2 gives the expected 42.
        /// </summary>
        public static long twice(long v) => v * 2;

        public static void ping() => pings++;

        public static int currentThread() => Environment.CurrentManagedThreadId;

        /// <summary>
        /// The rows match parts of this text, such as "label=&lt;null&gt;", so a change in its
        /// format breaks their last column.
        /// </summary>
        public override string ToString() =>
            "count=" + count + " label=" + (label ?? "<null>") + " poked=" + (poked is null ? "<null>" : poked + " (" + poked.GetType().Name + ")");
    }

    /// <summary>
    /// xUnit makes a new instance for each theory row, so this runs before each of them: the ping
    /// count starts at 0 and ProbeClass resolves to Probe.
    /// </summary>
    public LuaJavaInvokerTest()
    {
        Probe.pings = 0;
        JavaBridge.RegisterClass<Probe>(ProbeClass);
    }

    /// <summary>
    /// Gives the state with the globals p, J and TN set, plus the very object p wraps, so a write
    /// made by the script is visible from C#.
    /// </summary>
    private (LuaState Lua, Probe Probe) StartWithProbe()
    {
        LuaState lua = StartLua();
        var handle = new JavaObject(ProbeClass);
        lua["p"] = handle;
        lua.DoString("J, TN = QxLua.LuaJavaInvoker, QxLua.TypedNumber");
        return (lua, (Probe)handle.Instance!);
    }

    // Chunk (with J the invoker, p a Probe handle, TN the typed numbers), its result as text ("…x" ends with x), the
    // stored exception ("" none), the engine log line's level and text ("" none), and the probe's state ("" not checked).
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // Typed reads of each result type.
        { "return J.LuaGet(p, 'System.Int32', 'count')", "7", "", "", "" },
        { "return J.LuaGet(p, 'System.Single', 'ratio')", "1.5", "", "", "" },
        { "return J.LuaGet(p, 'System.String', 'label')", "probe", "", "", "" },
        { "return J.LuaGet(p, 'System.Int64', 'big')", "1099511627776", "", "", "" },
        { "return J.LuaGet(p, 'System.Boolean', 'flag')", "true", "", "", "" },
        { "return J.LuaCall(p, 'Engine.Java.JavaObject', 'self').ClassName", ProbeClass, "", "", "" },
        // A result type without invokers fails before any access, as a Lua error.
        { "return select(2, pcall(J.LuaGet, p, 'System.Double', 'count'))", "… mapping:6", "", "", "" },
        // A plain number is a double: it cannot be written to an int field; a typed number can.
        { "return J.LuaSet(p, 'System.Int32', 'count', 9)", "nil", "System.InvalidCastException", "Error:InvalidCastException", "count=7" },
        { "J.LuaSet(p, 'System.Int32', 'count', TN.New(TN.T_INT, 9)) return J.LuaGet(p, 'System.Int32', 'count')", "9", "", "", "count=9" },
        // nil writes Java null to a reference field, and fails for an int one.
        { "return J.LuaSet(p, 'System.String', 'label', nil)", "nil", "", "", "label=<null>" },
        { "return J.LuaSet(p, 'System.Int32', 'count', nil)", "nil", "System.InvalidCastException", "Error:InvalidCastException", "count=7" },
        // Three arguments: a string third is a typed call without arguments, a table third a void call (numbers as doubles).
        { "return J.LuaCall(p, 'System.Int32', 'getCount')", "7", "", "", "" },
        { "return J.LuaCall(p, 'poke', {2})", "nil", "", "", "poked=2 (Double)" },
        { "return J.LuaCall(p, 'System.String', 'greet', {'you'})", "hi you", "", "", "" },
        // A successful void call keeps the stored failure; a successful typed one clears it.
        { "J.LuaGet(p, 'System.Int32', 'missing') J.LuaCall(p, 'poke', {1}) return J.getLastException() ~= nil", "true", "java.lang.NoSuchFieldError", "Error:NoSuchFieldError", "poked=1 (Double)" },
        { "J.LuaGet(p, 'System.Int32', 'missing') return J.LuaGet(p, 'System.Int32', 'count')", "7", "", "Error:NoSuchFieldError", "" },
        // A failed void call is stored and logged as a warning.
        { "return J.LuaCall(p, 'nothing')", "nil", "java.lang.NoSuchMethodError", "Warning:NoSuchMethodError", "" },
        { "return J.getLastExceptionString()", "nil", "", "", "" },
        // The void calls' guard, for any script function.
        { "J.LuaCallImpl(function() error('boom') end) return J.getLastExceptionString():match('boom') ~= nil", "true", "boom", "Warning:boom", "" },
        // Static calls reach the handle's class, typed and void.
        { "return J.LuaCallStatic(p, 'System.Int64', 'twice', {TN.New(TN.T_LONG, 21)})", "42", "", "", "" },
        { "J.LuaCallStatic(p, 'ping') J.LuaCallStatic(p, 'ping', {}) return J.LuaGetStatic(p, 'System.Int32', 'pings')", "2", "", "", "" },
        // A name that is no type is a Lua error and keeps the stored failure.
        { "J.LuaGet(p, 'System.Int32', 'missing') return select(2, pcall(J.LuaGet, p, 'No.Such', 'count'))", "…type not support :No.Such", "java.lang.NoSuchFieldError", "Error:NoSuchFieldError", "" },
        // Arguments that fit no overload.
        { "return select(2, pcall(J.LuaCall, p))", "…invalid arguments to method: QxLua.LuaJavaInvoker.LuaCall called with (…", "", "", "" },
    };

    /// <summary>
    /// Rows are independent: each gets its own test instance, state and Probe. Anything a row needs
    /// beforehand, such as an earlier failed read, has to be in its own chunk.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ScriptsReachJavaFieldsAndMethodsByName(string chunk, string expected, string stored, string logged, string probeState)
    {
        (LuaState lua, Probe probe) = StartWithProbe();
        // Opened after the state has started, so start-up messages cannot count as problems of the
        // chunk.
        using var log = new LogCapture();
        // The inner function lets a chunk use return freely. Its result goes through a local
        // because a chunk that returns nothing would leave tostring without an argument, which is
        // a Lua error; with the local it gives "nil".
        object?[] results = lua.DoString("local r = (function() " + chunk + " end)() return tostring(r)");
        string text = (string)results[0]!;

        // A "…" at both ends asks for the text anywhere in the result, with both marks cut off by
        // [1..^1]. This test must come first, since such a row also satisfies the next branch.
        if (expected.StartsWith('…') && expected.EndsWith('…'))
            Assert.Contains(expected[1..^1], text);
        else if (expected.StartsWith('…'))
            Assert.EndsWith(expected[1..], text);
        else
            Assert.Equal(expected, text);
        Exception? last = LuaJavaInvoker.getLastException();
        // Type name and message are joined so that a row can name either:
        // "System.InvalidCastException" matches the type, "boom" the message.
        if (stored.Length == 0)
            Assert.Null(last);
        else
            Assert.Contains(stored, last!.GetType().FullName + ": " + last.Message);
        // Other log levels are ignored, so a row with an empty log column only demands that there
        // is no error and no warning.
        var problems = log.Messages.Where(m => m.Type is LogType.Error or LogType.Warning).ToList();
        if (logged.Length == 0)
        {
            Assert.Empty(problems);
        }
        else
        {
            // "Warning:boom" splits into the level and a part of the message. The limit of 2 keeps
            // further colons in the message part.
            string[] parts = logged.Split(':', 2);
            Assert.Contains(problems, m => m.Type.ToString() == parts[0] && m.Message.Contains(parts[1], StringComparison.Ordinal));
        }
        // Reads the C# object itself, so a write that only appeared to work on the Lua side would
        // be noticed.
        if (probeState.Length > 0)
            Assert.Contains(probeState, probe.ToString());
    }

    /// <summary>
    /// No type is registered for the missing class, so the ten calls fail with nil and a stored
    /// exception, not with a Lua error. An error raised inside UpdateBeat would cut the loop short
    /// and leave answers incomplete.
    /// </summary>
    [Fact]
    public void WithoutAStandInEveryFunctionFailsWithClassNotFoundAndFramesGoOn()
    {
        LuaState lua = StartLua();
        using var log = new LogCapture();
        // The exception is read directly after its call, before the next one can replace it.
        // Answers are stored by index, so three frames still leave ten entries.
        lua.DoString("""
            local J, TN = QxLua.LuaJavaInvoker, QxLua.TypedNumber
            local c = Engine.Java.JavaClass.ForName('com.example.sdk.Missing')
            local calls = {
              function() return J.LuaCall(c, 'm') end,
              function() return J.LuaCall(c, 'System.Int32', 'm') end,
              function() return J.LuaCall(c, 'm', {1}) end,
              function() return J.LuaCall(c, 'System.String', 'm', {'a'}) end,
              function() return J.LuaCallStatic(c, 'm') end,
              function() return J.LuaCallStatic(c, 'System.Boolean', 'm') end,
              function() return J.LuaGet(c, 'System.Int32', 'f') end,
              function() return J.LuaSet(c, 'System.Int32', 'f', TN.New(0, 1)) end,
              function() return J.LuaGetStatic(c, 'System.Int64', 'f') end,
              function() return J.LuaSetStatic(c, 'System.String', 'f', 'x') end,
            }
            frames, answers = 0, {}
            function UpdateBeat()
              frames = frames + 1
              for i, f in ipairs(calls) do
                local r = f()
                local e = J.getLastException()
                answers[i] = tostring(r) .. '|' .. (e and e.JavaClassName or 'none')
              end
            end
            """);
        Step(3);

        Assert.Equal(3.0, lua["frames"]);
        // Lists whatever is of level Exception or does not speak of ClassNotFound; selecting the
        // messages makes a failure show the offending text.
        Assert.Empty(log.Messages.Where(m => m.Type == LogType.Exception || !m.Message.Contains("ClassNotFound", StringComparison.Ordinal)).Select(m => m.Message));
        Assert.Equal(Enumerable.Repeat("nil|java.lang.ClassNotFoundException", 10), ((LuaTable)lua["answers"]!).ToArray().Cast<string>());
        // Three of the ten are void calls, which log warnings: LuaCall(c, 'm'), LuaCall(c, 'm',
        // {1}) and LuaCallStatic(c, 'm'). Over three frames that makes 9.
        Assert.Equal(3 * 3, log.OfType(LogType.Warning).Count(m => m.Contains("java.lang.ClassNotFoundException: com.example.sdk.Missing", StringComparison.Ordinal)));
        // The other seven are typed calls, reads and writes, which log errors: 7 over three frames
        // makes 21.
        Assert.Equal(3 * 7, log.OfType(LogType.Error).Count(m => m.Contains("java.lang.ClassNotFoundException: com.example.sdk.Missing", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Looks invokers up by open generic kind and result type, as a script and as C# code would.
    /// </summary>
    [Fact]
    public void TheInvokerTableHoldsSixResultTypesPerKindAndScriptsCanInvokeDirectly()
    {
        (LuaState lua, _) = StartWithProbe();
        object?[] r = lua.DoString("""
            local Invok = QxLua.LuaJavaInvoker.Invok
            local getter = Invok.getInvok(host.typeof('QxLua.LuaJavaInvoker+FieldGetter`1'), host.typeof('System.Int32'))
            return getter:getReturnType().FullName, getter:invok(p, 'count', nil)
            """);
        // The Int32 field comes back as 7.0 because the number passes through Lua as a double.
        Assert.Equal(["System.Int32", 7.0], r);
        // short is not among the mapped result types, so the lookup throws. The message names
        // kind, type and table size, the same "mapping:6" that ends the System.Double row.
        NotSupportedException e = Assert.Throws<NotSupportedException>(() => LuaJavaInvoker.Invok.getInvok(typeof(LuaJavaInvoker.MethodCall<>), typeof(short)));
        Assert.Equal("invok:QxLua.LuaJavaInvoker+MethodCall`1 RetType:System.Int16 mapping:6", e.Message);
        // Constructing an invoker directly, without the lookup, is refused.
        Assert.Throws<ArgumentException>(() => new LuaJavaInvoker.FieldGetter<int>());
    }

    [Fact]
    public void TheDesktopBuildAnswersLinux()
    {
        // Compared as one tuple, so a failure shows the whole set of answers together.
        Assert.Equal(
            (false, false, false, false, "Linux", Platform.Linux, 4),
            (PlatformChoose.IsAndroidPlatform(), PlatformChoose.IsIOSPlatform(), PlatformChoose.IsWinPlatform(), PlatformChoose.IsEditorPlatform(),
                PlatformChoose.WhichPlatform(), PlatformChoose.CurrentPlatform(), (int)Platform.Linux));
        // Pins the numeric enum values, 0 to 3 here and 4 for Linux above, so that reordering the
        // members fails the test.
        Assert.Equal([0, 1, 2, 3], new[] { Platform.Android, Platform.IOS, Platform.Win32, Platform.Editor }.Select(p => (int)p));
    }
}
