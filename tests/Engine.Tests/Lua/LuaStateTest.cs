using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaStateTest : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void RunsChunksWithLuaJitLibraries()
    {
        object?[] r = _lua.DoString("return 1 + 2, jit.version ~= nil, type(bit.band), type(ffi) == 'nil' and type(require('ffi').new), 'x'");
        Assert.Equal(3.0, r[0]);
        Assert.Equal(true, r[1]);
        Assert.Equal("function", r[2]);
        Assert.Equal("function", r[3]);
        Assert.Equal("x", r[4]);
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
