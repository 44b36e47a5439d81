using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>A host member that takes its table argument borrowed, as scripts call it.</summary>
public sealed class Borrower
{
    public LuaTable? Seen, Kept;
    public LuaTable? Owned;
    public bool AliveDuringCall;
    public bool EqualToOwnedDuringCall;
    public Func<object?>? During;

    public double Read([LuaBorrowed] LuaTable t)
    {
        Seen = t;
        AliveDuringCall = t.IsAlive;
        EqualToOwnedDuringCall = Owned is not null && t.Equals(Owned);
        During?.Invoke();
        return t.Get<double>("x") + t.Get<double>("y");
    }

    public void Keep([LuaBorrowed] LuaTable t)
    {
        t.AddRef();
        Kept = t;
    }

    public LuaTable Echo([LuaBorrowed] LuaTable t) => t;

    public void Drop([LuaBorrowed] LuaTable t) => t.Dispose();

    public double Both([LuaBorrowed] LuaTable a, [LuaBorrowed] LuaTable? b) => a.Get<double>("x") + (b?.Get<double>("x") ?? 100);

    /// <summary>Runs <see cref="Inspect"/> on the lent handle (the handle, then whatever the test needs).</summary>
    public Action<LuaTable>? Inspector;

    public void Inspect([LuaBorrowed] LuaTable t)
    {
        Seen = t;
        Inspector!(t);
    }

    public void Fail([LuaBorrowed] LuaTable t) => throw new InvalidOperationException("member failed");

    // The by-ref read overflows after the table was lent.
    public void Overflow([LuaBorrowed] LuaTable t, ref byte n) => n++;
}

