using System.Globalization;
using System.Text;
using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// The emoji table of <see cref="QxEmojiText"/>: the emoji sprites, each named by its code points in hexadecimal joined
/// by "-" ("263a", "1f600", "1f1e8-1f1f3"), and the image template copied for every emoji placed. Main thread only.
/// </summary>
public class QxEmojiResource : QxBehaviour
{
    /// <summary>The image template copied once per placed emoji.</summary>
    public Image? imagePrefab;

    /// <summary>The emoji sprites.</summary>
    public List<Sprite?> sprites = new();

    private Dictionary<string, Sprite>? _spriteDict;

    /// <summary>
    /// The map from emoji key (the UTF-16 form of a sprite name's code points) to sprite, built on the first call. A
    /// name that is not hexadecimal code points, or that gives a key an earlier sprite has, is logged and skipped; the
    /// other sprites still count.
    /// </summary>
    public Dictionary<string, Sprite> GetSpriteDict()
    {
        if (_spriteDict is not null)
            return _spriteDict;
        _spriteDict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (Sprite? sprite in sprites)
        {
            if (!EngineObject.IsAlive(sprite))
                continue;
            string? key = KeyOf(sprite.Name);
            if (key is null)
            {
                Diagnostic.Error("QxEmojiResource: the sprite name \"" + sprite.Name + "\" is not hexadecimal code points; skipped", true);
                continue;
            }
            if (!_spriteDict.TryAdd(key, sprite))
                Diagnostic.Error("QxEmojiResource: the sprite \"" + sprite.Name + "\" gives the key of an earlier sprite; skipped", true);
        }
        return _spriteDict;
    }

    // "1f1e8-1f1f3" → the UTF-16 units of U+1F1E8 U+1F1F3; none for a part that is no code point.
    private static string? KeyOf(string name)
    {
        var key = new StringBuilder();
        foreach (string part in name.Split('-'))
        {
            if (!int.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int codePoint)
                || codePoint is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
                return null;
            key.Append(char.ConvertFromUtf32(codePoint));
        }
        return key.ToString();
    }

    /// <summary>The sprite of <paramref name="key"/>, or none.</summary>
    public Sprite? GetSpriteByEmojiKey(string key) => GetSpriteDict().GetValueOrDefault(key);

    /// <summary>Whether <paramref name="key"/> is an emoji of the table.</summary>
    public bool ContainsKey(string key) => GetSpriteDict().ContainsKey(key);
}
