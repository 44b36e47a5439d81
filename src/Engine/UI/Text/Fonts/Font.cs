using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A font for UI text: one or more TrueType/OpenType faces read without a window, and the texture its glyphs are
/// rendered into on demand (dynamic sizes and styles; bold and italic are made from the regular outlines).
/// </summary>
/// <remarks>
/// <para><b>Fallback.</b> Each character comes from the first face that has it: the font's own faces in order, then the
/// engine's default faces (Debian's DejaVu Sans for Latin, then Droid Sans Fallback for CJK), so Chinese text renders in
/// any font. A character no face has draws the first face's missing-glyph box.</para>
/// <para><b>Texture.</b> <see cref="Texture"/> holds white texels whose alpha is glyph coverage. It grows (or, at its
/// largest, is refilled) when glyphs no longer fit; texts using the font then rebuild by themselves, and
/// <see cref="TextureRebuilt"/> is raised for other users of its texture coordinates.</para>
/// <para>Main thread only. Faces read from files are shared by every font and world that names the same file.</para>
/// </remarks>
public sealed class Font : EngineObject
{
    /// <summary>Where the default faces are looked for, in fallback order (Latin first, then CJK).</summary>
    internal static readonly string[] DefaultFacePaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    private static FontFace[]? s_defaultFaces;

    private readonly FontFace[] _ownFaces;
    private readonly FontFace[] _chain;
    private readonly Dictionary<int, ResolvedGlyph> _resolved = new();
    private readonly FontAtlas _atlas;

    private Font(string name, FontFace[] faces)
    {
        Name = name;
        _ownFaces = faces;
        var chain = new List<FontFace>(faces);
        foreach (FontFace f in DefaultFaces)
            if (!chain.Contains(f))
                chain.Add(f);
        _chain = chain.ToArray();
        _atlas = new FontAtlas("Font Texture (" + name + ")");
    }

    /// <summary>The engine's default font (DejaVu Sans with the CJK fallback), one per world.</summary>
    public static Font Default
    {
        get
        {
            Holder h = EngineWorld.Current.GetService(() => new Holder());
            if (h.Default is { IsDestroyed: false } f)
                return f;
            h.Default = new Font("Default", DefaultFaces) { HideFlags = HideFlags.HideAndDontSave };
            return h.Default;
        }
    }

    /// <summary>A font from one font file (.ttf or .otf), named after the file; null and an error on the log when unreadable.</summary>
    public static Font? CreateFromFile(string path) => CreateFromFiles(Path.GetFileNameWithoutExtension(path), path);

    /// <summary>A font from several files, each a fallback for those before it; null when none can be read.</summary>
    public static Font? CreateFromFiles(string name, params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        FontFace[] faces = paths.Select(FontFace.FromFile).OfType<FontFace>().ToArray();
        return faces.Length == 0 ? null : new Font(name, faces);
    }

    /// <summary>A font from the bytes of a .ttf or .otf file; null and an error on the log when they are not a font.</summary>
    public static Font? CreateFromBytes(string name, byte[] data)
    {
        FontFace? face = FontFace.FromBytes(data);
        if (face is null)
        {
            Log.Error("Font: \"" + name + "\" is not a font file this engine can read.");
            return null;
        }
        return new Font(name, [face]);
    }

    /// <summary>A font of one face read by content loading.</summary>
    internal static Font FromFace(string name, FontFace face) => new(name, [face]);

    /// <summary>Raised (main thread) with a font whose texture was replaced or refilled: texture coordinates made before are stale.</summary>
    public static event Action<Font>? TextureRebuilt
    {
        add => EngineWorld.Current.GetService(() => new Holder()).Rebuilt += value;
        remove => EngineWorld.Current.GetService(() => new Holder()).Rebuilt -= value;
    }

    /// <summary>Family names of the font's own faces, in fallback order.</summary>
    public IReadOnlyList<string> FontNames => _ownFaces.Select(f => f.FamilyName).ToArray();

