/*
 * Builds small UI widgets from scratch under the test canvas and works them with clicks at screen
 * positions and typed text. Rect creates the rectangles used throughout, and Field, Dropdown and
 * TabBar assemble complete controls from them, the first two for whichever subclass a test names.
 * Click positions follow from the layout: the canvas centre is (640, 360), so a control placed at
 * (0, 200) is clicked at (640, 560). The helpers end with a step, so a control has had a frame
 * before a test touches it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QuiboComm;
using QxFrame.Item;
using QxPlugins;
using Text = Engine.UI.Text;

namespace QxFrame.Tests;

/// <summary>The input fields, drop-downs, the invisible raycast image and the tab bar, worked by the scripted mouse and keyboard.</summary>
public class WidgetControlsTest : PointerInputTest
{
    /// <summary>
    /// The anchors stay at their centred default, so the size is the real size and the position an
    /// offset from the parent's centre. Callers that change the anchors afterwards turn the size
    /// into a margin relative to the parent.
    /// </summary>
    private RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Makes a 300 by 40 field in the middle of the canvas. The text component is assigned before
    /// the step, so the field has somewhere to show its text from its first frame.
    /// </summary>
    private T Field<T>() where T : InputField
    {
        RectTransform bg = Rect("field", Canvas.Transform, new Vector2(300, 40));
        bg.SceneObject.AddComponent<Image>();
        RectTransform label = Rect("Text", bg, Vector2.Zero);
        label.StretchToParent();
        Text text = label.SceneObject.AddComponent<Text>();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        T field = bg.SceneObject.AddComponent<T>();
        field.TextComponent = text;
        Step();
        return field;
    }

    private void ClickAt(Vector2 p)
    {
        MoveTo(p);
        Press();
        Release();
    }

    /// <summary>
    /// Typed characters are queued as input and reach the focused field during the step.
    /// </summary>
    private void Type(string s)
    {
        Input.Type(s);
        Step();
    }

    [Fact]
    public void AnInputFieldRefusesSurrogatePairsAndTakesAccentedLetters()
    {
        InputFieldEx field = Field<InputFieldEx>();
        // Returning the null character from this hook refuses a letter, so x is dropped here while
        // others pass.
        field.OnValidateInput += (_, _, c) => c == 'x' ? '\0' : c;
        ClickAt(Centre);
        Type("a");
        Type("😀");
        Assert.Equal("a", field.Text);
        Type("é");
        // Three cases in one go: x is refused by the hook, the die is a surrogate pair and is
        // refused by the field, and b is kept after the earlier a and é.
        Type("x🎲b");
        Assert.Equal("aéb", field.Text);
    }

    [Fact]
    public void ADelayedFieldLosesItsFocusHalfASecondLaterEvenWhenSelectedAgain()
    {
        InputFiledDelay field = Field<InputFiledDelay>();
        ClickAt(Centre);
        Assert.True(field.IsFocused);
        // Well outside the field, which covers x 490 to 790 and y 340 to 380.
        ClickAt(new Vector2(50, 50));
        Step(10); // 0.4 s after the loss of focus, counting the release frame
        Assert.True(field.IsFocused);
        // Selecting the field again does not call off the pending loss of focus; three more steps
        // carry it past the half second.
        ClickAt(Centre);
        Step(3);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void AFieldReportsTheClickThatStartsEditing()
    {
        InputFieldUtils field = Field<InputFieldUtils>();
        int clicks = 0;
        // The focus is tested first and the count goes up after it, so a callback that came before
        // the field had focus would fail here.
        field.OnClickEdit = () => Assert.True(field.IsFocused && ++clicks > 0);
        ClickAt(Centre);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds the object tree a drop-down copies when it opens: Template, Viewport, Content, Item
    /// and its label. Tests find the opened list's content by these names, so they must match the
    /// paths used there.
    /// </summary>
    private T Dropdown<T>() where T : Dropdown
    {
        RectTransform bg = Rect("dropdown", Canvas.Transform, new Vector2(200, 30), new Vector2(0, 200));
        bg.SceneObject.AddComponent<Image>();
        Text caption = Rect("Label", bg, new Vector2(150, 30)).SceneObject.AddComponent<Text>();
        RectTransform template = Rect("Template", bg, Vector2.Zero);
        template.SceneObject.AddComponent<Image>();
        template.AnchorMin = Vector2.Zero;
        template.AnchorMax = new Vector2(1, 0);
        // Anchored along the button's bottom edge with the pivot at its own top, the list hangs
        // below the button, 300 high.
        template.Pivot = new Vector2(0.5f, 1);
        template.SizeDelta = new Vector2(0, 300);
        ScrollRect scroll = template.SceneObject.AddComponent<ScrollRect>();
        RectTransform viewport = Rect("Viewport", template, Vector2.Zero);
        viewport.SceneObject.AddComponent<RectMask2D>();
        viewport.StretchToParent();
        RectTransform content = Rect("Content", viewport, new Vector2(0, 28));
        // The content is pinned to the top of the viewport and grows downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        RectTransform item = Rect("Item", content, new Vector2(0, 20));
        item.AnchorMin = new Vector2(0, 0.5f);
        item.AnchorMax = new Vector2(1, 0.5f);
        item.SceneObject.AddComponent<Image>();
        Toggle toggle = item.SceneObject.AddComponent<Toggle>();
        Text itemLabel = Rect("Item Label", item, new Vector2(150, 20)).SceneObject.AddComponent<Text>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        T dropdown = bg.SceneObject.AddComponent<T>();
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        // The options are added after the template, caption and item text are connected.
        dropdown.AddOptions(["red", "green", "blue"]);
        Step();
        return dropdown;
    }

    /// <summary>
    /// Averages two opposite corners, which gives the middle whatever the pivot is. The result can
    /// be clicked as long as world units on the canvas are screen pixels.
    /// </summary>
    private static Vector2 ScreenCentre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void AFixedHeightListOpens160High()
    {
        DropdownFixedHeigth dropdown = Dropdown<DropdownFixedHeigth>();
        ClickAt(new Vector2(640, 560));
        var list = (RectTransform)dropdown.Transform.Find(Engine.UI.Dropdown.ListName)!;
        // 160 is neither the template's 300 nor the 60 that three rows of 20 would need.
        Assert.Equal(160, list.Rect.Height);
    }

    [Fact]
    public void ADropdownReportsTheClickedOptionsPlaceAndSetsItsCaptionWithoutAValue()
    {
        DropdownEx dropdown = Dropdown<DropdownEx>();
        var reported = new List<int>();
        dropdown.onOptionSelecCB = reported.Add;
        ClickAt(new Vector2(640, 560));
        Transform content = dropdown.Transform.Find(Engine.UI.Dropdown.ListName + "/Viewport/Content")!;
        // The option objects follow the hidden item template.
        Transform green = content.GetChild(2);
        Assert.StartsWith("Item 1", green.SceneObject.Name);
        ClickAt(ScreenCentre(green));
        // The callback gets the option's place among the content's children, where the hidden
        // template is 0, red 1 and green 2. Value counts options from 0, so it is one lower for
        // the same click.
        Assert.Equal([2], reported);
        Assert.Equal(1, dropdown.Value);

        dropdown.SetCaptionText("pick one");
        Assert.Equal("pick one", dropdown.CaptionText!.Value);
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void AnInvisibleImageCatchesClicksAndDrawsNothing()
    {
        SceneObject button = Element("button");
        int clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Created after the button, so it lies in front of it and takes the click first.
        SceneObject cover = Rect("cover", Canvas.Transform, new Vector2(200, 200)).SceneObject;
        InvisibleImage image = cover.AddComponent<InvisibleImage>();
        ClickAt(Centre);
        Assert.Equal(0, clicks);
        image.RaycastTarget = false;
        ClickAt(Centre);
        Assert.Equal(1, clicks);

        // No mesh, whatever changes: the renderer holds no vertices for it.
        image.Color = Color.Red;
        ((RectTransform)cover.Transform).SizeDelta = new Vector2(300, 300);
        // Gives the changed colour and size a frame in which a mesh would be rebuilt.
        Step();
        Assert.Equal(0, image.CanvasRenderer.VertexCount);
    }

    /// <summary>
    /// Builds two toggles in one group, the first on, with a panel for each and "off" and "on"
    /// captions beneath them. Tab is handed no toggles or panels directly; it works them out from
    /// the two roots in the GameObjectList.
    /// </summary>
    private Tab TabBar(bool transparency, out Toggle[] toggles, out SceneObject[] panels)
    {
        var bar = new SceneObject("tabs", typeof(RectTransform));
        bar.Transform.SetParent(Canvas.Transform, false);
        RectTransform toggleRoot = Rect("toggles", bar.Transform, new Vector2(400, 60), new Vector2(0, 250));
        RectTransform panelRoot = Rect("panels", bar.Transform, new Vector2(400, 300));
        var group = toggleRoot.SceneObject.AddComponent<ToggleGroup>();
        toggles = new Toggle[2];
        panels = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            // The tabs sit at x -100 and 100, so the second is clicked at 640 + 100 and 360 + 250,
            // which is (740, 610).
            RectTransform t = Rect("tab" + i, toggleRoot, new Vector2(180, 60), new Vector2(-100 + 200 * i, 0));
            t.SceneObject.AddComponent<Image>();
            Toggle toggle = t.SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.IsOn = i == 0;
            Rect("off", t, new Vector2(180, 60)).SceneObject.AddComponent<Text>();
            Rect("on", t, new Vector2(180, 60)).SceneObject.AddComponent<Text>();
            toggles[i] = toggle;
            panels[i] = Rect("panel" + i, panelRoot, new Vector2(400, 300)).SceneObject;
            panels[i].AddComponent<Image>();
        }
        // Switched off until the list and the transparency flag are filled in, because Tab reads
        // them when it wakes. The toggles' root comes first in the list, the panels' root second.
        bar.SetActive(false);
        bar.AddComponent<GameObjectList>().GameObjectLst.AddRange([toggleRoot.SceneObject, panelRoot.SceneObject]);
        Tab tab = bar.AddComponent<Tab>();
        tab.usingTransparency = transparency;
        bar.SetActive(true);
        Step();
        return tab;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATabBarShowsThePanelOfTheClickedTabAndReportsItOnce(bool transparency)
    {
        Tab tab = TabBar(transparency, out Toggle[] toggles, out SceneObject[] panels);
        var reported = new List<SceneObject>();
        tab.TabClickCallBack += reported.Add;
        Assert.Equal(2, tab.toggleList.Count);
        Assert.Equal(panels, tab.panelList);

        ClickAt(new Vector2(740, 610));
        Assert.True(toggles[1].IsOn);
        // The click turns one toggle off and another on, yet one report arrives, for the tab that
        // came on.
        Assert.Equal([panels[1]], reported);
        // The on look's caption shows only while its toggle is on.
        Assert.True(toggles[1].Transform.Find("on")!.SceneObject.ActiveSelf);
        Assert.False(toggles[0].Transform.Find("on")!.SceneObject.ActiveSelf);
        if (transparency)
        {
            // In this mode the hidden panel stays active and is made fully transparent instead;
            // its raycasts are off so that it cannot catch clicks.
            Assert.True(panels[0].ActiveSelf);
            Assert.Equal((0f, false), (panels[0].GetComponent<CanvasGroup>()!.Alpha, panels[0].GetComponent<CanvasGroup>()!.BlocksRaycasts));
            Assert.Equal(1f, panels[1].GetComponent<CanvasGroup>()!.Alpha);
        }
        else
        {
            Assert.False(panels[0].ActiveSelf);
            Assert.True(panels[1].ActiveSelf);
        }
    }

    [Fact]
    public void RemovingAnUnknownTabIsLoggedAndChangesNothing()
    {
        Tab tab = TabBar(false, out Toggle[] toggles, out _);
        // A toggle that was never part of the bar, so looking it up gives a negative index.
        var stranger = Element("stranger").AddComponent<Toggle>();
        tab.RemoveTab(stranger);
        Assert.Contains("Tab :: RemoveTab(Toggle toggle) : (index < 0)", string.Join("\n", LogLines()));
        Assert.Equal(2, tab.toggleList.Count);
        tab.RemoveTab(toggles[0]);
        Assert.Equal([toggles[1]], tab.toggleList);
        // The panel goes together with its toggle, which keeps the two lists matched by index.
        Assert.Single(tab.panelList);
    }
}
