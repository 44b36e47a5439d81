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

    private static Texture2D Get(string name, Color color)
    {
        Dictionary<string, Texture2D> set = EngineWorld.Current.GetService(() => new Set()).Textures;
        if (set.TryGetValue(name, out Texture2D? t) && EngineObject.IsAlive(t))
            return t;
        t = new Texture2D(1, 1) { Name = name, HideFlags = HideFlags.HideAndDontSave };
        t.SetPixel(0, 0, color);
        t.Apply();
        set[name] = t;
        return t;
    }

    private sealed class Set
    {
        public readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    }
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

    private static Material Get(string name, string shader)
    {
        Dictionary<string, Material> set = EngineWorld.Current.GetService(() => new Set()).Materials;
        if (set.TryGetValue(name, out Material? m) && EngineObject.IsAlive(m))
            return m;
        m = new Material(BuiltinShaders.Get(shader)) { Name = name, HideFlags = HideFlags.HideAndDontSave };
        set[name] = m;
        return m;
    }

    private sealed class Set
    {
        public readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    }
}
