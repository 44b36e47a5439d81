using Engine;
using Engine.Content;

namespace QxPlugins;

/// <summary>A list of sprites set in a template.</summary>
public class SpriteList : Behaviour
{
    /// <summary>The sprites, in the template's order.</summary>
    public List<Sprite?> SpriteLst = new();

    /// <summary>The sprites as a new array.</summary>
    public Sprite?[] ToArray() => SpriteLst.ToArray();
}
