using Engine;

namespace QxPlugins;

/// <summary>A list of image descriptions set in a template, for the scripts.</summary>
public class UiImageList : Behaviour
{
    /// <summary>The descriptions, in the template's order.</summary>
    public List<ImageInfo> ImgList = new();
}
