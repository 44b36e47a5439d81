/*
 * Exercises the host's handles to Lua values: tables, functions and coroutines. A live handle
 * occupies a registry entry, freed at once when disposed on the state's thread, or queued until
 * ReleasePendingHandles when disposed or finalised elsewhere. Calls go either through Call and
 * Func, or through the protocol BeginPCall, Push, PCall, reads, EndPCall, which may nest. Other
 * tests cover equality, handles that outlive their state, host objects held by Lua and table
 * access. Each test has its own _lua.
 */
using System.Runtime.CompilerServices;
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaHandleTest : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void HandlesOfOneValueAreEqualAndHashAlike()
    {
        _lua.DoString("t = {}; u = {}; f = function() end; s = 'text'");
        using LuaTable a = _lua.GetTable("t")!, b = _lua.GetTable("t")!, other = _lua.GetTable("u")!;
        using LuaFunction f1 = _lua.GetFunction("f")!, f2 = _lua.GetFunction("f")!;
        // Each lookup makes a new handle object; equality and hash follow the Lua value behind it.
        Assert.NotSame(a, b);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(other));
        Assert.True(f1.Equals(f2));
        Assert.Equal(f1.GetHashCode(), f2.GetHashCode());
        // The lookup of b succeeds only if Equals and GetHashCode agree for two handles of one
        // table.
        var set = new HashSet<object> { a };
        Assert.Contains(b, set);
        using var s1 = (LuaRef)_lua.DoString("return coroutine.create(function() end)")[0]!;
        Assert.False(s1.Equals(a));
    }

    [Fact]
    public void DisposedHandlesDoNothing()
    {
        using LuaFunction f = (LuaFunction)_lua.DoString("return function() calls = (calls or 0) + 1 return 5 end")[0]!;
        // Raises the holders to two, so the first Dispose leaves one and the second frees the
        // handle. The using statement then disposes a third time, which must do no harm.
        f.AddRef();
        f.Dispose();
        Assert.True(f.IsAlive); // one holder left
        f.Dispose();
        Assert.False(f.IsAlive);
        Assert.Equal(0, f.Reference);
        // With the state still open, calling a dead handle gives no results or the default value;
        // it does not throw.
        Assert.Empty(f.Call());
        Assert.Equal(0, f.Func<int>());
        int top = _lua.Top;
        // On a dead handle the whole protocol does nothing, and the stack height below must show
        // it.
        f.BeginPCall();
        f.Push(1);
        f.PCall();
        Assert.Null(f.ReadNext());
        f.EndPCall();
        Assert.Equal(top, _lua.Top);
        // The function counts its runs in calls, so nil proves that it never ran.
        Assert.Null(_lua["calls"]);
    }

    [Fact]
    public void ClosedStateKillsItsHandles()
    {
        var lua = new LuaState();
        using LuaTable t = (LuaTable)lua.DoString("return { 1 }")[0]!;
        lua.Dispose();
        Assert.False(t.IsAlive);
        // Reads through a table of a closed state give null and 0, whereas calls through a
        // function throw.
        Assert.Null(t[1]);
        Assert.Equal(0, t.Length);
        // A second Dispose of the state must be harmless, as must the disposal of t that follows
        // it.
        lua.Dispose();
    }

    [Fact]
    public void CallsThroughHandlesOfAClosedStateThrow()
    {
        var lua = new LuaState();
        using LuaFunction f = (LuaFunction)lua.DoString("return function() return 5 end")[0]!;
        using LuaThread co = (LuaThread)lua.DoString("return coroutine.create(function() end)")[0]!;
        // Both delegates are made while the state is open, to show that they too throw once it is
        // closed.
        Func<int> asDelegate = LuaDelegates.Create<Func<int>>(f)!;
        Action asAction = LuaDelegates.Create<Action>(f)!;
        lua.Close();
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.Throws<ObjectDisposedException>(() => f.Func<int>());
        Assert.Throws<ObjectDisposedException>(() => f.Invoke(1));
        Assert.Throws<ObjectDisposedException>(f.BeginPCall);
        Assert.Throws<ObjectDisposedException>(() => asDelegate());
        Assert.Throws<ObjectDisposedException>(asAction);
        Assert.Throws<ObjectDisposedException>(() => co.Resume());
        f.EndPCall(); // ending and disposing stay safe
        f.Dispose();
    }

    [Fact]
    public void CallProtocolNestsAndRestoresEachMark()
    {
        using LuaFunction f = (LuaFunction)_lua.DoString("return function(a, b) return a + b, a * b, 'three' end")[0]!;
        int top = _lua.Top;
        f.BeginPCall();
        // Arguments 3 and 4 give the results 7, 12 and 'three', which are read in that order.
        f.Push(3);
        f.Push(4.0);
        f.PCall();
        Assert.Equal(3, f.ResultCount);
        Assert.Equal(7.0, f.ReadNumber());

        f.BeginPCall(); // nested call on the same handle while results of the outer one are unread
        f.Push(1);
        f.Push(1);
        f.PCall();
        Assert.Equal(2.0, f.ReadNext());
        // Drops the inner call's two unread results, so that the outer call's reading position is
        // current again.
        f.EndPCall();

        // The outer call goes on with its second result, 3 * 4 = 12; the inner call did not move
        // its position.
        Assert.Equal(12, f.ReadNext<int>());
        Assert.Equal("three", f.ReadString());
        // Reading past the last result gives null, not an error.
        Assert.Null(f.ReadNext());
        f.EndPCall();
        Assert.Equal(top, _lua.Top);
    }

    [Fact]
    public void FailedProtocolCallIsEndedOnce()
    {
        using LuaFunction f = (LuaFunction)_lua.DoString("return function(x) if x then error('no', 0) end return 1 end")[0]!;
        int top = _lua.Top;
        f.BeginPCall(); // outer
        f.Push(false);
        f.PCall();
        f.BeginPCall(); // inner fails, and its caller ends it anyway
        f.Push(true);
        Assert.Equal("no", Assert.Throws<LuaException>(f.PCall).Message);
        // The failed call must be closed once only. If this ended another level, it would close
        // the outer call, whose result is read next.
        f.EndPCall();
        Assert.Equal(1.0, f.ReadNext());
        f.EndPCall();
        Assert.Equal(top, _lua.Top);
        Assert.Equal(1.0, f.Call(false)[0]);
    }

    [Fact]
    public void ManyArgumentsAndResultsFitTheStack()
    {
        using LuaFunction count = (LuaFunction)_lua.DoString("return function(...) return select('#', ...), ... end")[0]!;
        // 500 arguments, 0 to 499, come back behind their count: 501 results, with the count at
        // index 0 and the last argument at index 500.
        object?[] args = Enumerable.Range(0, 500).Select(i => (object?)i).ToArray();
        object?[] r = count.Call(args);
        Assert.Equal(501, r.Length);
        Assert.Equal(500.0, r[0]);
        Assert.Equal(499.0, r[500]);
    }

    [Fact]
    public void TypedCallsPassAndConvert()
    {
        using LuaFunction f = (LuaFunction)_lua.DoString("return function(a, b, c, d) return (a or 0) + (b or 0) + (c or 0) + (d or 0) end")[0]!;
        // The last type argument is the result type, the ones before it are parameters. The
        // function counts missing arguments as 0, so shorter calls work too.
        Assert.Equal(10, f.Func<int, double, float, int, int>(1, 2, 3, 4));
        Assert.Equal(2, f.Func<double, int>(2.5)); // rounding to even
        Assert.Equal("3", f.Func<int, int, string>(1, 2));
        using LuaFunction none = (LuaFunction)_lua.DoString("return function() end")[0]!;
        // A function without results gives the default of the type asked for, 0 or null.
        Assert.Equal(0, none.Func<int>());
        Assert.Null(none.Func<string>());
    }

    /// <summary>
    /// Drops handles without disposing them, so only their finalisers can release them. Inlining is
    /// off so that no reference lingers in the caller's frame and keeps a handle alive through the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropHandles(int count)
    {
        for (int i = 0; i < count; i++)
            _ = _lua.GetTable("keep");
    }

    /// <summary>
    /// Finalisers run on another thread after a collection, so each round waits for them; several
    /// rounds catch objects that became collectable only after an earlier one.
    /// </summary>
    private static void CollectHostGarbage()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void FinalisedHandlesAreReleasedOnlyOnTheStatesThread()
    {
        _lua.DoString("keep = {}");
        int before = _lua.RegistryCount;
        DropHandles(50);
        CollectHostGarbage(); // the finaliser thread only queues
        Assert.Equal(50, _lua.PendingReleaseCount);
        // The registry still holds all 50 entries, so queueing has not touched the Lua state.
        Assert.Equal(before + 50, _lua.RegistryCount);

        using LuaTable fromThread = _lua.GetTable("keep")!;
        var worker = new Thread(fromThread.Dispose); // disposal elsewhere is queued too
        worker.Start();
        worker.Join();
        Assert.Equal(51, _lua.PendingReleaseCount);

        // Called on the state's own thread, it frees the 50 finalised handles and the one disposed
        // by the worker, and returns their number.
        Assert.Equal(51, _lua.ReleasePendingHandles());
        Assert.Equal(before, _lua.RegistryCount);
    }

    [Fact]
    public void ManyCreateAndDropCyclesKeepTheRegistryFlat()
    {
        _lua.DoString("keep = {}");
        int before = _lua.RegistryCount;
        for (int round = 0; round < 10; round++)
        {
            // Ten rounds of 1000 dropped handles would show even a small leak per handle in the
            // final count.
            DropHandles(1000);
            CollectHostGarbage();
            _lua.ReleasePendingHandles();
        }
        Assert.Equal(before, _lua.RegistryCount);
        // Disposal on the state's thread frees the entry directly, so the count is right without
        // ReleasePendingHandles.
        for (int i = 0; i < 10_000; i++)
            _lua.GetTable("keep")!.Dispose();
        Assert.Equal(before, _lua.RegistryCount);
    }

    [Fact]
    public void HostObjectsAreFreedWhenLuaDropsThem()
    {
        int before = _lua.HeldObjectCount;
        _lua["o"] = new object();
        _lua.DoString("for i = 1, 100 do local x = host.int64(i) end");
        Assert.True(_lua.HeldObjectCount > before);
        // The global was the last reference to the object; once it is cleared, a full collection
        // must bring the count back to its start.
        _lua.DoString("o = nil");
        _lua.CollectGarbage();
        Assert.Equal(before, _lua.HeldObjectCount);
    }

    [Fact]
    public void TablesIterateAsSnapshotsAndConvert()
    {
        using LuaTable t = (LuaTable)_lua.DoString("return setmetatable({ 1, 2, 3, name = 'n' }, { __index = function(_, k) return 'default' end })")[0]!;
        // Three array items and name make 4 entries; the __index fallback adds none.
        Assert.Equal(4, t.Pairs().Count);
        Assert.Equal([1, 2, 3], t.ToArray<int>());
        Assert.Equal("default", t["missing"]); // non-raw read
        Assert.Null(t.RawGet("missing"));
        Assert.Equal("n", t.Get<string>("name"));
    }
}
