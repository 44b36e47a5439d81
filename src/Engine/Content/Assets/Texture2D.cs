using StbImageWriteSharp;

namespace Engine.Content;

/// <summary>
/// A 2D texture with readable and writable pixels, kept as 8-bit RGBA rows from the bottom row up (pixel (0, 0) is the
/// lower-left corner, as screen positions are).
/// </summary>
/// <remarks>
/// Pixels change in main memory; <see cref="Apply"/> marks them for the renderer's next upload. Image files (PNG,
/// JPEG) decode without a GPU, so textures work headless.
/// </remarks>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    private byte[] _pixels;

    /// <summary>A texture of the given size, all pixels transparent black.</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        Format = format;
        MipmapCount = mipChain ? MipCount(width, height) : 1;
    }

    /// <summary>Takes over RGBA rows, bottom row first (no copy).</summary>
    internal Texture2D(int width, int height, byte[] rgbaBottomUp)
    {
        _width = width;
        _height = height;
        _pixels = rgbaBottomUp;
        Format = TextureFormat.RGBA32;
        MipmapCount = 1;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>The format asked for at creation; pixels are held as RGBA32 whatever it is.</summary>
    public TextureFormat Format { get; private set; }

    public int MipmapCount { get; private set; }

    /// <summary>Pixels can always be read and written here.</summary>
    public bool IsReadable => true;

    #region Pixels

    /// <summary>The pixel at (x, y), coordinates clamped or wrapped by <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            return;
        int i = (y * _width + x) * 4;
        Color32 c = color;
        _pixels[i] = c.R;
        _pixels[i + 1] = c.G;
        _pixels[i + 2] = c.B;
        _pixels[i + 3] = c.A;
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, _width, _height);

    /// <summary>A block of pixels, row by row from its bottom; the block must lie inside the texture.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
        for (int col = 0; col < blockWidth; col++)
        {
            int i = ((y + row) * _width + x + col) * 4;
            result[row * blockWidth + col] = new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        }
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, _width, _height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException("Expected " + blockWidth * blockHeight + " colours, got " + colors.Length + ".", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
        for (int col = 0; col < blockWidth; col++)
        {
            Color32 c = colors[row * blockWidth + col];
            int i = ((y + row) * _width + x + col) * 4;
            _pixels[i] = c.R;
            _pixels[i + 1] = c.G;
            _pixels[i + 2] = c.B;
            _pixels[i + 3] = c.A;
        }
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[_width * _height];
        for (int p = 0, i = 0; p < result.Length; p++, i += 4)
            result[p] = new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length < _width * _height)
            throw new ArgumentException("Expected " + _width * _height + " colours, got " + colors.Length + ".", nameof(colors));
        for (int p = 0, i = 0; p < _width * _height; p++, i += 4)
        {
            _pixels[i] = colors[p].R;
            _pixels[i + 1] = colors[p].G;
            _pixels[i + 2] = colors[p].B;
            _pixels[i + 3] = colors[p].A;
        }
    }

    /// <summary>A copy of the RGBA bytes, bottom row first.</summary>
    public byte[] GetRawTextureData() => (byte[])_pixels.Clone();

    /// <summary>Replaces the pixels with RGBA bytes, bottom row first; the length must be width × height × 4.</summary>
    public void LoadRawTextureData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != _pixels.Length)
            throw new ArgumentException("Expected " + _pixels.Length + " bytes of RGBA data, got " + data.Length + ".", nameof(data));
        Buffer.BlockCopy(data, 0, _pixels, 0, data.Length);
    }

    /// <summary>The pixels themselves (RGBA, bottom row first) for renderers and encoders; do not keep it past a resize.</summary>
    public ReadOnlySpan<byte> PixelData => _pixels;

    /// <summary>Marks the pixels for upload by the renderer.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => UpdateCount++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public bool Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        UpdateCount++;
        return true;
    }

    #endregion

    #region Image files

    /// <summary>
    /// Decodes a PNG or JPEG image into this texture, taking its size. False (texture unchanged) when the bytes are not a
    /// readable image.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (!ImageDecoder.TryDecode(data, out DecodedImage image, out string? error))
        {
            Log.Error("Texture '" + Name + "': " + error);
            return false;
        }
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Rgba;
        Format = TextureFormat.RGBA32;
        UpdateCount++;
        return true;
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(ImageDecoder.FlipRows(_pixels, _width, _height), _width, _height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>The pixels as a JPEG file; <paramref name="quality"/> from 1 to 100.</summary>
    public byte[] EncodeToJpg(int quality = 75)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(ImageDecoder.FlipRows(_pixels, _width, _height), _width, _height, ColorComponents.RedGreenBlueAlpha, ms,
            Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    #endregion

    private int Index(int x, int y)
    {
        x = Wrap(x, _width);
        y = Wrap(y, _height);
        return (y * _width + x) * 4;
    }

    private int Wrap(int v, int size) => WrapMode switch
    {
        TextureWrapMode.Repeat => ((v % size) + size) % size,
        TextureWrapMode.Mirror => MirrorIndex(v, size),
        _ => Math.Clamp(v, 0, size - 1),
    };

    private static int MirrorIndex(int v, int size)
    {
        int period = size * 2;
        int m = ((v % period) + period) % period;
        return m < size ? m : period - 1 - m;
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > _width || y + h > _height)
            throw new ArgumentException("The block (" + x + ", " + y + ", " + w + ", " + h + ") lies outside the " + _width + "×" + _height + " texture.");
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 28)
            throw new ArgumentException("A texture is at least 1×1 and at most 2^28 pixels; got " + width + "×" + height + ".");
    }

    private static int MipCount(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            n++;
        }
        return n;
    }

    internal long MemorySize => (long)_pixels.Length;
}
