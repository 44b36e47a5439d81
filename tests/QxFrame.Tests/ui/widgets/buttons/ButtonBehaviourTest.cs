/*
 * Drives four button components with a scripted pointer and checks what they look like and report
 * after a number of frames. Two helpers build the more involved buttons: ScaledButton for the
 * scaling tests and LatchingButton for the state button, whose events go into a shared journal
 * that the tests compare in order. Timing is expressed in steps, so a check placed just before and
 * one just after a deadline together pin down a delay. Components that read their fields when they
 * wake are set up on an inactive object, which is switched on last.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using QxAction;

namespace QxFrame.Tests;

/// <summary>The button behaviours pressed with scripted input: scaling, the latching state button, delayed interactability and the effect look.</summary>
public class ButtonBehaviourTest : PointerInputTest
{
    /// <summary>
    /// Filled by the listeners LatchingButton adds. The test framework makes a new instance of the
    /// class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Puts a QxActionBehaviour in the scene before any test body runs, so it is there when the
    /// buttons start their actions.
    /// </summary>
    public ButtonBehaviourTest() => new SceneObject("actions").AddComponent<QxActionBehaviour>();

    #region UIButtonScale

    /// <summary>
    /// The button starts at scale 2 and not 1, so a result of 1.8 shows a shrink relative to its
    /// own scale. Without a target the component is left to its default, which turns out to be the
    /// button itself.
    /// </summary>
    private UIButtonScale ScaledButton(SceneObject? target = null)
    {
        SceneObject button = Element("button");
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        UIButtonScale scale = button.AddComponent<UIButtonScale>()!;
        if (target is not null)
            scale.target = target.Transform;
        // The component's first frame runs with the target already set.
        Step();
        return scale;
    }

    [Fact]
    public void AButtonShrinksWhilePressedAndComesBackWithNoActionLeft()
    {
        UIButtonScale scale = ScaledButton();
        Assert.NotNull(scale.SceneObject.GetComponent<PointerDownUpListener>());
        MoveTo(Centre);
        Press();
        Step(3);
        // 2 times 0.9 is 1.8 in x and y, while z stays 1.
        Assert.Equal(new Vector3(1.8f, 1.8f, 1), scale.Transform.LocalScale);
        Assert.Equal(0, scale.Node.NumberOfRunningActions());
        Release();
        Step(3);
        Assert.Equal(new Vector3(2, 2, 1), scale.Transform.LocalScale);
        Assert.Equal(0, scale.Node.NumberOfRunningActions());
    }

    [Fact]
    public void AReleaseDuringTheShrinkWaitsForItBeforeScalingBack()
    {
        UIButtonScale scale = ScaledButton();
        MoveTo(Centre);
        // The raw input calls are used with a single step between them, so that the button comes
        // up while the shrink is still running.
        Input.MouseDown();
        Step();
        Input.MouseUp();
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Step();
            seen.Add(scale.Transform.LocalScale.X);
        }
        // The smallest scale seen must be the full 1.8. Had the release cut the shrink short, the
        // minimum would stay above that.
        Assert.Equal(1.8f, seen.Min(), 3);
        Assert.Equal(2f, seen[^1], 3);
        Assert.Equal(0, scale.Node.NumberOfRunningActions());
    }

    [Fact]
    public void ThePressedTargetIsWhatShrinks()
    {
        var icon = new SceneObject("icon", typeof(RectTransform));
        UIButtonScale scale = ScaledButton(icon);
        icon.Transform.SetParent(scale.Transform, false);
        // The icon gets this scale after the component's first frame. Shrinking to 0.5 times 0.9,
        // which is 0.45, and returning to 0.5 shows that the scale is not remembered from that
        // frame, when it was still 1.
        icon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        MoveTo(Centre);
        Press();
        Step(3);
        Assert.Equal(0.45f, icon.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector3(2, 2, 1), scale.Transform.LocalScale);
        Release();
        Step(3);
        Assert.Equal(0.5f, icon.Transform.LocalScale.X, 4);
    }

    #endregion

    #region StateButton

    /// <summary>
    /// Builds a state button whose image rests at 0, sinks to -10 under a press and sits at -20
    /// once latched. Its four events are written to the journal in the order they fire.
    /// </summary>
    private StateButton LatchingButton(bool disabled = false)
    {
        SceneObject root = Element("state");
        // Kept inactive until the image, the depths and the disabled flag are set, so the button
        // wakes with them in place.
        root.SetActive(false);
        SceneObject image = Element("image", root.Transform);
        StateButton button = root.AddComponent<StateButton>()!;
        button._btnImg = (RectTransform)image.Transform;
        (button._downPosY, button._downPosY2, button._downPosY3) = (-20, -10, -5);
        button._isDisable = disabled;
        button.OnDown.AddListener(() => _journal.Add("down"));
        button.OnUp.AddListener(() => _journal.Add("up"));
        button.OnClick.AddListener(() => _journal.Add("click"));
        button.OnLongPress.AddListener(latched => _journal.Add("long " + latched));
        root.SetActive(true);
        Step();
        return button;
    }

    private static float ImageY(StateButton b) => b._btnImg!.AnchoredPosition.Y;

    [Fact]
    public void APressSinksTheImageAndAReleaseOverTheButtonClicks()
    {
        StateButton button = LatchingButton();
        MoveTo(Centre);
        Press();
        // Six steps outlast the 0.15 s the image takes to sink.
        Step(6);
        Assert.Equal(-10, ImageY(button), 3);
        Assert.Equal(StateButton.State.Down, button.CurrentState);
        Release();
        Step(6);
        Assert.Equal(["down", "up", "click"], _journal);
        Assert.Equal(0, ImageY(button), 3);
        Assert.Equal(StateButton.State.Normal, button.CurrentState);
    }

    [Fact]
    public void AReleaseOutsideTheButtonIsNoClick()
    {
        LatchingButton();
        MoveTo(Centre);
        Press();
        Step(6);
        // 300 pixels to the right is off the button; the release is still reported as "up", but no
        // "click" follows.
        MoveTo(Centre + new Vector2(300, 0));
        Release();
        Assert.Equal(["down", "up"], _journal);
    }

    [Fact]
    public void AReleaseWhileTheImageSinksRunsWhenItIsDown()
    {
        StateButton button = LatchingButton();
        MoveTo(Centre);
        Press();
        Release();
        // The release has already happened, yet "up" is held back until the image has finished
        // sinking.
        Assert.Equal(["down"], _journal);
        Step(6);
        Assert.Equal(["down", "up", "click"], _journal);
        Step(6);
        Assert.Equal(0, ImageY(button), 3);
        // No long press latches after that release.
        Step(90);
        Assert.Equal(StateButton.State.Normal, button.CurrentState);
    }

    [Fact]
    public void HoldingForTheLongPressTimeLatchesAndTheNextPressReleases()
    {
        StateButton button = LatchingButton();
        MoveTo(Centre);
        Press();
        Step(60); // 0.15 s sinking, then 2 s held
        Assert.Equal(["down"], _journal);
        // The 60 steps before fall short of the 2.15 s of sinking and holding, and these ten carry
        // the hold past it.
        Step(10);
        Assert.Equal(["down", "long True"], _journal);
        Assert.Equal(StateButton.State.Pressed, button.CurrentState);
        Assert.Equal(-20, ImageY(button));
        Release();
        Step(10);
        // Letting go of a latched button adds neither "up" nor "click", and the image stays at its
        // latched depth.
        Assert.Equal(["down", "long True"], _journal);
        Assert.Equal(-20, ImageY(button));

        // The second press starts the way up at once, but "long False" is expected after the image
        // has had time to rise. The whole cycle ends without an "up" or a "click".
        Press();
        Assert.Equal(StateButton.State.GoUp, button.CurrentState);
        Release();
        Step(6);
        Assert.Equal(["down", "long True", "long False"], _journal);
        Assert.Equal(StateButton.State.Normal, button.CurrentState);
        Assert.Equal(0, ImageY(button), 3);
    }

    [Fact]
    public void ADisabledButtonOnlyBumps()
    {
        StateButton button = LatchingButton(disabled: true);
        MoveTo(Centre);
        Press();
        Step(2);
        Assert.True(ImageY(button) < 0);
        Release();
        Step(6);
        Assert.Empty(_journal);
        Assert.Equal(0, ImageY(button), 3);

        // Now the button is disabled in the middle of a press. "down" has been sent, but the press
        // is dropped: the image returns to 0 without an "up", although the pointer is never
        // released.
        button.IsDisable = false;
        Press();
        Step(3);
        button.IsDisable = true;
        // Longer than the long-press time, so a hold that survived the disabling would show up in
        // the journal.
        Step(80);
        Assert.Equal(["down"], _journal);
        Assert.Equal(StateButton.State.Normal, button.CurrentState);
        Assert.Equal(0, ImageY(button), 3);
    }

    #endregion

    [Fact]
    public void SetButtonInteractableFlipsTheButtonAfterItsDelay()
    {
        SceneObject so = Element("delayed");
        Button button = so.AddComponent<Button>()!;
        // The object is switched off while the fields are set, so the one-second delay starts with
        // them when it is switched on again.
        so.SetActive(false);
        SetButtonInteractable set = so.AddComponent<SetButtonInteractable>()!;
        (set.target, set.delayTime, set.isToInteractive) = (button, 1f, true);
        so.SetActive(true);
        Step();
        // The test never turns the button off itself: the component holds it at the opposite value
        // until the delay has passed.
        Assert.False(button.Interactable);
        Step(28);
        Assert.False(button.Interactable);
        Step(3);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// Runs with and without a pressed sprite on the button, because a missing one must come back
    /// as missing and not as the effect's sprite.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEffectSwapsTheSpritesAndPutsTheButtonsOwnBack(bool buttonHasPressedSprite)
    {
        Sprite Make() => Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        Sprite own = Make(), ownPressed = Make(), highlighted = Make(), effectNormal = Make(), effectPressed = Make();
        SceneObject so = Element("effect button");
        Image image = so.GetComponent<Image>()!;
        image.Sprite = own;
        Button button = so.AddComponent<Button>()!;
        button.TargetGraphic = image;
        button.SpriteState = new SpriteState { HighlightedSprite = highlighted, PressedSprite = buttonHasPressedSprite ? ownPressed : null, SelectedSprite = own };
        var glow = new SceneObject("glow");
        glow.SetActive(false);
        UIButtonEffect effect = so.AddComponent<UIButtonEffect>()!;
        (effect.EffectGameObj, effect.ImgNormal, effect.ImgPressed) = (glow, effectNormal, effectPressed);
        SpriteState before = button.SpriteState;

        effect.Active = true;
        // Switching on twice must not save the effect's sprites as the button's own, or switching
        // off would put effectNormal back instead of own.
        effect.Active = true;
        Assert.Equal(effectNormal, image.Sprite);
        // The highlighted sprite is kept, the pressed one replaced, and the selected one is empty
        // while the effect is on.
        Assert.Equal(new SpriteState { HighlightedSprite = highlighted, PressedSprite = effectPressed }, button.SpriteState);
        Assert.True(glow.ActiveSelf);
        IUIStateEffect asEffect = effect;
        Assert.True(asEffect.Active);

        effect.Active = false;
        Assert.Equal(own, image.Sprite);
        // The whole sprite state is compared, so the selected sprite has to return as well.
        Assert.Equal(before, button.SpriteState);
        Assert.False(glow.ActiveSelf);
    }
}
