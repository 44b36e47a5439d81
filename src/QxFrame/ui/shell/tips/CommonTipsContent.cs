using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>A tooltip's text and anchor set in a template.</summary>
public class CommonTipsContent : Behaviour, ITipsContent
{
    /// <summary>The tip's text; empty by default.</summary>
    public string TipsContent = "";

    /// <summary>Where the tip lies from the press; upper left by default.</summary>
    public TipsAnchor tipsAnchor = TipsAnchor.UpperLeft;

    public string TipsText => TipsContent;

    public TipsAnchor Anchor => tipsAnchor;
}
