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
    private const string Smile = "\u263a", Grin = "\U0001F600", FlagC = "\U0001F1E8", FlagCN = "\U0001F1E8\U0001F1F3";
    private const char P = '\u2001';

    private readonly QxEmojiResource _res;
    private readonly QxEmojiText _emoji;
    private readonly Text _text;

    public QxEmojiTextTest()
    {
        var resObject = new SceneObject("emoji res");
        _res = resObject.AddComponent<QxEmojiResource>()!;
        var texture = new Texture2D(8, 8);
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
        Assert.Equal([Smile, Grin, FlagCN, FlagC], map.Keys);
        Assert.Equal("263a", _res.GetSpriteByEmojiKey(Smile)!.Name); // the first of the two names of one key
        Assert.Null(_res.GetSpriteByEmojiKey("zz"));
        string[] log = LogLines();
        Assert.Contains(log, l => l.Contains("\"zz\" is not hexadecimal", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("\"110000\" is not hexadecimal", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("\"263A\" gives the key of an earlier sprite", StringComparison.Ordinal));
    }

    private void AssertPlaced(string content)
    {
        var expected = new List<PosStringTuple>();
        _emoji.convertToDisplayText(content, expected, 0);
        IReadOnlyList<SceneObject> images = _emoji.EmojiObjects;
        Assert.Equal(expected.Count, images.Count);
        IReadOnlyList<UIVertex> verts = _text.CachedTextGenerator.Verts;
        for (int i = 0; i < images.Count; i++)
        {
            SceneObject image = images[i];
            Assert.True(EngineObject.IsAlive(image));
            Assert.Same(_text.Transform, image.Transform.Parent);
            Vector3 corner = verts[expected[i].pos * 4].Position;
            Assert.Equal(corner, image.Transform.LocalPosition);
            Assert.Equal(new Vector2(29, 29), ((RectTransform)image.Transform).SizeDelta);
            Assert.Same(_res.GetSpriteByEmojiKey(expected[i].emoji), image.GetComponent<Image>()!.Sprite);
        }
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
        _emoji.SetEmojiContent("only " + Grin);
        Step(2);
        AssertPlaced("only " + Grin);
        Assert.False(EngineObject.IsAlive(first));
    }

    [Fact]
    public void DisablingDuringTheOneFrameWaitKeepsTheImagesForTheNextEnabling()
    {
        _emoji.SetEmojiContent("a" + Smile + "b" + Grin);
        _emoji.Enabled = false;
        Step(2);
        Assert.Empty(_emoji.EmojiObjects);
        _emoji.Enabled = true;
        Step(2);
        AssertPlaced("a" + Smile + "b" + Grin);

        // Content set while the object is inactive is shown with placeholders, its images placed once it is back.
        _emoji.SceneObject.SetActive(false);
        _emoji.SetEmojiContent(Smile + Smile);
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
        _emoji.SetEmojiContent(Smile + "\n\n\n" + Grin);
        Step(2);
        Assert.Equal(2, _emoji.EmojiObjects.Count);
        Assert.Equal(_text.CachedTextGenerator.Verts[0].Position, _emoji.EmojiObjects[0].Transform.LocalPosition);
        Assert.Contains(LogLines(), l => l.Contains("exception:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("abc", 10, "abc")]
    [InlineData("你好吗", 4, "你好")]
    [InlineData("a你", 2, "a")]  // the wide unit would straddle the limit
    public void CutEmojiStringCountsWideUnitsTwice(string input, int limit, string expected) =>
        Assert.Equal(expected, QxEmojiText.CutEmojiString(input, limit));
}
