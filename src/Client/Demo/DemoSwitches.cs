namespace Client.Demo;

/// <summary>The demo's command-line switches, read by its Lua scripts (registered for them by the program).</summary>
public static class DemoSwitches
{
    /// <summary>Open the demo pop-up and a tip over the first stage (<c>QxClient --popup</c>).</summary>
    public static bool Popup { get; set; }

    /// <summary>
    /// Registers with the Lua binder, once, the demo's types that its scripts reach (the switches and the lobby's
    /// objects) and the framework's types the lobby's script is handed as objects (a host object shows to scripts as
    /// its nearest registered type).
    /// </summary>
    public static void RegisterForScripts()
    {
        Type[] types =
        [
            typeof(DemoSwitches), typeof(LobbyView), typeof(ListDemo), typeof(DiceDemo), typeof(DemoAudio),
            typeof(QxFrame.Item.InfiniteList), typeof(QxFrame.Item.HyperText), typeof(QxFrame.Item.QxEmojiText),
            typeof(QxPlugins.EnhanceScrollView), typeof(QxFrame.PopLayoutStackMgr), typeof(QxFrame.CoinPusher),
            typeof(QxFrame.QxAudioPlayManager), typeof(QxAction.CCSequence), typeof(QxAction.CCDelayTime), typeof(QxAction.CCCallFunc),
            typeof(QxAction.CCEaseBackOut), typeof(QxAction.CCEaseElasticOut), typeof(QxAction.CCRotateBy),
        ];
        foreach (Type type in types)
            if (!LuaFramework.LuaBinder.ProgramTypes.Contains(type))
                LuaFramework.LuaBinder.ProgramTypes.Add(type);
    }
}
