/*
 * Tests EventCenter both through the shared instance that scripts use and through centers created
 * in C#. StartWith runs the Listeners helpers and then a test's own script; the callbacks write to
 * a global Lua log, which Log reads back. The cases fix the order of dispatch, what happens when
 * observers change during one, who owns the argument lists, and how errors travel. trigger has two
 * forms, one with the values after the event name and one with a single table, and they treat a
 * failing callback differently.
 */
using Engine.Lua;
using LuaFramework;
using QxLua;

namespace QxFrame.Tests;

public class EventCenterTest : LuaTest
{
    // Targets A, B and C listen to "go"; each appends "<name>:<args>" to the global log, and runs its extra action first.
    private const string Listeners = """
        log = {}
        local E = QxLua.EventCenter.instance
        function args(a) local t = {} for i = 0, a.Length - 1 do t[#t + 1] = tostring(a[i]) end return table.concat(t, ",") end
        function target(name, extra)
          local self = { name = name }
          E:listen("go", function(a) if extra then extra(self) end log[#log + 1] = name .. ":" .. args(a) end, self)
          return self
        end
        """;

    /// <summary>
    /// Listeners has to run first, because the setup script calls its global functions target and
    /// args. Its E is local to that chunk, so setup scripts spell out QxLua.EventCenter.instance.
    /// </summary>
    private LuaState StartWith(string setup)
    {
        LuaState lua = StartLua();
        lua.DoString(Listeners);
        lua.DoString(setup);
        return lua;
    }

    private static object?[] Log(LuaState lua) => ((LuaTable)lua["log"]!).ToArray();

