namespace QxFrame;

/// <summary>When a special screen adapter adapts again after its creation.</summary>
public enum ScreenAdapterUpdateType
{
    /// <summary>Only at creation.</summary>
    AtCreation = 0,

    /// <summary>Also each time the component is enabled.</summary>
    WhenEnabled = 1,

    /// <summary>Also before its first frame update.</summary>
    BeforeFirstUpdate = 2,
}
