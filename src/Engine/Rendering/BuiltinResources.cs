using Engine.Content;

namespace Engine.Rendering;

/// <summary>Small textures every world has: one pixel each, made on first use.</summary>
public static class BuiltinTextures
{
    /// <summary>Opaque white; what shaders sample when no texture is set.</summary>
    public static Texture2D White => Get("White", Color.White);

    /// <summary>Opaque black, for clearing a render texture with a blit.</summary>
    public static Texture2D Black => Get("Black", Color.Black);

    /// <summary>Transparent black.</summary>
    public static Texture2D Clear => Get("Clear", Color.Clear);

    // Called per drawn element: the key carries what the static factory needs, so nothing is allocated once made.
    private static Texture2D Get(string name, Color color) => BuiltinObjects<(string Name, Color Color), Texture2D>.Get((name, color), static k =>
    {
        var t = new Texture2D(1, 1) { Name = k.Name };
        t.SetPixel(0, 0, k.Color);
        t.Apply();
        return t;
    });
}

/// <summary>Materials the engine's components use when given none, one per world.</summary>
public static class BuiltinMaterials
{
    /// <summary>The material of sprite renderers: "Sprites/Default".</summary>
    public static Material SpritesDefault => Get("Sprites-Default", BuiltinShaders.SpritesDefault);

    /// <summary>The material of built-in primitives: "Unlit/Texture" in white.</summary>
    public static Material Default => Get("Default-Material", BuiltinShaders.UnlitTexture);

    /// <summary>The material of UI elements: "UI/Default".</summary>
    public static Material UIDefault => Get("Default UI Material", BuiltinShaders.UIDefault);

    /// <summary>The copy that blits without a material use.</summary>
    internal static Material BlitCopy => Get("Blit-Copy", BuiltinShaders.BlitCopy);

    private static Material Get(string name, string shader) =>
        BuiltinObjects<(string Name, string Shader), Material>.Get((name, shader), static k => new Material(BuiltinShaders.Get(k.Shader)) { Name = k.Name });
}
