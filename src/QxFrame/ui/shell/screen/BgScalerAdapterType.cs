namespace QxFrame;

/// <summary>How a <see cref="ScreenBgScaler"/> fits its background to the screen.</summary>
public enum BgScalerAdapterType
{
    /// <summary>Stretches over the parent and grows over the top and bottom insets.</summary>
    Tile = 0,

    /// <summary>Scales up uniformly until the background is at least as tall, for its width, as the screen.</summary>
    Scale = 1,

    /// <summary>Moves up by half the top inset, then scales as <see cref="Scale"/>.</summary>
    RootOffsetScale = 2,

    /// <summary>Scales uniformly by the screen's height-to-width ratio over 16:9.</summary>
    SpriteMask = 3,
}
