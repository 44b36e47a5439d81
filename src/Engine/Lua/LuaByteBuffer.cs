namespace Engine.Lua;

/// <summary>Bytes that reach Lua as one Lua string (byte for byte, no text decoding).</summary>
public readonly struct LuaByteBuffer(byte[] buffer)
{
    private readonly byte[]? _buffer = buffer;

    /// <summary>The bytes; empty, never null, for a buffer made without any (<c>new LuaByteBuffer()</c>, <c>default</c>).</summary>
    public byte[] Buffer => _buffer ?? [];
}
