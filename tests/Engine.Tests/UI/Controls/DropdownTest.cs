/*
 * Builds a complete drop-down by hand and tests it through clicks and its public properties.
 * MakeDropdown assembles the caption, the template and its single item, attaches the component,
 * records value changes in a list and steps one frame. It also sets the field that the Caption and
 * List helpers read, so it has to run before they are used. Clicking the control creates the list
 * under the drop-down and a blocker under the canvas. Closing removes the blocker at once, while
 * the list fades out first, so tests step several frames before expecting it to be gone.
 */
using System.Numerics;
using Engine.Content;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;
using Text = Engine.UI.Text;

namespace Engine.Tests.UI.Controls;

/// <summary>
/// A 200 × 30 drop-down at the screen's centre with a caption text and image and the usual template below it: a scroll
/// view 150 high whose content holds one item 20 high (a toggle with a label and an image).
/// </summary>
public class DropdownTest : ControlTest
{
    private Dropdown _dropdown = null!;
    private readonly List<int> _changes = new();

    /// <summary>
    /// Generic so that a test can put its own subclass on the same hierarchy. The position is
    /// relative to the canvas centre.
    /// </summary>
    private T MakeDropdown<T>(Vector2 position = default) where T : Dropdown
    {
        Image background = Add<Image>(Canvas, "dropdown", new Vector2(200, 30), position);
        Text caption = Add<Text>(background, "Label", new Vector2(150, 30));
        Image captionImage = Add<Image>(background, "Icon", new Vector2(20, 20), new Vector2(85, 0));

        RectTransform template = Add<Image>(background, "Template", Vector2.Zero).RectTransform;
        // Anchored along the bottom edge with a top pivot, the template takes the drop-down's
        // width and hangs down from there. The offset of 2 puts its top at 345 + 2 = 347 when the
        // drop-down is at the screen's centre.
        template.AnchorMin = Vector2.Zero;
        template.AnchorMax = new Vector2(1, 0);
        template.Pivot = new Vector2(0.5f, 1);
        template.SizeDelta = new Vector2(0, 150);
        template.AnchoredPosition = new Vector2(0, 2);
        ScrollRect scroll = template.SceneObject.AddComponent<ScrollRect>();
        RectTransform viewport = Add<RectMask2D>(template, "Viewport", Vector2.Zero).RectTransform;
        viewport.StretchToParent();
        RectTransform content = Rect(viewport, "Content", Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        // The content is 28 high around an item of 20, which leaves a margin of 4 above and below.
        // The opened list keeps these margins around its stack of items.
        content.SizeDelta = new Vector2(0, 28);
        Image item = Add<Image>(content, "Item", Vector2.Zero);
        item.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        item.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        item.RectTransform.SizeDelta = new Vector2(0, 20);
        Toggle toggle = item.SceneObject.AddComponent<Toggle>();
        Text itemLabel = Add<Text>(item, "Item Label", new Vector2(150, 20));
        Image itemImage = Add<Image>(item, "Item Image", new Vector2(16, 16));
        toggle.Graphic = Add<Image>(item, "Item Checkmark", new Vector2(10, 10));
        scroll.Content = content;
        scroll.Viewport = viewport;

        T dropdown = background.SceneObject.AddComponent<T>();
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.CaptionImage = captionImage;
        dropdown.ItemText = itemLabel;
        dropdown.ItemImage = itemImage;
        dropdown.OnValueChanged.AddListener(_changes.Add);
        _dropdown = dropdown;
        Step();
        return dropdown;
    }

    private string Caption => _dropdown.CaptionText!.Value;

    /// <summary>
    /// Null while no list exists. A closing list is still found here until its fade ends.
    /// </summary>
    private Transform? List => _dropdown.Transform.Find(Dropdown.ListName);

    /// <summary>
    /// Skips inactive children, because the template item stays in the content next to the copies
    /// made from it. Needs an open list.
    /// </summary>
    private Transform[] Items => List!.Find("Viewport/Content")!.Children.Where(c => c.SceneObject.ActiveSelf).ToArray();

    private static Vector2 ScreenCentre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre. On this
        // overlay canvas world units equal screen pixels, so the result can be passed to Click.
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void TheCaptionShowsTheSelectedOption()
    {
        MakeDropdown<Dropdown>();
        Assert.Equal("", Caption);
        _dropdown.AddOptions(["red", "green", "blue"]);
        Assert.Equal("red", Caption);
        _dropdown.Value = 2;
        Assert.Equal("blue", Caption);
        // Changes the value and the caption but raises no event, so no 1 appears in the recorded
        // changes.
        _dropdown.SetValueWithoutNotify(1);
        Assert.Equal("green", Caption);
        // The last of three options has index 2. The value was 1, so clamping 7 to 2 is a real
        // change and records the second 2.
        _dropdown.Value = 7; // clamped
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal([2, 2], _changes);
        _dropdown.Value = 9; // clamped to the value it has: no change, no event
        Assert.Equal([2, 2], _changes);

        // Assigning the options shows the value again; clearing goes back to 0.
        _dropdown.Options = [new Dropdown.OptionData("a"), new Dropdown.OptionData("b"), new Dropdown.OptionData("c")];
        // The value is still 2 and now points at the third new option.
        Assert.Equal("c", Caption);
        _dropdown.ClearOptions();
        Assert.Equal((0, ""), (_dropdown.Value, Caption));
        // Neither replacing nor clearing the options raised an event, even though clearing moved
        // the value from 2 to 0.
        Assert.Equal([2, 2], _changes);
    }

    [Fact]
    public void TheCaptionImageShowsOnlyForOptionsWithAnImage()
    {
        MakeDropdown<Dropdown>();
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        _dropdown.AddOptions([new Dropdown.OptionData("plain"), new Dropdown.OptionData("icon", sprite)]);
        // The first option has no sprite, so the image is switched off rather than left blank.
        Assert.False(_dropdown.CaptionImage!.Enabled);
        _dropdown.Value = 1;
        Assert.True(_dropdown.CaptionImage.Enabled);
        Assert.Same(sprite, _dropdown.CaptionImage.Sprite);
    }

    [Fact]
    public void AClickOpensTheListAsAChildWithAnItemPerOption()
    {
        MakeDropdown<Dropdown>();
        _dropdown.AddOptions(["red", "green", "blue"]);
        _dropdown.Value = 1;
        Click(640, 360);
        Assert.True(_dropdown.IsExpanded);
        Assert.NotNull(List);
        Transform[] items = Items;
        Assert.Equal(["Item 0: red", "Item 1: green", "Item 2: blue"], items.Select(i => i.SceneObject.Name));
        Assert.Equal(["red", "green", "blue"], items.Select(i => i.SceneObject.GetComponentInChildren<Text>()!.Value));
        // Only the toggle of the current value, 1, is on when the list opens.
        Assert.Equal([false, true, false], items.Select(i => i.SceneObject.GetComponent<Toggle>()!.IsOn));
        // Stacked from the top, 20 apart; the list shrank to its items.
        Assert.Equal(20f, ScreenCentre(items[0]).Y - ScreenCentre(items[1]).Y, 3);
        // The list's top is at 347; minus the margin of 4 and half an item, 10, that gives 333.
        Assert.Equal(new Vector2(640, 333), ScreenCentre(items[0])); // the list starts 2 below the drop-down's bottom, 4 above the item
        // Three items of 20 plus the two margins of 4 make 68, less than the template's 150.
        Assert.Equal(68f, ((RectTransform)List!).Rect.Height, 3);
        Assert.NotNull(Canvas.Transform.Find("Blocker"));
        Assert.False(_dropdown.Template!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ChoosingAnOptionSetsTheValueAndClosesTheList()
    {
        MakeDropdown<Dropdown>();
        _dropdown.AddOptions(["red", "green", "blue"]);
        Click(640, 360);
        Vector2 blue = ScreenCentre(Items[2]);
        // Five frames are about 0.167 s, longer than the 0.15 s fade.
        Step(5); // faded in
        Click(blue.X, blue.Y);
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal("blue", Caption);
        Assert.Equal([2], _changes);
        // Checked before stepping: the blocker goes with the choice itself and does not wait for
        // the fade.
        Assert.Null(Canvas.Transform.Find("Blocker"));
        Step(6); // fades out over 0.15 s, then goes
        Assert.Null(List);
        Assert.False(_dropdown.IsExpanded);
        // The selection returns to the drop-down, so it does not stay on an item that no longer
        // exists.
        Assert.Same(_dropdown.SceneObject, Events.CurrentSelectedObject);
    }

    [Fact]
    public void AClickOutsideClosesTheListWithoutChoosing()
    {
        MakeDropdown<Dropdown>();
        _dropdown.AddOptions(["red", "green"]);
        Click(640, 360);
        Step(5);
        // Far from both the drop-down and its list, so the click can only close the list.
        Click(1200, 700);
        Step(6);
        Assert.Null(List);
        Assert.Empty(_changes);
    }

    [Fact]
    public void AListThatWouldLeaveTheCanvasOpensUpwards()
    {
        // The drop-down spans 25 to 55 on the screen. Four items need 4 × 20 + 8 = 88 units, which
        // do not fit below it.
        MakeDropdown<Dropdown>(new Vector2(0, -320)); // 40 above the screen's bottom
        _dropdown.AddOptions(["a", "b", "c", "d"]);
        Click(640, 40);
        // Items stack downwards, so the last one is the lowest. If its centre is above the
        // drop-down's top edge at 55, the others are too.
        Assert.True(ScreenCentre(Items[3]).Y > 55);
    }

    /// <summary>Reports the index of a clicked option object among its parent's children, as option hooks do.</summary>
    private sealed class ReportingDropdown : Dropdown
    {
        public readonly List<DropdownItem> Created = new();
        public float ListHeight = 40;

        /// <summary>
        /// Keeps the item that the base class made and returns it unchanged, so the list is built
        /// as usual.
        /// </summary>
        protected override DropdownItem CreateItem(DropdownItem itemTemplate)
        {
            DropdownItem item = base.CreateItem(itemTemplate);
            Created.Add(item);
            return item;
        }

        public override void OnPointerClick(Engine.EventSystems.PointerEventData eventData)
        {
            // The base call must come first: it creates the list, which can then be found by name
            // in the same call. If nothing opened, the pattern below does not match and no size is
            // set.
            base.OnPointerClick(eventData);
            if (Transform.Find(ListName) is RectTransform list)
                list.SizeDelta = new Vector2(list.SizeDelta.X, ListHeight);
        }
    }

    [Fact]
    public void SubclassesHookOptionCreationAndTheClick()
    {
        ReportingDropdown d = MakeDropdown<ReportingDropdown>();
        d.AddOptions(["x", "y", "z"]);
        Click(640, 360);
        // The hook runs once per option.
        Assert.Equal(3, d.Created.Count);
        // The template item has index 0 and option 0 has index 1, so option 1 has index 2.
        Assert.Equal(2, d.Created[1].Transform.GetSiblingIndex()); // after the inactive template item
        // The height set after the base call stays, in place of the 68 that three items would
        // give.
        Assert.Equal(40f, ((RectTransform)List!).SizeDelta.Y);
    }

    [Fact]
    public void ATemplateWithoutAnItemIsReportedAndNothingOpens()
    {
        // Built without MakeDropdown, since that always adds an item with a toggle. The _dropdown
        // field therefore stays unset, and the test uses its own variable.
        Image background = Add<Image>(Canvas, "dropdown", new Vector2(200, 30));
        RectTransform template = Rect(background, "Template", new Vector2(200, 100));
        Dropdown d = background.SceneObject.AddComponent<Dropdown>();
        d.Template = template;
        d.AddOptions(["a"]);
        Step();
        // Capturing starts just before the click, so the error has to come from the attempt to
        // open the list.
        using var log = new LogCapture();
        Click(640, 360);
        Assert.False(d.IsExpanded);
        // The message must name the object and say that a toggle is needed, so that the faulty
        // template can be found.
        Assert.Contains(log.OfType(LogType.Error), m => m.Contains("dropdown") && m.Contains("toggle"));
    }
}