public sealed class LuaBorrowedTableTest : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly Borrower _b = new();

    public LuaBorrowedTableTest()
    {
        _lua.RegisterType(typeof(Borrower));
        _lua["b"] = _b;
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void ABorrowedTableIsReadDuringTheCallAndDeadAfterIt()
    {
        _lua.DoString("t = { x = 1, y = 2 }");
        using LuaTable owned = _lua.GetTable("t")!;
        _b.Owned = owned;
        Assert.Equal(3.0, _lua.DoString("return b:Read(t)")[0]);
        Assert.True(_b.AliveDuringCall);
        Assert.True(_b.EqualToOwnedDuringCall); // equal to any handle of the same table while lent
        Assert.False(_b.Seen!.IsAlive);
        Assert.Null(_b.Seen["x"]);
        Assert.True(owned.IsAlive); // other handles of the table are untouched
        Assert.Equal(1.0, owned["x"]);

        // Nil, a second borrowed argument, and a handle handed back to Lua as the result.
        Assert.Equal(101.0, _lua.DoString("return b:Both({ x = 1 }, nil)")[0]);
        Assert.Equal(3.0, _lua.DoString("return b:Both({ x = 1 }, { x = 2 })")[0]);
        Assert.Equal(true, _lua.DoString("local u = {} return b:Echo(u) == u")[0]);
    }

    [Fact]
    public void AKeptTableStaysValidAsItsOwnHandleAndIsNotLentAgain()
    {
        _lua.DoString("b:Keep({ x = 7 })");
        LuaTable kept = _b.Kept!;
        _lua.DoString("collectgarbage() collectgarbage()");
        Assert.Equal(3.0, _lua.DoString("return b:Read({ x = 1, y = 2 })")[0]);
        Assert.NotSame(kept, _b.Seen);
        Assert.True(kept.IsAlive);
        Assert.Equal(7.0, kept["x"]);
        kept.Dispose();
        Assert.False(kept.IsAlive);

        // A member that disposes its borrowed handle ends it early, and the next call is lent as usual.
        _lua.DoString("b:Drop({ x = 1 })");
        Assert.Equal(5.0, _lua.DoString("return b:Read({ x = 2, y = 3 })")[0]);
    }

    [Fact]
    public void NestedCallsEachGetTheirOwnTableAndLendingLeavesTheRegistryFlat()
    {
        // During the outer call, Lua calls the member again with another table; the outer handle still reads its own.
        object? inner = null;
        double outerAfterInner = 0;
        _b.During = () =>
        {
            _b.During = null;
            LuaTable outer = _b.Seen!;
            inner = _lua.DoString("return b:Read({ x = 10, y = 20 })")[0];
            outerAfterInner = outer.Get<double>("x");
            return null;
        };
        Assert.Equal(3.0, _lua.DoString("return b:Read({ x = 1, y = 2 })")[0]);
        Assert.Equal(30.0, inner);
        Assert.Equal(1.0, outerAfterInner);

        object? before = _lua.DoString("local n = 0 for _ in pairs(debug.getregistry()) do n = n + 1 end return n")[0];
        _lua.DoString("for i = 1, 1000 do b:Read({ x = i, y = 1 }) end");
        object? after = _lua.DoString("local n = 0 for _ in pairs(debug.getregistry()) do n = n + 1 end return n")[0];
        Assert.Equal(before, after);
    }

    // Every read of a table through its lent handle, during the call: before and after the lending frame ran Lua; each
    // against an owned handle of the table.
    private static readonly Func<LuaTable, object?>[] s_reads =
    [
        t => t.Get<double>("x"),
        t => t.Get<double>("s"),
        t => t.Get<double>("missing"),
        t => t.Get<int>("x"),
        t => t.Get<string>("s"),
        t => t.Get<object>("x"),
        t => t["inherited"],
        t => t.Get<double>("inherited"),
        t => t.Get<double>("computed"),
        t => t[1],
        t => t.Get(2.0),
        t => t.RawGet("inherited"),
        t => t.RawGet("x"),
        t => t.Length,
        t => string.Join(",", t.ToArray()),
        t => string.Join(",", t.ToArray<double>()),
        t => t.Pairs().Count,
        t => t.GetTable("inner")?.Get<double>("z"),
    ];

    [Theory]
    [InlineData("{ x = 1.5, y = 2 }")]
    [InlineData("{ x = -0.0, s = '10', 7, 8, inner = { z = 3 } }")]
    [InlineData("setmetatable({ x = 2 }, { __index = { inherited = 4, x = 99 } })")]
    [InlineData("setmetatable({ 5 }, { __index = function(t, k) if k == 'computed' then return 6.25 end return nil end })")]
    [InlineData("setmetatable({}, { __index = setmetatable({}, { __index = { inherited = 'deep' } }) })")]
    [InlineData("{ x = 0/0, s = 'text', [2] = 'two' }")]
    public void ALentHandleReadsWhatAnOwnedHandleOfTheTableReads(string table)
    {
        _lua.DoString("t = " + table);
        using LuaTable owned = _lua.GetTable("t")!;
        string[] expected = s_reads.Select(r => Describe(() => r(owned))).ToArray();
        string[]? inPlace = null, held = null;
        _b.Inspector = t =>
        {
            inPlace = s_reads.Select(r => Describe(() => r(t))).ToArray();
            _lua.DoString("local _ = 1"); // Lua runs between the reads
            held = s_reads.Select(r => Describe(() => r(t))).ToArray();
        };
        _lua.DoString("b:Inspect(t)");
        Assert.Equal(expected, inPlace);
        Assert.Equal(expected, held);
        Assert.False(_b.Seen!.IsAlive);
    }

    // Bit for bit: doubles by their bits, exceptions by type and message.
    private static string Describe(Func<object?> read)
    {
        try
        {
            return read() switch
            {
                null => "null",
                double d => "double " + BitConverter.DoubleToInt64Bits(d).ToString(System.Globalization.CultureInfo.InvariantCulture),
                LuaRef r => r.GetType().Name,
                object o => o.GetType().Name + " " + Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }

    [Fact]
    public void AMemberThatFailsOrAReadThatFailsGivesItsLendingBack()
    {
        for (int i = 0; i < 40; i++) // more than the lending slots
        {
            object?[] r = _lua.DoString("return pcall(b.Fail, b, { x = 1 })");
            Assert.Equal(false, r[0]);
            Assert.Contains("member failed", (string)r[1]!);
            r = _lua.DoString("return pcall(b.Overflow, b, { x = 1 }, 300)");
            Assert.Equal(false, r[0]);
        }
        // Wrong arguments still fail as before, with nothing lent.
        object?[] wrong = _lua.DoString("return pcall(b.Read, b, 5)");
        Assert.Equal(false, wrong[0]);
        Assert.Contains("invalid arguments", (string)wrong[1]!);

        // The pool is whole: calls are lent pooled handles (the same one each time), dead after the call.
        _lua.DoString("b:Read({ x = 1, y = 2 })");
        LuaTable first = _b.Seen!;
        Assert.Equal(7.0, _lua.DoString("return b:Read({ x = 3, y = 4 })")[0]);
        Assert.Same(first, _b.Seen);
        Assert.False(first.IsAlive);
    }

    // Run apart: a handle that read a table from a place on the stack that is gone would end the process.
    [Fact]
    public void ALentTableOutlivesItsPlaceOnTheStack() => ChildProcess.AssertPasses(OutlivesCase);

    private static void OutlivesCase()
    {
        using var lua = new LuaState();
        var b = new Borrower();
        lua.RegisterType(typeof(Borrower));
        lua["b"] = b;
        // The member drops the stack below its arguments, passes the table to a coroutine, keeps it after Lua ran.
        LuaTable? kept = null;
        double afterDrop = 0;
        object?[]? fromCoroutine = null;
        b.Inspector = t =>
        {
            lua.SetTop(0);
            lua.PushNumber(1);
            lua.PushNumber(2);
            afterDrop = t.Get<double>("x");
            using LuaFunction f = (LuaFunction)lua.DoString("return function(u) return u.x + 1 end")[0]!;
            LuaThread co = lua.NewThread(f);
            fromCoroutine = co.Resume(t).Values;
            co.Dispose();
            t.AddRef();
            kept = t;
        };
        lua.DoString("b:Inspect({ x = 41 })");
        Assert.Equal(41.0, afterDrop);
        Assert.Equal([42.0], fromCoroutine);
        Assert.True(kept!.IsAlive);
        Assert.Equal(41.0, kept.Get<double>("x"));
        kept.Dispose();

        // A coroutine given the table while it is still only in its argument's place.
        b.Inspector = t =>
        {
            using LuaFunction f = (LuaFunction)lua.DoString("return function(u) return u.x * 2 end")[0]!;
            LuaThread co = lua.NewThread(f);
            fromCoroutine = co.Resume(t).Values;
            co.Dispose();
        };
        lua.DoString("b:Inspect({ x = 4 })");
        Assert.Equal([8.0], fromCoroutine);
    }

    [Fact]
    public void ALentTableIsNotKeptAfterTheCall()
    {
        // A table lent and read in place, or lent and held, is collectable once the call returns.
        _b.Inspector = t => t.Get<double>("x");
        Assert.Equal(true, _lua.DoString("""
            local weak = setmetatable({}, { __mode = "k" })
            do local t = { x = 1 } weak[t] = true b:Inspect(t) end
            do local t = { x = 2 } weak[t] = true b:Read(t) end
            collectgarbage() collectgarbage()
            return next(weak) == nil
            """)[0]);
        _b.Inspector = t => _lua.DoString("local _ = 1");
        Assert.Equal(true, _lua.DoString("""
            local weak = setmetatable({}, { __mode = "k" })
            do local t = { x = 1 } weak[t] = true b:Inspect(t) end
            collectgarbage() collectgarbage()
            return next(weak) == nil
            """)[0]);
    }

    [Fact]
    public void AnInnerCallReadsTheOuterLentTable()
    {
        double outerInInner = 0, innerSum = 0;
        LuaTable? outer = null;
        _b.Inspector = t =>
        {
            outer = t;
            _b.Inspector = inner =>
            {
                outerInInner = outer.Get<double>("x");
                innerSum = inner.Get<double>("x");
            };
            _lua.DoString("b:Inspect({ x = 20 })");
        };
        _lua.DoString("b:Inspect({ x = 10 })");
        Assert.Equal(10.0, outerInInner);
        Assert.Equal(20.0, innerSum);
        Assert.False(outer!.IsAlive);
    }

    // Lua run from inside a read of the lent table (an __index function) calls the host again, and that call runs Lua in
    // turn: the outer handle still reads its own table. Run apart: a handle pointing at another frame's stack place
    // could read a wrong value as a table, which ends the process.
    [Fact]
    public void AReadThatRunsLuaWhichCallsTheHostAgainLeavesTheOuterHandleOnItsTable() => ChildProcess.AssertPasses(InnerFrameCase);

    private static void InnerFrameCase()
    {
        using var lua = new LuaState();
        var b = new Borrower();
        lua.RegisterType(typeof(Borrower));
        lua["b"] = b;
        lua.DoString("t = setmetatable({ x = 10 }, { __index = function(_, k) b:Inspect({ x = 99 }) return 5 end })");
        double computed = 0, x = 0, innerX = 0;
        b.Inspector = outer =>
        {
            b.Inspector = inner =>
            {
                innerX = inner.Get<double>("x");
                lua.DoString("local _ = 1");
            };
            computed = outer.Get<double>("missing");
            x = outer.Get<double>("x");
        };
        lua.DoString("b:Inspect(t)");
        Assert.Equal(5.0, computed);
        Assert.Equal(99.0, innerX);
        Assert.Equal(10.0, x);
    }
}
