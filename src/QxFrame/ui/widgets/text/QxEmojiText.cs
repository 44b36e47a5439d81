using System.Collections;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// Shows plain text with emoji on the <see cref="Text"/> of its object: each emoji of the table (<see cref="emojiRes"/>)
/// becomes one <see cref="PlaceholderChar"/> (an empty square one em wide), and once the text has been laid out (at the
/// end of the frame) an image of the emoji's sprite is placed on each placeholder. Emoji are matched by their UTF-16
/// units, longest key first (4, 2, then 1 unit). Main thread only.
/// </summary>
/// <remarks>
/// Content set while the component is disabled or inactive is shown at once with placeholders and gets its images when
/// the component is next enabled; so does content whose placement the disabling interrupted. Each placement first
/// destroys the images of the previous one.
/// </remarks>
public class QxEmojiText : QxBehaviour
{
    /// <summary>The character that stands in for each emoji in the displayed text: U+2001 EM QUAD.</summary>
    public static char PlaceholderChar = '\u2001';

    private string _emojiContent = "";
    private readonly List<SceneObject> _emojiObjects = new();

    /// <summary>The emoji table.</summary>
    public QxEmojiResource? emojiRes;

    private List<PosStringTuple> _replacements = new();
    private List<PosStringTuple>? _placing;
    private Routine? _placeStep;

    /// <summary>The images placed by the last placement.</summary>
    public IReadOnlyList<SceneObject> EmojiObjects => _emojiObjects;

    /// <summary>The text component of this object.</summary>
    public Text? GetTextComponent() => SceneObject.GetComponent<Text>();

    /// <summary>The last content given to <see cref="SetEmojiContent"/>.</summary>
    public string GetEmojiContent() => _emojiContent;

    /// <summary>Shows <paramref name="inputString"/> with placeholders and, when the component is active, places its emoji a frame later.</summary>
    public void SetEmojiContent(string? inputString)
    {
        _emojiContent = inputString ?? "";
        _replacements.Clear();
        if (GetTextComponent() is { } text)
            text.Value = convertToDisplayText(_emojiContent, _replacements, 0);
        if (IsActiveAndEnabled)
            StartSetUITextThatHasEmoji();
    }

    /// <summary>
    /// <paramref name="inputString"/> with each emoji of the table replaced by <see cref="PlaceholderChar"/>, each
    /// replacement added to <paramref name="emojiReplacements"/> when given, and cut to at most <paramref name="limit"/>
    /// UTF-16 units when <paramref name="limit"/> is above 0.
    /// </summary>
    public string convertToDisplayText(string? inputString, List<PosStringTuple>? emojiReplacements, int limit)
    {
        string input = inputString ?? "";
        var output = new StringBuilder(input.Length);
        int p = 0;
        while (p < input.Length)
        {
            if (limit > 0 && output.Length >= limit)
                break;
            string? hit = null;
            if (emojiRes is not null)
            {
                // The longest key first; the last units of the text are only tried as shorter keys.
                if (p < input.Length - 3 && emojiRes.ContainsKey(input.Substring(p, 4)))
                    hit = input.Substring(p, 4);
                else if (p < input.Length - 1 && emojiRes.ContainsKey(input.Substring(p, 2)))
                    hit = input.Substring(p, 2);
                else if (emojiRes.ContainsKey(input.Substring(p, 1)))
                    hit = input.Substring(p, 1);
            }
            if (hit is null)
            {
                output.Append(input[p]);
                p++;
                continue;
            }
            output.Append(PlaceholderChar);
            emojiReplacements?.Add(new PosStringTuple(output.Length - 1, hit));
            p += hit.Length;
        }
        return output.ToString();
    }

    /// <summary>Stops a pending placement and places the emoji of the current content a frame from now.</summary>
    protected void StartSetUITextThatHasEmoji()
    {
        if (_placeStep is not null)
        {
            StopRoutine(_placeStep);
            _placeStep = null;
        }
        Text? text = GetTextComponent();
        if (text is null)
            return;
        _placeStep = StartRoutine(SetUITextThatHasEmoji(text, _replacements));
        _replacements = new List<PosStringTuple>();
    }

