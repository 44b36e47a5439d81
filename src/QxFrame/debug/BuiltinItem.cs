using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// An item of the debug panel's own template: each opening copies it and places the copy at <see cref="path"/>, named by
/// its text (<see cref="getTextComponent"/>).
/// </summary>
public abstract class BuiltinItem : Behaviour
{
    /// <summary>Where the item goes in the panel: "Name" at the top level, "Menu/Name" in a menu.</summary>
    public string path = "";

    /// <summary>The text that shows the item's name; none leaves the name unshown.</summary>
    public abstract Text? getTextComponent();
}