    /// <summary>
    /// Pairs a script with the log it must leave. target runs the extra action before it appends,
    /// which decides the order in the nested case: A receives 'outer', triggers 'inner' at once, so
    /// A:inner and B:inner are logged before A:outer and B:outer. The nested flag keeps A from
    /// triggering itself without end.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // Array form: every value after the name, nulls dropped.
        { "A = target('A') B = target('B') QxLua.EventCenter.instance:trigger('go', 1, nil, 3)", ["A:1,3", "B:1,3"] },
        // Table form: keys 1 to the table's length (LuaJIT's length stops at the first hole, so a hole ends the list).
        { "A = target('A') QxLua.EventCenter.instance:trigger('go', {1, 'two', 3}) QxLua.EventCenter.instance:trigger('go', {4, nil, 6})", ["A:1,two,3", "A:4"] },
        // A nested trigger inside a callback dispatches completely first.
        {
            "A = target('A', function(self) if not nested then nested = true QxLua.EventCenter.instance:trigger('go', 'inner') end end) B = target('B') " +
            "QxLua.EventCenter.instance:trigger('go', 'outer')",
            ["A:inner", "B:inner", "A:outer", "B:outer"]
        },
        // A target removed by an earlier callback of the same dispatch is skipped.
        { "A = target('A', function() QxLua.EventCenter.instance:RemoveObserver(B) end) B = target('B') C = target('C') QxLua.EventCenter.instance:trigger('go', 'x')", ["A:x", "C:x"] },
        // Clearing inside a callback: the targets taken by the dispatch are still called; the next dispatch has none.
        {
            "A = target('A', function() QxLua.EventCenter.instance:ClearAllObserver() end) B = target('B') " +
            "QxLua.EventCenter.instance:trigger('go', 1) QxLua.EventCenter.instance:trigger('go', 2)",
            ["A:1", "B:1"]
        },
        // A target registered during a dispatch waits for the next one.
        { "A = target('A', function() if not C then C = target('C') end end) QxLua.EventCenter.instance:trigger('go', 1) QxLua.EventCenter.instance:trigger('go', 2)", ["A:1", "A:2", "C:2"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TriggersReachTheTargetsOfTheirDispatch(string chunk, string[] expected)
    {
        LuaState lua = StartWith(chunk);
        Assert.Equal(expected, Log(lua).Cast<string>());
    }

    [Fact]
    public void ArgumentCallbacksRunBeforeParameterlessOnesAndOneAddedDuringItsWalkRunsToo()
    {
        var center = new EventCenter();
        var order = new List<string>();
        object target = new();
        // Registered first but expected last: callbacks with arguments go ahead of parameterless
        // ones, whatever the order of listening.
        center.listen("e", () => order.Add("action"), target);
        center.listen("e", (EventNotifyCallback)(a =>
        {
            order.Add("first " + a[0]);
            // Added for the target being served, so the running walk still reaches it. A new
            // target is treated differently: as the cases above show, it waits for the next
            // trigger.
            center.listen("e", (EventNotifyCallback)(_ => order.Add("added")), target);
        }), target);
        center.trigger("e", "v");
        Assert.Equal(["first v", "added", "action"], order);
        Assert.False(center.ExistObserver(null));
        Assert.True(center.ExistObserver(target));
    }

    [Fact]
    public void EachTargetGetsTheTriggersValuesEvenWhenAnEarlierOneChangedItsList()
    {
        var center = new EventCenter();
        var lengths = new List<int>();
        // The extra value must stay in this listener's list. If the targets shared one, the later
        // two would report 3 instead of 2.
        center.listen("e", (EventNotifyCallback)(a => { lengths.Add(a.Length); a.Push("extra"); }), new object());
        center.listen("e", (EventNotifyCallback)(a => lengths.Add(a.Length)), new object());
        center.listen("e", (EventNotifyCallback)(a => lengths.Add(a.Length)), new object());
        center.trigger("e", 1, 2);
        Assert.Equal([2, 2, 2], lengths);
    }

    [Fact]
    public void AListAListenerKeepsStaysAsItWasHandedAfterLaterTriggers()
    {
        var center = new EventCenter();
        var kept = new List<EventListArgs>();
        center.listen("e", (EventNotifyCallback)(a => a.Push("other's")), new object());
        // Stores the list itself without copying, so a list refilled by a later trigger would show
        // up in the checks below.
        center.listen("e", (EventNotifyCallback)kept.Add, new object());
        center.trigger("e", 1, "first");
        center.trigger("e", "second");
        center.trigger("e");

        Assert.Equal(3, kept.Count);
        // Reading one place past the end gives null rather than an exception: index 2 with a
        // length of 2.
        Assert.Equal((2, (object?)1, (object?)"first", (object?)null), (kept[0].Length, kept[0][0], kept[0][1], kept[0][2]));
        Assert.Equal((1, (object?)"second", (object?)null), (kept[1].Length, kept[1][0], kept[1][1]));
        Assert.Equal(0, kept[2].Length);
        // Had one list been reused for the three triggers, this would count 1.
        Assert.Equal(3, kept.Distinct().Count());
    }

    [Fact]
    public void ListsAScriptKeepsHoldTheirOwnEventsValuesUnderBothForms()
    {
        // The kept lists are read only after the third trigger, so values overwritten by a later
        // event would appear in seen. The middle trigger uses the table form, the other two the
        // array form.
        LuaState lua = StartWith("""
            kept = {}
            K = {}
            QxLua.EventCenter.instance:listen("go", function(a) kept[#kept + 1] = a end, K)
            QxLua.EventCenter.instance:trigger("go", 1, "first")
            QxLua.EventCenter.instance:trigger("go", {"second", 2, 3})
            QxLua.EventCenter.instance:trigger("go", "third")
            seen = {}
            for i, a in ipairs(kept) do seen[i] = a.Length .. ":" .. args(a) end
            """);
        Assert.Equal(["2:1,first", "3:second,2,3", "1:third"], ((LuaTable)lua["seen"]!).ToArray().Cast<string>());
    }

    [Fact]
    public void AFailingCallbackIsLoggedUnderTheArrayFormAndReachesTheCallerUnderTheTableForm()
    {
        LuaState lua = StartWith("A = target('A', function() error('boom') end) B = target('B')");
        // Under the array form the error is caught and logged for A alone, and the dispatch goes
        // on to B.
        lua.DoString("QxLua.EventCenter.instance:trigger('go', 1)");
        Assert.Equal(["B:1"], Log(lua).Cast<string>());
        string[] texts = LogTexts();
        Assert.Contains(texts, l => l.StartsWith("Error trigger 0 eventName:go Error:", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));

        var e = Assert.Throws<LuaException>(() => lua.DoString("QxLua.EventCenter.instance:trigger('go', {2})"));
        Assert.Contains("boom", e.Message);
        // Nothing was added: under the table form the exception ended the dispatch before B's
        // turn.
        Assert.Equal(["B:1"], Log(lua).Cast<string>());

        // The failed table dispatch gave its snapshot list back: later triggers still work, also nested.
        lua.DoString("QxLua.EventCenter.instance:RemoveObserver(A) QxLua.EventCenter.instance:trigger('go', {3})");
        Assert.Equal(["B:1", "B:3"], Log(lua).Cast<string>());
    }

    [Fact]
    public void BadListensAndRemovalsAreLoggedAndChangeNothing()
    {
        using var capture = new global::Tests.Shared.LogCapture();
        var center = new EventCenter();
        center.listen("", () => { }, new object());
        center.listen("e", (Action)null!, new object());
        center.listen("e", () => { }, null!);
        center.RemoveObserver(null);
        center.RemoveObserver(new object());
        // A trigger for an event nobody listens to is allowed and adds no error to the list below.
        center.trigger("e");
        Assert.Equal(0, center.ObserverCount);
        // Six calls leave four errors: the three bad listens and the removal of null. Removing an
        // object that was never registered passes without one.
        Assert.Equal(["EventCenter Listen 参数 eventName 为空!", "EventCenter Listen 参数 callback为null!", "EventCenter Listen 参数 target为null!",
                "IgnoreScope 对象为空,请检查传入参数"], capture.OfType(Engine.LogType.Error));
    }

    [Fact]
    public void TheDumpNamesTargetsEventsAndCallbacks()
    {
        LuaState lua = StartWith("A = target('A')");
        var table = (LuaTable)lua["A"]!;
        table.Name = "PanelA";
        // Listens from C# with the table that the script used as self. Both registrations belong
        // to one target, so the dump says num:1 and lists "go" as well as "named".
        EventCenter.instance.listen("named", () => { }, table);
        string dump = EventCenter.DisplayToString();
        Assert.StartsWith("[QxLua.EventCenter num:1]\n0) <", dump);
        Assert.Contains("go = [", dump);
        Assert.Contains("named = [", dump);
    }
}
