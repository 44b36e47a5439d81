using System.Numerics;
using Engine;
using Engine.UI;

namespace QxPlugins;

/// <summary>How a script fills one UI image: the image, its sprite's asset name and how to show it.</summary>
[Serializable]
public class ImageInfo
{
    /// <summary>The image to fill.</summary>
    public Image? Img;

    /// <summary>Name of the sprite asset for it.</summary>
    public string? AssetName;

    /// <summary>Size the image to its sprite.</summary>
    public bool IsNativeSize;

    /// <summary>Show the sprite as a nine-slice image.</summary>
    public bool IsJiugongge;

    /// <summary>The nine-slice borders.</summary>
    public Vector4 V4;
}
