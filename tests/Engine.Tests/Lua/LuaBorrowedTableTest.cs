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
}
