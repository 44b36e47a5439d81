namespace Engine.Lua;

/// <summary>Bytes that reach Lua as one Lua string (byte for byte, no text decoding).</summary>
public readonly struct LuaByteBuffer(byte[] buffer)
{
    public byte[] Buffer { get; } = buffer ?? [];
}
