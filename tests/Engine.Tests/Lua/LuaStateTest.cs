/*
 * Drives one LuaState through DoString and checks what comes back: library access, garbage
 * collection around host calls, and the optional cjson and socket modules. The state is a field,
 * and xUnit builds a new instance of the class for each test and disposes it afterwards, so
 * globals such as junk and h do not reach another test.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaStateTest : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void RunsChunksWithLuaJitLibraries()
    {
        // The fourth value covers two facts: the left side of the and must be true, so there is no
        // global ffi, before the right side can yield "function" from the required module.
        object?[] r = _lua.DoString("return 1 + 2, jit.version ~= nil, type(bit.band), type(ffi) == 'nil' and type(require('ffi').new), 'x'");
        Assert.Equal(3.0, r[0]);
        Assert.Equal(true, r[1]);
        Assert.Equal("function", r[2]);
        Assert.Equal("function", r[3]);
        Assert.Equal("x", r[4]);
    }

    [Fact]
    public void TheCollectorKeepsItsPaceAcrossHostCalls()
    {
        // Host functions run with the collector held; it must run as usual in the Lua code between them.
        Assert.True(_lua.Gate.IsDirect, "the collector gate did not find LuaJIT's threshold and works through lua_gc");
        _lua.BeginModule(null);
        _lua.BeginStaticLibs("h");
        _lua.RegFunction("noop", _ => 0);
        _lua.EndStaticLibs();
        _lua.EndModule();
        // About 25 MB is allocated against a limit of 8 MB, so the range below holds only if the
        // collector frees tables during the loop.
        _lua.DoString("for i = 1, 300000 do junk = { i, i } h.noop() end"); // about 25 MB of garbage
        Assert.InRange(_lua.MemoryKb, 0, 8 * 1024);

        // A script's own stop holds across host calls, and its restart too.
        _lua.DoString("collectgarbage('collect') collectgarbage('stop')");
        // Taken straight after a full collection, so the growth measured below comes from the next
        // loop.
        long stopped = _lua.MemoryBytes;
        _lua.DoString("for i = 1, 20000 do junk = { i } h.noop() end");
        // With the collector stopped, 20000 tables at more than 32 bytes each must add over 640000
        // bytes; a host call that restarted it would free them.
        Assert.True(_lua.MemoryBytes > stopped + 20000 * 32);
        _lua.DoString("collectgarbage('restart') for i = 1, 300000 do junk = { i, i } h.noop() end");
        Assert.InRange(_lua.MemoryKb, 0, 8 * 1024);
    }

    [Fact]
    public void CJsonEncodesAndDecodes()
    {
        _lua.OpenCJson();
        object?[] r = _lua.DoString("""
            local cjson = require "cjson"
            local t = cjson.decode('{"a":[1,2,3],"b":"x"}')
            local safe = require "cjson.safe"
            local bad, err = safe.decode("{")
            return cjson.encode({ 1, 2 }), t.a[3], t.b, bad, type(err)
            """);
        Assert.Equal("[1,2]", r[0]);
        Assert.Equal(3.0, r[1]);
        Assert.Equal("x", r[2]);
        Assert.Null(r[3]);
        Assert.Equal("string", r[4]);
    }

    [Fact]
    public void LuaSocketGivesTheTime()
    {
        _lua.OpenLuaSocket();
        double before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        object?[] r = _lua.DoString("local socket = require 'socket'; return socket.gettime(), require('mime.core') ~= nil");
        Assert.InRange((double)r[0]!, before - 5, before + 5);
        Assert.Equal(true, r[1]);
    }
}
