namespace Engine.Video;

/// <summary>
/// A video asset as far as the desktop needs it: its metadata. Frames are not decoded; a <see cref="VideoPlayer"/>
/// plays the clip by keeping time over <see cref="Length"/>.
/// </summary>
public sealed class VideoClip : EngineObject
{
    /// <summary>Seconds the clip lasts.</summary>
    public double Length;

    public int Width;
    public int Height;

    /// <summary>Frames per second.</summary>
    public double FrameRate = 30;

    /// <summary>Where the clip came from (informative).</summary>
    public string OriginalPath = "";

    public VideoClip() { }

    public VideoClip(string name, double length, double frameRate = 30)
    {
        Name = name;
        Length = length;
        FrameRate = frameRate;
    }

    /// <summary>Whole frames in the clip.</summary>
    public long FrameCount => FrameRate > 0 && Length > 0 ? (long)Math.Round(Length * FrameRate) : 0;
}
