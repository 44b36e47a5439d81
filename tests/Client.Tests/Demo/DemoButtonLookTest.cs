/*
 * Puts one button on a canvas in a headless scene and leads a scripted mouse through rest, hover,
 * press, release and leaving. After each change ten frames pass, so the colour and the scale have
 * time to settle before they are read.
 */
using System.Numerics;
using Client.Demo;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Tests.Shared;

namespace Client.Tests.Demo;

public class DemoButtonLookTest : HeadlessTest
{
    /// <summary>
    /// Static because it is handed to the base constructor, where no instance field can be used
    /// yet; the test then drives the same object.
    /// </summary>
    private static readonly ScriptedInput s_input = new();

    public DemoButtonLookTest() : base(s_input)
    {
    }

    [Fact]
    public void AButtonBrightensUnderThePointerDarkensAndShrinksWhilePressedAndKeepsNoHighlightAfterTheClick()
    {
        // The framework's actions, which the press scale runs on, as the client's start scene has them.
        new SceneObject("actions").AddComponent<QxAction.QxActionBehaviour>();
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var so = new SceneObject("Button", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, false);
        so.RectTransform!.SizeDelta = new Vector2(200, 60);
        Image image = so.AddComponent<Image>();
        image.Color = new Color(0.26f, 0.42f, 0.7f);
        Button button = so.AddComponent<Button>();
        button.TargetGraphic = image;
        so.AddComponent<DemoButtonLook>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The state's tint is read from the canvas renderer, apart from the image's own colour: 1
        // leaves the colour as it is, and a hover goes above 1.
        float Tint() => image.CanvasRenderer.GetColor().R;
        // Well clear of the button, which covers x 540 to 740 and y 330 to 390 around its middle.
        s_input.MousePosition = new Vector2(20, 20);
        Step(10);
        Assert.Equal(1f, Tint(), 0.01f);

        s_input.MousePosition = new Vector2(640, 360); // the middle of the button
        Step(10);
        Assert.True(Tint() > 1.1f, "no visible hover: tint " + Tint());

        s_input.MouseDown();
        Step(10);
        Assert.True(Tint() < 0.72f, "no visible press: tint " + Tint());
        Assert.Equal(0.9f, so.Transform.LocalScale.X, 0.01f);

        s_input.MouseUp();
        Step(10);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, so.Transform.LocalScale.X, 0.01f);
        // The pointer leaves before the tint is read, so a value other than 1 would come from the
        // click and not from hovering.
        s_input.MousePosition = new Vector2(20, 20);
        Step(10);
        Assert.Equal(1f, Tint(), 0.01f); // a click leaves no highlight behind
    }
}
