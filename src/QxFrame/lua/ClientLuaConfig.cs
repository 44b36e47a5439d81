using QxFrame;

namespace LuaFramework;

/// <summary>The game's Lua configuration: its runtime and build settings.</summary>
public class ClientLuaConfig : QxLuaConfig
{
    protected override LuaRuntimeConfig LoadRuntimeConfig() => new ClientRuntimeConfig();

    protected override LuaEditorConfig LoadEditorConfig() => new ClientEditorConfig();
}

public partial class QxLuaConfig
{
    /// <summary>The game's factory; nearer to <see cref="Priority5"/> than the framework's.</summary>
    public static QxLuaConfig CreateInstance(Priority2 ter) => new ClientLuaConfig();
}
