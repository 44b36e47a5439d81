/*
 * Checks that a HyperlinkText builds its text from mLink and mName, and that a click on the label
 * reports the link. Hyperlink sets up the widget, records clicks in _clicks and steps a frame
 * before any position is read. GetOutputText turns anchors into coloured text and refills Links,
 * whose indices count vertices of that output, four to a text unit.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>The one anchor of a <see cref="HyperlinkText"/>, clicked through scripted mouse input.</summary>
public class HyperlinkTextTest : TextWidgetTest
{
    private readonly List<string> _clicks = new();

    private HyperlinkText Hyperlink(string link, string name)
    {
        var so = new SceneObject("hyperlink", typeof(RectTransform));
        so.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(800, 100);
        HyperlinkText text = so.AddComponent<HyperlinkText>()!;
        text.FontSize = 40;
        text.mLink = link;
        text.mName = name;
        text.onHrefClick.AddListener(_clicks.Add);
        // This value must not survive: the widget overwrites it with its own anchor.
        text.Value = "set by a script";
        Step();
        return text;
    }

    [Fact]
    public void TheAnchorReplacesAnyTextAndAClickOnItReportsAndLogsItsLink()
    {
        using var log = new LogCapture();
        HyperlinkText text = Hyperlink("https://example.org/help", "Help");
        Assert.Equal("<a href=https://example.org/help>[Help]</a>", text.Value);
        HyperlinkInfo info = Assert.Single(text.Links);
        // In the output, "<color=blue>" takes 12 units and "[Help]" the next 6, so the vertices
        // run from 12 * 4 = 48 to 18 * 4 - 1 = 71.
        Assert.Equal((48, 71, "https://example.org/help"), (info.startIndex, info.endIndex, info.name));

        ClickAt(MiddleOf(text, 12, 6));
        Assert.Equal(["https://example.org/help"], _clicks);
        Assert.Contains(log.Messages, m => m.Message == "超链接信息：https://example.org/help");

        // Past the anchor's end, and above it: nothing.
        Vector2 middle = MiddleOf(text, 12, 6);
        ClickAt(middle + new Vector2(200, 0));
        ClickAt(middle + new Vector2(0, 40));
        Assert.Single(_clicks);
        Assert.Equal("<color=blue>[Help]</color>", text.GetOutputText(text.Value));
    }

    [Fact]
    public void ALinkWithABlankIsPlainTextWithoutBoxes()
    {
        // The blank ends the unquoted address early, so the anchor is not recognised and its
        // markup stays as it is.
        HyperlinkText text = Hyperlink("two words", "Name");
        Assert.Empty(text.Links);
        Assert.Equal("<a href=two words>[Name]</a>", text.GetOutputText(text.Value));
        ClickAt(Centre);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void TwoAnchorsGiveTwoEntriesWithTheirOwnVertices()
    {
        HyperlinkText text = Hyperlink("a", "b");
        string output = text.GetOutputText("x<a href=one>1</a>y<a href=two>22</a>");
        Assert.Equal("x<color=blue>1</color>y<color=blue>22</color>", output);
        // The "1" is unit 13 and "22" is units 35 and 36 of the output. The widget's own anchor is
        // absent, so the call replaces earlier entries.
        Assert.Equal([(13 * 4, 14 * 4 - 1, "one"), (35 * 4, 37 * 4 - 1, "two")],
            text.Links.Select(l => (l.startIndex, l.endIndex, l.name)));
    }
}
