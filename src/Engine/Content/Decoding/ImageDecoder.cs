/*
 * Decodes image bytes through StbImageSharp into four bytes per pixel and reverses the row order,
 * because the library delivers the top row first. TryDecode does the full work, while TryReadSize
 * stops after the header. Both report unreadable data by returning false instead of throwing.
 */
using StbImageSharp;

namespace Engine.Content;

/// <summary>An image decoded to RGBA rows, bottom row first.</summary>
internal readonly record struct DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>PNG and JPEG decoding into the engine's pixel layout; safe on any thread.</summary>
internal static class ImageDecoder
{
    /// <summary>
    /// On success error is null; on failure image stays default and error holds the reason.
    /// </summary>
    public static bool TryDecode(byte[]? data, out DecodedImage image, out string? error)
    {
        image = default;
        if (data is null || data.Length == 0)
        {
            error = "no image data";
            return false;
        }
        try
        {
            // Asking for RGBA makes the library expand images with fewer channels, so the length
            // check and FlipRows can count on 4 bytes per pixel.
            ImageResult result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (result.Width <= 0 || result.Height <= 0 || result.Data is null || result.Data.Length < result.Width * result.Height * 4)
            {
                error = "the image has no pixels";
                return false;
            }
            image = new DecodedImage(result.Width, result.Height, FlipRows(result.Data, result.Width, result.Height));
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            error = "not a readable PNG or JPEG image (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>Reads only the size from the header; false when the bytes are not an image.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        try
        {
            // Created inside the try, so null data also ends in false through the
            // ArgumentException filter.
            using var ms = new MemoryStream(data, writable: false);
            ImageInfo? info = ImageInfo.FromStream(ms);
            if (info is null)
                return false;
            width = info.Value.Width;
            height = info.Value.Height;
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Turns top-down rows into bottom-up rows (and back).</summary>
    public static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        // Rows are packed without padding. With width 2 and height 3 the stride is 8: row 0 moves
        // to offset 16, row 1 stays at 8 and row 2 moves to 0. The input is left untouched and
        // must hold at least stride * height bytes.
        int stride = width * 4;
        var result = new byte[stride * height];
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(rgba, y * stride, result, (height - 1 - y) * stride, stride);
        return result;
    }
}
