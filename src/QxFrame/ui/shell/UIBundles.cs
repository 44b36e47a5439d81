namespace QxFrame;

/// <summary>The bundles of the framework's own UI templates in the game's content.</summary>
public static class UIBundles
{
    /// <summary>The common templates: dialogs, tips, the waiting indicator and the blur background.</summary>
    public const string Common = "prefab/common";

    /// <summary>The time-loading panel.</summary>
    public const string TimeLoading = "prefab/timeloading";
}