    /// <summary>The glyph texture (see the remarks); replaced when it grows.</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>Whether a face of the font or of the default fallback has the code point.</summary>
    public bool HasCharacter(int codePoint) => Resolve(codePoint).Found;

    /// <summary>Height of one line at <paramref name="fontSize"/> (ascent + descent + leading of the first face).</summary>
    public float GetLineHeight(float fontSize) => (Ascent + Descent + (Primary?.Leading ?? 0)) * fontSize;

    internal FontFace? Primary => _chain.Length > 0 ? _chain[0] : null;

    /// <summary>Ascent of the first face in ems.</summary>
    internal float Ascent => Primary?.Ascent ?? 0.8f;

    /// <summary>Descent of the first face in ems (positive).</summary>
    internal float Descent => Primary?.Descent ?? 0.2f;

    internal int AtlasVersion => _atlas.Version;

    internal (float U, float V) EmptyUv => _atlas.EmptyUv;

    internal int AtlasSize => _atlas.Size;

    /// <summary>The face and glyph that draw a code point, with its advance in ems.</summary>
    internal ResolvedGlyph Resolve(int codePoint)
    {
        if (_resolved.TryGetValue(codePoint, out ResolvedGlyph r))
            return r;
        r = default;
        foreach (FontFace face in _chain)
        {
            ushort g = face.GlyphFor(codePoint);
            if (g == 0)
                continue;
            var (advance, ink) = face.GlyphMetrics(g);
            r = new ResolvedGlyph(face, g, advance, ink, true);
            break;
        }
        if (!r.Found && Primary is { } first)
        {
            var (advance, ink) = first.GlyphMetrics(0);
            r = new ResolvedGlyph(first, 0, advance, ink, false);
        }
        _resolved[codePoint] = r;
        return r;
    }

    /// <summary>Where a glyph rendered at a pixel size and style sits in the texture, rendering it first if needed.</summary>
    internal AtlasGlyph GetAtlasGlyph(in ResolvedGlyph glyph, float pixelSize, FontStyle style)
    {
        var key = new GlyphKey(glyph.Face!.Id, glyph.Glyph, pixelSize, style);
        if (_atlas.TryGet(key, out AtlasGlyph placed))
            return placed;
        int version = _atlas.Version;
        GlyphBitmap? bitmap = glyph.Face.Rasterize(glyph.Glyph, pixelSize, style);
        placed = bitmap is null ? new AtlasGlyph(0, 0, 0, 0, 0, 0) : _atlas.Add(key, bitmap);
        if (_atlas.Version != version)
            OnAtlasRebuilt();
        return placed;
    }

    /// <summary>Uploads glyphs rendered since the last call.</summary>
    internal void ApplyTexture() => _atlas.ApplyIfChanged();

    private void OnAtlasRebuilt()
    {
        if (!EngineWorld.HasCurrent)
            return;
        TextTracker.FontTextureChanged(this);
        Holder h = EngineWorld.Current.GetService(() => new Holder());
        try
        {
            h.Rebuilt?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static FontFace[] DefaultFaces
    {
        get
        {
            if (s_defaultFaces is not null)
                return s_defaultFaces;
            var faces = new List<FontFace>();
            foreach (string p in DefaultFacePaths)
                if (FontFace.FromFile(p) is { } f)
                    faces.Add(f);
            if (faces.Count == 0)
                Log.Error("Font: none of the default fonts is installed (Debian packages fonts-dejavu-core and fonts-droid-fallback); text lays out without glyphs.");
            return s_defaultFaces = faces.ToArray();
        }
    }

    protected override void OnDestroyed() => _atlas.Release();

    private sealed class Holder
    {
        public Font? Default;
        public Action<Font>? Rebuilt;
    }
}

/// <summary>A code point resolved to the face that draws it: glyph, advance in ems, whether it has ink.</summary>
internal readonly record struct ResolvedGlyph(FontFace? Face, ushort Glyph, float Advance, bool Ink, bool Found);
