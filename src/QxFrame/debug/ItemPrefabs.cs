using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The debug panel's five item templates, copied for every item it makes: <see cref="button"/> and <see cref="toggle"/>
/// carry their label among their descendants, <see cref="menu"/> is a toggle with a direct child "itemsContainer" for the
/// menu's items, and <see cref="info"/> is an image with a text. A missing template is made in code.
/// </summary>
public class ItemPrefabs : Behaviour
{
    public Button? button;
    public Toggle? toggle;
    public Toggle? menu;
    public Dropdown? dropdown;
    public Image? info;
}
