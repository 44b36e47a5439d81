/*
 * Checks that link markup given to a HyperText becomes coloured text plus a list of links, and
 * that mouse input reaches the right one. Hyper builds the widget and steps a frame, so laid-out
 * quads exist before MiddleOf turns text positions into screen points. Clicks then show up in
 * _calls through the two callbacks or, for a param link, as an engine log message. The last tests
 * cover distance, line-break and colour rules without any input.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>Links of a <see cref="HyperText"/> on an overlay canvas, pressed through scripted mouse input.</summary>
public class HyperTextTest : TextWidgetTest
{
    /// <summary>
    /// Callback reports in order, prefixed with their kind. xUnit makes a new instance for each
    /// test case, so the list starts empty.
    /// </summary>
    private readonly List<string> _calls = new();

    private HyperText Hyper(string markup, Vector2? size = null, int fontSize = 48)
    {
        var so = new SceneObject("hyper", typeof(RectTransform));
        so.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)so.Transform).SizeDelta = size ?? new Vector2(1000, 200);
        HyperText text = so.AddComponent<HyperText>()!;
        text.FontSize = fontSize;
        text.NotifyUrl = v => _calls.Add("url:" + v);
        text.NotifyMsg = v => _calls.Add("msg:" + v);
        text.text = markup;
        Step();
        return text;
    }

    /// <summary>
    /// Attribute values go in without quotes, and the click key comes before the kind.
    /// </summary>
    private static string Link(string clickKey, string kind, string value, string shown) =>
        "<u><a click=" + clickKey + " " + kind + "=" + value + ">" + shown + "</a></u>";

    [Fact]
    public void EachLinkReportsItsKindAndValueAndTheGlyphsBesideItReportNothing()
    {
        string markup = "MM" + Link("k1", "url", "http://example.com/a", "WWW") + "MM" + Link("k2", "msg", "open_shop", "MWM")
                        + "MM" + Link("k3", "param", "42", "WMW") + "MM";
        using var log = new LogCapture();
        HyperText text = Hyper(markup);
        Assert.Equal(["url", "msg", "param"], text.Links.Select(l => l.key));
        Assert.Equal(["http://example.com/a", "open_shop", "42"], text.Links.Select(l => l.value));
        string shown = text.Value;
        Assert.Equal("MM<color=#60798FFF>WWW</color>MM<color=#60798FFF>MWM</color>MM<color=#60798FFF>WMW</color>MM", shown);

        string[] expected = ["url:http://example.com/a", "msg:open_shop", "click:42"];
        string[] labels = ["WWW", "MWM", "WMW"];
        int from = 0;
        for (int k = 0; k < 3; k++)
        {
            // Searching for the label between '>' and '<' and adding 1 gives its first glyph,
            // counted in the shown text with its tags. For the first link, "MM" takes 0 and 1 and
            // the 17-unit colour tag 2 to 18, so at is 19.
            int at = shown.IndexOf(">" + labels[k] + "<", from, StringComparison.Ordinal) + 1;
            from = at;
            _calls.Clear();
            ClickAt(MiddleOf(text, at, 3));
            // A param link has no callback here; its press is read from the last "click:" log
            // line, so only the third round uses this value.
            string param = log.Messages.Select(m => m.Message).LastOrDefault(m => m.StartsWith("click:", StringComparison.Ordinal)) ?? "";
            Assert.Equal(expected[k], k == 2 ? param : Assert.Single(_calls));

            // One glyph before the link (before its colour tag) and one after it (after its closing tag).
            int tagLength = "<color=#60798FFF>".Length;
            // Remembering the count limits the later check to messages from the two clicks beside
            // the link, since the third link's own "click:42" is already logged.
            int before = log.Messages.Count;
            // For the first link this is 19 - 17 - 1 = 1, the second M; the click below goes to 19
            // + 3 + 8 = 30, the first M after the closing tag.
            ClickAt(MiddleOf(text, at - tagLength - 1, 1));
            ClickAt(MiddleOf(text, at + 3 + "</color>".Length, 1));
            // The first two links leave their own call in _calls, which is skipped; the param link
            // leaves none.
            Assert.Empty(_calls.Skip(k == 2 ? 0 : 1));
            Assert.DoesNotContain(log.Messages.Skip(before), m => m.Message.StartsWith("click:", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AUrlLinkWithoutItsCallbackIsOpenedOnlyForTheSchemesTheEngineAllows()
    {
        using var log = new LogCapture();
        HyperText text = Hyper("MM" + Link("k", "url", "file:///etc/passwd", "WWW") + "MM");
        // Hyper installs a callback, so it has to be removed to reach the path that opens the
        // address itself.
        text.NotifyUrl = null;
        ClickAt(MiddleOf(text, text.Value.IndexOf("WWW", StringComparison.Ordinal), 3));
        Assert.Contains(log.Messages, m => m.Message == "OpenUrl refused: file:///etc/passwd");
        Assert.DoesNotContain(log.Messages, m => m.Message.StartsWith("OpenUrl failed", StringComparison.Ordinal));
    }

    [Fact]
    public void APressDarkensItsLinkAndDraggingOutOfReachBeforeTheReleaseReportsNothing()
    {
        HyperText text = Hyper("MM" + Link("k", "msg", "m", "WWW") + "MM");
        string plain = text.Value;
        Vector2 middle = MiddleOf(text, plain.IndexOf("WWW", StringComparison.Ordinal), 3);
        MoveTo(middle);
        Press();
        // The pressed colour is each link channel times 0.7, rounded down: 0x60 is 96, giving 67
        // or 0x43, and 0x79 is 121, giving 84.7 and so 0x54. Alpha stays FF.
        Assert.Equal(plain.Replace("#60798FFF", "#435464FF", StringComparison.Ordinal), text.Value);
        DragBy(0, 150, 10);
        // The colour returns while the button is still held, so leaving the link cancels the press
        // before the release.
        Assert.Equal(plain, text.Value);
        Release();
        Assert.Empty(_calls);
        Assert.Equal(plain, text.Value);
    }

    [Fact]
    public void ALinkThatWrapsHasARectangleOnEachLineAndAPressOnTheSecondLineHitsIt()
    {
        // "MMMM " fills most of the 300-unit box, so the two-word link breaks after its first word.
        HyperText text = Hyper("MMMM " + Link("k", "msg", "wrapped", "WW WW"), new Vector2(300, 300));
        HyperTextInfo link = Assert.Single(text.Links);
        Assert.Equal(2, link.rectList.Count);
        // Y grows upwards, so a lower line has smaller values; one unit of overlap is tolerated.
        Assert.True(link.rectList[1].YMax <= link.rectList[0].YMin + 1, "the second rectangle is not below the first");
        int second = text.Value.LastIndexOf("WW", StringComparison.Ordinal);
        ClickAt(MiddleOf(text, second, 2));
        Assert.Equal(["msg:wrapped"], _calls);
    }

    [Theory]
    [InlineData(5, 5, 0)]          // inside
    [InlineData(-4, 5, 4)]         // left of it, within the border
    [InlineData(-4, -3, 7)]        // left and below: both gaps count
    [InlineData(-10, 5, float.MaxValue)] // exactly the border away: out of reach
    [InlineData(5, 25, float.MaxValue)]
    public void DistanceAddsTheGapsOnEachAxisWithinTheBorder(float x, float y, float expected)
    {
        var link = new HyperTextInfo();
        link.rectList.Add(new Rect(0, 0, 10, 10));
        // This second rectangle is out of reach for all the points above, so it shows that the
        // nearest rectangle decides and that a far one does not spoil the result.
        link.rectList.Add(new Rect(100, 0, 10, 10));
        Assert.Equal(expected, link.Distance(new Vector2(x, y), 10));
    }

    [Fact]
    public void LineBreakMarkupIsCleanedAndColoursFormatAsHexadecimal()
    {
        // The C# literal holds a backslash followed by n, not a newline. The br tag is dropped,
        // while the two-character escape becomes a real line break.
        HyperText text = Hyper("a<br/>b\\nc");
        Assert.Equal("ab\nc", text.text);
        Assert.Equal("ab\nc", text.Value);
        Assert.Empty(text.Links);
        Assert.Equal("#FFFFFFFF", HyperText.GetColorStr(Color.White));
        Assert.Equal("#435464FF", HyperText.GetColorStr(HyperText.TintColor(HyperText.LinkColor, 0.7f)));
        // A string that does not parse as a colour, here because of the doubled '#', gives the
        // default link colour.
        Assert.Equal(HyperText.LinkColor, HyperText.ParseColorStr(" ##FF0000 "));
    }
}
