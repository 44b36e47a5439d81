/*
 * Drives a button through simulated pointer and keyboard input and checks its clicks, its colour
 * tint and its sprite swapping. The base class supplies the event system, the canvas and the input
 * helpers; the constructor adds the button and a listener that counts clicks. Because the button
 * is centred on a 1280 × 720 screen, (640, 360) hits it and (100, 100) misses it. Tints fade over
 * several frames, so tests step far enough for the fade to end before they compare colours.
 */
using System.Numerics;
using Engine.Content;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI.Controls;

/// <summary>A 200 × 80 button at the screen's centre, its own graphic as the target.</summary>
public class ButtonTest : ControlTest
{
    private readonly Button _button;
    private int _clicks;

    public ButtonTest()
    {
        _button = MakeControl<Button>("button", new Vector2(200, 80));
        _button.OnClick.AddListener(() => _clicks++);
        Step();
    }

    /// <summary>
    /// The tint is read from the renderer, where the transition applies it, not from the graphic's
    /// own colour.
    /// </summary>
    private Color Tint => _button.TargetGraphic!.CanvasRenderer.GetColor();

    [Fact]
    public void TheTargetGraphicDefaultsToTheGraphicOnTheObject() =>
        Assert.Same(_button.SceneObject.GetComponent<Graphic>(), _button.TargetGraphic);

    [Fact]
    public void ColourTintFollowsHoverPressSelectionAndDisabling()
    {
        ColorBlock colors = _button.Colors;
        colors.HighlightedColor = new Color(0.9f, 0.9f, 0.5f);
        colors.PressedColor = new Color(1f, 0f, 0f);
        colors.SelectedColor = new Color(0f, 0f, 1f);
        colors.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        colors.ColorMultiplier = 1f;
        _button.Colors = colors;
        Assert.Equal(Color.White, Tint);

        MoveTo(640, 360);
        // Four frames of 1/30 s are about 0.133 s, just past the end of the fade.
        Step(4); // the fade takes 0.1 s
        Assert.Equal(colors.HighlightedColor, Tint);
        Press();
        Step(4);
        Assert.Equal(colors.PressedColor, Tint);
        Release(); // the press selected the button
        Step(4);
        Assert.Equal(colors.SelectedColor, Tint);
        Assert.Same(_button.SceneObject, Events.CurrentSelectedObject);

        _button.Interactable = false;
        Step(4);
        Assert.Equal(colors.DisabledColor, Tint);
        // Disabling the button also gives up the selection it got from the press.
        Assert.Null(Events.CurrentSelectedObject);
    }

    [Fact]
    public void TheFadeTakesTheFadeDurationInUnscaledTime()
    {
        ColorBlock colors = _button.Colors;
        colors.PressedColor = new Color(0f, 0f, 0f);
        colors.FadeDuration = 0.2f;
        _button.Colors = colors;
        // With scaled time stopped, a fade that used it would never advance.
        Time.TimeScale = 0f;
        MoveTo(640, 360);
        Input.MouseDown();
        // This frame handles the press and starts the fade, so the next three are the ones that
        // count towards it.
        Step();
        Step(3); // 0.1 s into the fade from the highlighted colour
        // 0.1 s of 0.2 s is about halfway from a light colour to black. The wide range leaves room
        // for the exact starting colour.
        Assert.InRange(Tint.R, 0.3f, 0.7f);
        // Seven frames make about 0.233 s, beyond the 0.2 s fade.
        Step(4);
        Assert.Equal(colors.PressedColor, Tint);
    }

