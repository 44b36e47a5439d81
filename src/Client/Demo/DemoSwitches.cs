namespace Client.Demo;

/// <summary>The demo's command-line switches, read by its Lua scripts (registered for them by the program).</summary>
public static class DemoSwitches
{
    /// <summary>Open the demo pop-up and a tip over the first stage (<c>QxClient --popup</c>).</summary>
    public static bool Popup { get; set; }

    /// <summary>
    /// Registers with the Lua binder, once, the demo's own types that its scripts reach (the switches and the lobby's
    /// objects, the pop-ups' clips); the framework registers its own.
    /// </summary>
    public static void RegisterForScripts()
    {
        Type[] types = [typeof(DemoSwitches), typeof(LobbyView), typeof(ListDemo), typeof(DiceDemo), typeof(DemoAudio), typeof(DemoPopAnimation)];
        foreach (Type type in types)
            if (!LuaFramework.LuaBinder.ProgramTypes.Contains(type))
                LuaFramework.LuaBinder.ProgramTypes.Add(type);
    }
}
