using Engine.Content;

namespace Engine.UI;

/// <summary>Where a rendered glyph sits in its font's texture, in texture pixels, and its box relative to the pen.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int Left, int Top);

/// <summary>
/// The texture of a font's rendered glyphs, packed on shelves and grown on demand. Texels are white; the alpha is the
/// glyph's coverage, so a text's vertex colour shows through the UI shader unchanged.
/// </summary>
/// <remarks>
/// <para>The rows below <see cref="ReservedRows"/> stay transparent: quads of blanks and tags sample there.</para>
/// <para>When the texture is full it is replaced by one twice as large (up to <see cref="MaxSize"/>), keeping every glyph
/// at its pixel position; at the largest size it is cleared and refilled on demand. Either way <see cref="Version"/> moves
/// and meshes made before hold stale texture coordinates, so the owner asks their texts to rebuild.</para>
/// </remarks>
internal sealed class FontAtlas
{
    internal const int StartSize = 512;
    internal const int MaxSize = 4096;
    private const int ReservedRows = 4;
    private const int Padding = 1;

    private readonly string _name;
    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    private readonly List<Shelf> _shelves = new();
    private byte[] _pixels = Array.Empty<byte>();
    private int _size;
    private int _nextShelfY;
    private Texture2D? _texture;
    private bool _pendingApply;

    public FontAtlas(string name) => _name = name;

    /// <summary>Moves whenever glyph texture coordinates made before became invalid.</summary>
    public int Version { get; private set; }

    public int Size => _size == 0 ? StartSize : _size;

    /// <summary>The texture (made on first use).</summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture is null || _texture.IsDestroyed)
                Reset(Size, keep: false);
            return _texture!;
        }
    }

    /// <summary>Texture coordinates of a transparent texel, for quads that draw nothing.</summary>
    public (float U, float V) EmptyUv => (1.5f / Size, 1.5f / Size);

    public bool TryGet(in GlyphKey key, out AtlasGlyph glyph) => _glyphs.TryGetValue(key, out glyph);

    /// <summary>Places a rendered glyph; may grow or clear the texture (see the remarks).</summary>
    public AtlasGlyph Add(in GlyphKey key, GlyphBitmap bitmap)
    {
        if (_texture is null || _texture.IsDestroyed)
            Reset(Size, keep: false);
        int w = bitmap.Width + Padding, h = bitmap.Height + Padding;
        if (w > MaxSize - Padding || h > MaxSize - ReservedRows - Padding)
        {
            // Larger than any texture: drawn as nothing rather than failing the text.
            var none = new AtlasGlyph(0, 0, 0, 0, bitmap.Left, bitmap.Top);
            _glyphs[key] = none;
            return none;
        }
        (int x, int y) = Place(w, h);
        Blit(bitmap, x, y);
        var placed = new AtlasGlyph(x, y, bitmap.Width, bitmap.Height, bitmap.Left, bitmap.Top);
        _glyphs[key] = placed;
        _pendingApply = true;
        return placed;
    }

    /// <summary>Hands changed pixels to the renderer (once per batch of new glyphs).</summary>
    public void ApplyIfChanged()
    {
        if (!_pendingApply || _texture is null)
            return;
        _pendingApply = false;
        _texture.Apply(false);
    }

    /// <summary>Frees the texture (the font was destroyed).</summary>
    public void Release()
    {
        if (_texture is { IsDestroyed: false })
            EngineObject.DestroyImmediate(_texture);
        _texture = null;
        _glyphs.Clear();
        _shelves.Clear();
        _size = 0;
    }

    private (int X, int Y) Place(int w, int h)
    {
        while (true)
        {
            Shelf? best = null;
            foreach (Shelf s in _shelves)
            {
                if (s.Height >= h && s.X + w <= _size && (best is null || s.Height < best.Height))
                    best = s;
            }
            if (best is not null && best.Height <= h + h / 2 + 2)
            {
                int x = best.X;
                best.X += w;
                return (x, best.Y);
            }
            if (_nextShelfY + h <= _size)
            {
                var shelf = new Shelf { Y = _nextShelfY, Height = h, X = Padding + w };
                _nextShelfY += h;
                _shelves.Add(shelf);
                return (Padding, shelf.Y);
            }
            if (best is not null)
            {
                int x = best.X;
                best.X += w;
                return (x, best.Y);
            }
            if (_size < MaxSize)
                Reset(_size * 2, keep: true);
            else
                Reset(_size, keep: false);
        }
    }

    private void Blit(GlyphBitmap bitmap, int x, int y)
    {
        // Texture rows count from the bottom; the bitmap's from the top.
        for (int row = 0; row < bitmap.Height; row++)
        {
            int dst = ((y + bitmap.Height - 1 - row) * _size + x) * 4;
            int src = row * bitmap.Width;
            for (int col = 0; col < bitmap.Width; col++, dst += 4)
                _pixels[dst + 3] = bitmap.Coverage[src + col];
        }
    }

    private void Reset(int size, bool keep)
    {
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
        if (keep && _size > 0)
        {
            for (int row = 0; row < _size; row++)
                Buffer.BlockCopy(_pixels, row * _size * 4, pixels, row * size * 4, _size * 4);
        }
        else
        {
            _glyphs.Clear();
            _shelves.Clear();
            _nextShelfY = ReservedRows;
        }
        _pixels = pixels;
        _size = size;
        Texture2D? old = _texture;
        _texture = new Texture2D(size, size, pixels) { Name = _name, HideFlags = HideFlags.HideAndDontSave };
        _texture.Apply(false);
        if (old is { IsDestroyed: false })
            EngineObject.DestroyImmediate(old);
        if (old is not null)
            Version++;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}

/// <summary>A glyph of one face rendered at one pixel size and style.</summary>
internal readonly record struct GlyphKey(int Face, ushort Glyph, float PixelSize, FontStyle Style);