    [Fact]
    public void ThePressedColourCanBeReplaced()
    {
        ColorBlock colors = _button.Colors;
        colors.PressedColor = new Color(0.3f, 0.3f, 0.3f, 1f);
        colors.ColorMultiplier = 2f;
        _button.Colors = colors;
        MoveTo(640, 360);
        Press();
        Step(4);
        // Alpha is multiplied as well and not clamped: 1 × 2 gives 2.
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 2f), Tint); // colour × multiplier
    }

    [Fact]
    public void AClickIsAPressAndReleaseOverTheButton()
    {
        Click(640, 360);
        Assert.Equal(1, _clicks);
        // Released elsewhere: no click.
        MoveTo(640, 360);
        Press();
        // The button spans 540 to 740 across and 320 to 400 upwards, so this point is well
        // outside.
        MoveTo(100, 100);
        Release();
        Assert.Equal(1, _clicks);
        // Only the left button clicks.
        MoveTo(640, 360);
        Input.MouseDown(1);
        Step();
        Input.MouseUp(1);
        Step();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ANonInteractableButtonDoesNotClick()
    {
        _button.Interactable = false;
        Click(640, 360);
        Assert.Equal(0, _clicks);
        // The button's own flag is restored first, so that only the group can block the next
        // click.
        _button.Interactable = true;
        var group = _button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(640, 360);
        Assert.Equal(0, _clicks);
        // The group's state must also reach the tint, once the fade has run out.
        Step(4);
        Assert.Equal(_button.Colors.DisabledColor, Tint);
        group.Interactable = true;
        Click(640, 360);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void SubmittingTheSelectedButtonClicksIt()
    {
        _button.Select();
        Input.Tap(KeyCode.Return);
        Step();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void SpriteSwapShowsTheStatesSpriteOverTheImagesOwn()
    {
        Image image = Add<Image>(Canvas, "swap", new Vector2(100, 40), new Vector2(0, 200));
        Button b = image.SceneObject.AddComponent<Button>();
        // Makes a new sprite per call, so that Assert.Same can tell the states apart.
        Sprite Make() => Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var states = new SpriteState { HighlightedSprite = Make(), PressedSprite = Make(), DisabledSprite = Make() };
        b.Transition = Selectable.TransitionKind.SpriteSwap;
        b.SpriteState = states;
        Assert.Same(image, b.Image);
        // The image sits 200 above the centre: 360 + 200 = 560.
        MoveTo(640, 560);
        Assert.Same(states.HighlightedSprite, image.OverrideSprite);
        Press();
        Assert.Same(states.PressedSprite, image.OverrideSprite);
        Release(); // selected: no sprite for it, the image's own shows
        Assert.Null(image.OverrideSprite);
        // No step follows, since a sprite swap takes effect at once, without a fade.
        b.Interactable = false;
        Assert.Same(states.DisabledSprite, image.OverrideSprite);
        Assert.Equal(Color.White, image.CanvasRenderer.GetColor()); // no tint
    }

    [Fact]
    public void ADragInAScrollViewScrollsInsteadOfClicking()
    {
        // The button sits in a scroll view: dragging from it moves the list and the button gets no click.
        ScrollRect scroll = MakeControl<ScrollRect>("scroll", new Vector2(300, 400), new Vector2(0, 300));
        var content = new SceneObject("content").AddComponent<RectTransform>();
        content.SetParent(scroll.Transform, false);
        content.SizeDelta = new Vector2(300, 1000);
        scroll.Content = content;
        // Without inertia the content stays where the release leaves it, which keeps the final
        // position exact.
        scroll.Inertia = false;
        Button row = MakeControl<Button>("row", new Vector2(200, 50), default, content);
        int rowClicks = 0;
        row.OnClick.AddListener(() => rowClicks++);
        Step();
        Vector2 onRow = new(640, 660);
        // A plain click first proves that the row can be clicked, so the unchanged count after the
        // drag means something.
        Click(onRow.X, onRow.Y);
        Assert.Equal(1, rowClicks);

        MoveTo(onRow.X, onRow.Y);
        Press();
        // Three moves of 20 each. The first one starts the drag and the other two scroll the
        // content by 40 in all.
        DragTo(onRow.X, onRow.Y - 60, 3);
        Release();
        Assert.Equal(1, rowClicks);
        Assert.Equal(-40f, content.AnchoredPosition.Y, 3); // the drag began 20 below the press
    }
}
