using Engine.Content;
using Engine.Lua;

namespace QxLua;

/// <summary>Bytes for scripts, which receive them as one Lua string.</summary>
public static class ByteArrayUtils
{
    public static LuaByteBuffer toByteBuffer(byte[]? bytes) => new(bytes ?? []);

    /// <summary>The text asset's bytes; empty for none.</summary>
    public static LuaByteBuffer getLuaBytes(TextAsset? asset) => toByteBuffer(asset?.Bytes);
}
