using Engine;

namespace QxFrame;

/// <summary>On a pop-up's content object: lets code that finds the content reach its pop-up.</summary>
public class PopLayoutHolder : Behaviour
{
    private PopLayout? _layout;

    public void SetPopLayout(PopLayout? layout) => _layout = layout;

    /// <summary>The pop-up; none once it is disposed.</summary>
    public PopLayout? GetPopLayout() => _layout;
}
