using Engine.UI;

namespace QxFrame;

/// <summary>The text and anchor of an element's long-press tooltip.</summary>
public interface ITipsContent
{
    string TipsText { get; }

    TipsAnchor Anchor { get; }
}
