namespace Client.Demo;

/// <summary>The demo's command-line switches, read by its Lua scripts (registered for them by the program).</summary>
public static class DemoSwitches
{
    /// <summary>Open the demo pop-up and a tip over the first stage (<c>QxClient --popup</c>).</summary>
    public static bool Popup { get; set; }
}