    /// <summary>
    /// The placement routine: takes a copy of <paramref name="emojiReplacements"/>, waits for the end of the frame (the
    /// text is laid out by then), then replaces the previous images with one copy of the image template per entry, sized
    /// to the font size less one and centred on its placeholder's box, showing the emoji's sprite.
    /// </summary>
    public IEnumerator SetUITextThatHasEmoji(Text textToEdit, List<PosStringTuple> emojiReplacements)
    {
        var entries = new List<PosStringTuple>(emojiReplacements);
        _placing = entries;
        // Until the end of a frame, whose layout has then run, whether this started inside a frame or between two.
        yield return new WaitForEndOfFrame();

        foreach (SceneObject old in _emojiObjects)
            if (EngineObject.IsAlive(old))
                EngineObject.Destroy(old);
        _emojiObjects.Clear();
        IReadOnlyList<UIVertex> verts = textToEdit.CachedTextGenerator.Verts;
        float scale = textToEdit.Canvas?.ScaleFactor is > 0 and var s ? s : 1f;
        foreach (PosStringTuple entry in entries)
        {
            if (emojiRes?.imagePrefab is not { } prefab || !EngineObject.IsAlive(prefab))
                break;
            Image image = EngineObject.Instantiate(prefab);
            _emojiObjects.Add(image.SceneObject);
            image.Transform.SetParent(textToEdit.Transform, false);
            float size = textToEdit.FontSize - 1;
            var rect = image.Transform as RectTransform;
            if (rect is not null)
                rect.SizeDelta = new Vector2(size, size);
            try
            {
                // The image's middle goes to the middle of the placeholder's box, whatever the template's pivot: a
                // corner of the box would put it half below the line and half over the glyph before it.
                Vector2 middle = PlaceholderBox(verts, entry.pos, 1f / scale).Center - (rect?.Rect.Center ?? Vector2.Zero);
                image.Transform.LocalPosition = new Vector3(middle, 0);
            }
            catch (Exception e)
            {
                // The placeholder was not laid out (cut off by the box, for one).
                Diagnostic.Log("exception:" + e.Message + " stack:" + e.StackTrace, true);
            }
            image.Sprite = emojiRes.GetSpriteByEmojiKey(entry.emoji);
        }
        _placing = null;
        _placeStep = null;
    }

    // The box of the quad of the placeholder at text position pos (four vertices per UTF-16 unit), in local units.
    private static Rect PlaceholderBox(IReadOnlyList<UIVertex> verts, int pos, float unit)
    {
        Vector3 min = verts[pos * 4].Position, max = min;
        for (int v = pos * 4 + 1; v < pos * 4 + 4; v++)
        {
            min = Vector3.Min(min, verts[v].Position);
            max = Vector3.Max(max, verts[v].Position);
        }
        return Rect.MinMax(min.X * unit, min.Y * unit, max.X * unit, max.Y * unit);
    }

    /// <summary><paramref name="inputString"/> cut to a display width of <paramref name="limit"/> (wide characters count two).</summary>
    public static string CutEmojiString(string? inputString, int limit) => QxLua.TextUtil.CutSubstring(inputString ?? "", limit);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_replacements.Count > 0)
            StartSetUITextThatHasEmoji();
    }

    protected override void OnDisable()
    {
        // The engine ends the routine with the component: its entries wait for the next enabling instead of being lost.
        if (_placeStep is not null && _placing is { } pending && _replacements.Count == 0)
            _replacements = pending;
        _placing = null;
        _placeStep = null;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        foreach (SceneObject old in _emojiObjects)
            if (EngineObject.IsAlive(old))
                EngineObject.Destroy(old);
        _emojiObjects.Clear();
        base.OnDestroy();
    }
}
