using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Import settings of an image: sampling, and the sprites cut from it. Without sprite entries the image yields one
/// sprite of its own name covering all of it.
/// </summary>
/// <remarks>
/// JSON: <c>{"filter": "Point|Bilinear|Trilinear", "wrap": "Repeat|Clamp|Mirror", "pixelsPerUnit": 100,
/// "pivot": [0.5, 0.5], "border": [l, b, r, t], "sprites": [{"name", "rect": [x, y, w, h], "pivot", "border"}]}</c>.
/// Rectangles are in pixels from the image's lower-left corner; the sprite entries' pivot and border default to the
/// image's.
/// </remarks>
internal sealed class ImageSettings
{
    public sealed record SpriteEntry(string Name, Rect? Rect, Vector2 Pivot, Vector4 Border);

    public FilterMode Filter = FilterMode.Bilinear;
    public TextureWrapMode Wrap = TextureWrapMode.Clamp;
    public float PixelsPerUnit = 100f;
    public readonly List<SpriteEntry> Sprites = new();

    public static ImageSettings Parse(JsonElement? json, string where)
    {
        var s = new ImageSettings();
        Vector2 pivot = new(0.5f, 0.5f);
        Vector4 border = default;
        if (json is { } e)
        {
            ContentJson.RequireObject(e, where);
            var refs = NoReferences.Instance;
            if (e.TryGetProperty("filter", out JsonElement f))
                s.Filter = (FilterMode)SerializedValueReader.Read(f, typeof(FilterMode), refs, where + ".filter")!;
            if (e.TryGetProperty("wrap", out JsonElement w))
                s.Wrap = (TextureWrapMode)SerializedValueReader.Read(w, typeof(TextureWrapMode), refs, where + ".wrap")!;
            s.PixelsPerUnit = ContentJson.OptionalFloat(e, "pixelsPerUnit", 100f, where);
            if (!(s.PixelsPerUnit > 0))
                throw new ContentException(where + ".pixelsPerUnit: must be above 0.");
            if (e.TryGetProperty("pivot", out JsonElement p))
                pivot = SerializedValueReader.ReadVector2(p, where + ".pivot");
            if (e.TryGetProperty("border", out JsonElement b))
                border = (Vector4)SerializedValueReader.Read(b, typeof(Vector4), refs, where + ".border")!;
            int i = 0;
            foreach (JsonElement sp in ContentJson.OptionalArray(e, "sprites", where))
            {
                string at = where + ".sprites[" + i++ + "]";
                ContentJson.RequireObject(sp, at);
                string name = ContentJson.OptionalText(sp, "name", at) ?? throw new ContentException(at + ": a sprite needs a name.");
                Rect? rect = sp.TryGetProperty("rect", out JsonElement r) ? (Rect)SerializedValueReader.Read(r, typeof(Rect), refs, at + ".rect")! : null;
                Vector2 sPivot = sp.TryGetProperty("pivot", out JsonElement sp2) ? SerializedValueReader.ReadVector2(sp2, at + ".pivot") : pivot;
                Vector4 sBorder = sp.TryGetProperty("border", out JsonElement sb) ? (Vector4)SerializedValueReader.Read(sb, typeof(Vector4), refs, at + ".border")! : border;
                s.Sprites.Add(new SpriteEntry(name, rect, sPivot, sBorder));
            }
        }
        if (s.Sprites.Count == 0)
            s.Sprites.Add(new SpriteEntry("", null, pivot, border)); // one sprite named after the image
        return s;
    }

    /// <summary>Sprite names, with the image's name for the unnamed whole-image sprite.</summary>
    public IEnumerable<string> SpriteNames(string imageName) => Sprites.Select(s => s.Name.Length == 0 ? imageName : s.Name);

    /// <summary>Checks every sprite rectangle against the image size.</summary>
    public void Validate(int width, int height, string where)
    {
        foreach (SpriteEntry e in Sprites)
        {
            if (e.Rect is { } r && (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.XMax > width || r.YMax > height))
                throw new ContentException(where + ": the sprite '" + e.Name + "' rectangle " + r + " lies outside the " + width + "×" + height + " image.");
        }
    }
}

/// <summary>A resolver for settings files, which may not hold references.</summary>
internal sealed class NoReferences : IReferenceResolver
{
    public static readonly NoReferences Instance = new();

    public EngineObject? Local(string id, Type type, string where) => throw new ContentException(where + ": references are not allowed here.");

    public EngineObject? Asset(string? bundle, string name, string? sub, Type type, string where) => throw new ContentException(where + ": references are not allowed here.");

    public EngineObject? Resource(string path, Type type, string where) => throw new ContentException(where + ": references are not allowed here.");
}
