using System.Text;

namespace Engine.Archives;

/// <summary>
/// The code page of zip entry names, entry comments, archive comments and passwords. Writers encode with the page in
/// force when an entry is put; readers decode names that carry no UTF-8 flag with the page in force when the archive is
/// opened (names flagged UTF-8 are always read as UTF-8).
/// </summary>
/// <remarks>
/// UTF-8 at start. With UTF-8 in force, written entries carry the UTF-8 flag, so other tools read their names right;
/// with any other page they do not. Process-wide; safe to set from any thread.
/// </remarks>
public static class ZipEntryNames
{
    public const int Utf8CodePage = 65001;
    public const int AsciiCodePage = 20127;

    private static volatile Encoding s_encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    static ZipEntryNames()
    {
        // Archives from the game's servers may name entries in GBK and other legacy pages.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>The code page in force (65001 for UTF-8, 20127 for ASCII, 936 for GBK, 437 for the zip format's own).</summary>
    /// <exception cref="ArgumentException">The page is unknown.</exception>
    public static int DefaultCodePage
    {
        get => s_encoding.CodePage;
        set => s_encoding = value == Utf8CodePage ? new UTF8Encoding(false) : Encoding.GetEncoding(value);
    }

    internal static Encoding Encoding => s_encoding;

    internal static bool IsUtf8(Encoding e) => e.CodePage == Utf8CodePage;
}
