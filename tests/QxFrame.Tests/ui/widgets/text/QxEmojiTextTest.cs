/*
 * Checks the path from emoji text to images on screen. The constructor fills a QxEmojiResource
 * with good and bad sprite names and puts a QxEmojiText beside a Text. SetEmojiContent swaps each
 * known emoji for a placeholder at once, but images appear only after later frames, so tests step
 * before they look at EmojiObjects. AssertPlaced then compares the images with the placeholders'
 * laid-out quads.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using QxFrame.Item;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>Emoji keys turned into placeholders and sprites placed over them on a text of an overlay canvas.</summary>
public class QxEmojiTextTest : PointerInputTest
{
    /// <summary>
    /// Lengths in UTF-16 units matter here: Smile is 1, Grin and FlagC are 2, and FlagCN is 4 and
    /// begins with FlagC.
    /// </summary>
    private const string Smile = "\u263a", Grin = "\U0001F600", FlagC = "\U0001F1E8", FlagCN = "\U0001F1E8\U0001F1F3";
    /// <summary>
    /// One UTF-16 unit stands for an emoji of any length, so a position in the display text is also
    /// the index of its quad.
    /// </summary>
    private const char P = '\u2001';

    private readonly QxEmojiResource _res;
    private readonly QxEmojiText _emoji;
    private readonly Text _text;

    public QxEmojiTextTest()
    {
        var resObject = new SceneObject("emoji res");
        _res = resObject.AddComponent<QxEmojiResource>()!;
        var texture = new Texture2D(8, 8);
        // Seven names give four keys: "zz" is not a number, "110000" lies beyond the last code
        // point 10FFFF, and "263A" repeats "263a". A hyphen joins the code points of one key.
        foreach (string name in new[] { "263a", "1f600", "1f1e8-1f1f3", "1f1e8", "zz", "110000", "263A" })
        {
            Sprite s = Sprite.Create(texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
            s.Name = name;
            _res.sprites.Add(s);
        }
        var prefab = new SceneObject("emoji image", typeof(RectTransform));
        _res.imagePrefab = prefab.AddComponent<Image>();

        var so = new SceneObject("emoji text", typeof(RectTransform));
        so.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(600, 100);
        _text = so.AddComponent<Text>()!;
        _text.FontSize = 30;
        _emoji = so.AddComponent<QxEmojiText>()!;
        _emoji.emojiRes = _res;
    }

    /// <summary>
    /// Positions and the limit count units of the display text, not of the input. In Grin + "x" +
    /// Grin the second emoji starts at input unit 3 but is reported at 2. With limit 2, Smile and
    /// Grin fit although they take 3 input units. Zero or a negative limit means no limit.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "abc", "")]
    [InlineData("a" + Smile + "b", 0, "a\u2001b", "1:" + Smile)]
    [InlineData(Grin + "x" + Grin, 0, "\u2001x\u2001", "0:" + Grin + ",2:" + Grin)]
    [InlineData("x" + FlagCN, 0, "x\u2001", "1:" + FlagCN)] // the 4-unit flag before its 2-unit half
    [InlineData(FlagC + "x", 0, "\u2001x", "0:" + FlagC)]
    [InlineData("abcdefgh", 5, "abcde", "")]                 // at most limit units
    [InlineData("abcdefgh", 1, "a", "")]
    [InlineData("abcdefgh", 8, "abcdefgh", "")]
    [InlineData("abcdefgh", -1, "abcdefgh", "")]
    [InlineData(Smile + Grin + Smile, 2, "\u2001\u2001", "0:" + Smile + ",1:" + Grin)]
    public void EmojiKeysBecomePlaceholdersLongestFirstWithinTheLimit(string input, int limit, string expected, string replacements)
    {
        var list = new List<PosStringTuple>();
        Assert.Equal(expected, _emoji.convertToDisplayText(input, list, limit));
        Assert.Equal(replacements, string.Join(",", list.Select(r => r.pos + ":" + r.emoji)));
    }

    [Fact]
    public void BadOrRepeatedSpriteNamesAreSkippedAndTheOtherSpritesStillCount()
    {
        Dictionary<string, Sprite> map = _res.GetSpriteDict();
        // The comparison includes order: keys follow the sprite list, with the rejected names left
        // out.
        Assert.Equal([Smile, Grin, FlagCN, FlagC], map.Keys);
        Assert.Equal("263a", _res.GetSpriteByEmojiKey(Smile)!.Name); // the first of the two names of one key
        Assert.Null(_res.GetSpriteByEmojiKey("zz"));
        // Read after the map has been requested, because building it is what logs the rejected
        // names.
        string[] log = LogLines();
        Assert.Contains(log, l => l.Contains("\"zz\" is not hexadecimal", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("\"110000\" is not hexadecimal", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("\"263A\" gives the key of an earlier sprite", StringComparison.Ordinal));
    }

    // The box of the placeholder quad at text position pos, in the text's local units.
    private Rect PlaceholderBox(int pos)
    {
        IReadOnlyList<UIVertex> verts = _text.CachedTextGenerator.Verts;
        // Vertices are in scaled pixels, so they are divided by the canvas scale. Without a
        // canvas, or with a scale that is not positive, 1 is used.
        float scale = _text.Canvas?.ScaleFactor is > 0 and var s ? s : 1f;
        Vector3 min = verts[pos * 4].Position, max = min;
        // Four vertices belong to each unit: position 2 covers vertices 8 to 11, the first of
        // which seeds min and max.
        for (int v = pos * 4 + 1; v < pos * 4 + 4; v++)
        {
            min = Vector3.Min(min, verts[v].Position);
            max = Vector3.Max(max, verts[v].Position);
        }
        return Rect.MinMax(min.X / scale, min.Y / scale, max.X / scale, max.Y / scale);
    }

    // The drawn rectangle of a placed image, in the text's local units.
    private static Rect DrawnRect(SceneObject image)
    {
        var rect = (RectTransform)image.Transform;
        // Rect is relative to the pivot, so adding the local position gives the rectangle in the
        // parent's space, whatever the pivot. This holds for a direct child of the text without
        // rotation or scaling.
        Rect own = rect.Rect;
        Vector3 at = rect.LocalPosition;
        return new Rect(own.X + at.X, own.Y + at.Y, own.Width, own.Height);
    }

    // Each image covers its placeholder's box, centred on it (one unit smaller than the font size), so it neither drops
    // below the line nor reaches into the glyph before it.
    private void AssertOnItsPlaceholder(SceneObject image, int pos)
    {
        Rect box = PlaceholderBox(pos), drawn = DrawnRect(image);
        Assert.Equal(box.Center.X, drawn.Center.X, 3);
        Assert.Equal(box.Center.Y, drawn.Center.Y, 3);
        Assert.True(drawn.XMin >= box.XMin && drawn.XMax <= box.XMax && drawn.YMin >= box.YMin && drawn.YMax <= box.YMax,
            "image " + drawn + " outside its placeholder's box " + box);
        // Only a visible glyph before the placeholder is checked; a space or another placeholder
        // is passed over.
        if (pos > 0 && _text.Value[pos - 1] != ' ' && _text.Value[pos - 1] != P)
            Assert.True(drawn.XMin >= PlaceholderBox(pos - 1).XMax, "the image reaches into the glyph before it");
    }

    private void AssertPlaced(string content)
    {
        // The expected positions come from the same conversion, without a limit, so content given
        // here must be what was passed to SetEmojiContent.
        var expected = new List<PosStringTuple>();
        _emoji.convertToDisplayText(content, expected, 0);
        IReadOnlyList<SceneObject> images = _emoji.EmojiObjects;
        Assert.Equal(expected.Count, images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            SceneObject image = images[i];
            Assert.True(EngineObject.IsAlive(image));
            Assert.Same(_text.Transform, image.Transform.Parent);
            // Font size 30 less one unit, whatever size the template has.
            Assert.Equal(new Vector2(29, 29), ((RectTransform)image.Transform).SizeDelta);
            AssertOnItsPlaceholder(image, expected[i].pos);
            Assert.Same(_res.GetSpriteByEmojiKey(expected[i].emoji), image.GetComponent<Image>()!.Sprite);
        }
    }

    // Whatever the template's pivot, the image lands on its placeholder; a glyph before it keeps its place.
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void AnImageSitsOnItsPlaceholdersBoxWhateverTheTemplatesPivot(float pivotX, float pivotY)
    {
        ((RectTransform)_res.imagePrefab!.Transform).Pivot = new Vector2(pivotX, pivotY);
        _emoji.SetEmojiContent("Emoji: " + Grin + "a smile and" + Smile);
        // The images are not there right after the content is set; these frames cover the layout
        // and the delayed placement.
        Step(2);
        AssertPlaced("Emoji: " + Grin + "a smile and" + Smile);
    }

    [Fact]
    public void ImagesArePlacedOnThePlaceholdersAFrameLaterAndNewContentReplacesThem()
    {
        _emoji.SetEmojiContent("hi " + Smile + " and " + FlagCN);
        Assert.Equal("hi " + P + " and " + P, _text.Value);
        Assert.Empty(_emoji.EmojiObjects);
        Step(2);
        AssertPlaced("hi " + Smile + " and " + FlagCN);
        SceneObject first = _emoji.EmojiObjects[0];

        // New content before the placement replaces the pending one; the old images go.
        _emoji.SetEmojiContent(Grin + "!");
        // No frame runs between the two calls, so images for the first content must never show up.
        _emoji.SetEmojiContent("only " + Grin);
        Step(2);
        AssertPlaced("only " + Grin);
        Assert.False(EngineObject.IsAlive(first));
    }

    [Fact]
    public void DisablingDuringTheOneFrameWaitKeepsTheImagesForTheNextEnabling()
    {
        _emoji.SetEmojiContent("a" + Smile + "b" + Grin);
        // Disabled before any frame has run, so the placement is still pending and has to be taken
        // up again on enabling.
        _emoji.Enabled = false;
        Step(2);
        Assert.Empty(_emoji.EmojiObjects);
        _emoji.Enabled = true;
        Step(2);
        AssertPlaced("a" + Smile + "b" + Grin);

        // Content set while the object is inactive is shown with placeholders, its images placed once it is back.
        _emoji.SceneObject.SetActive(false);
        _emoji.SetEmojiContent(Smile + Smile);
        // The empty string makes this a concatenation; adding two chars would give an integer.
        Assert.Equal(P + "" + P, _text.Value);
        Step(2);
        _emoji.SceneObject.SetActive(true);
        Step(2);
        AssertPlaced(Smile + Smile);
    }

    [Fact]
    public void APlaceholderTheBoxCutsOffIsLoggedAndTheOthersArePlaced()
    {
        ((RectTransform)_text.Transform).SizeDelta = new Vector2(600, 40);
        // At font size 30 the 40-unit box has no room for the fourth line, where the three line
        // breaks put the second emoji. Both images are still created, but only the first has a
        // quad to sit on.
        _emoji.SetEmojiContent(Smile + "\n\n\n" + Grin);
        Step(2);
        Assert.Equal(2, _emoji.EmojiObjects.Count);
        AssertOnItsPlaceholder(_emoji.EmojiObjects[0], 0);
        Assert.Contains(LogLines(), l => l.Contains("exception:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each Chinese character counts 2 and each Latin letter 1: two of the three characters fill a
    /// limit of 4, while "a" plus a wide one would need 3 of 2.
    /// </summary>
    [Theory]
    [InlineData("abc", 10, "abc")]
    [InlineData("你好吗", 4, "你好")]
    [InlineData("a你", 2, "a")]  // the wide unit would straddle the limit
    public void CutEmojiStringCountsWideUnitsTwice(string input, int limit, string expected) =>
        Assert.Equal(expected, QxEmojiText.CutEmojiString(input, limit));
}
