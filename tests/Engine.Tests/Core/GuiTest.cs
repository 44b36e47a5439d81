/*
 * Drives the immediate-mode GUI with scripted mouse and keyboard input and checks clicks, keyboard
 * focus and the commands drawn. Panel draws its controls on each GUI pass and stores what they
 * return. GuiTest queues input on its ScriptedInput, steps frames so the player consumes it, then
 * reads Panel's fields or the renderer's last command list.
 */
using System.Numerics;
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Core;

/// <summary>A panel of one button and two text fields, drawn every GUI pass.</summary>
public sealed class Panel : Behaviour, IGuiHandler
{
    public int Clicks;
    public string First = "ab";
    public string Second = "";

    public void OnGui()
    {
        // Button returns true in the one pass that sees the click completed, so the count rises by
        // one per click.
        if (Gui.Button(new Rect(0, 100, 150, 50), "Go"))
            Clicks++;
        // The field keeps no text of its own here: it is given the current string and returns the
        // edited one, which must be stored for the typing to last.
        First = Gui.TextField(new Rect(0, 200, 100, 30), First);
        Second = Gui.TextField(new Rect(200, 200, 100, 30), Second);
    }
}

public class GuiTest : HeadlessTest
{
    private readonly ScriptedInput _input;

    /// <summary>
    /// The chained constructor lets the same ScriptedInput go both to the base class and into
    /// _input; two separate ones would leave the tests steering an input the player does not read.
    /// </summary>
    public GuiTest() : this(new ScriptedInput()) { }

    private GuiTest(ScriptedInput input) : base(input) => _input = input;

    // The GUI counts from the upper left, the mouse from the lower left.
    private void PointAt(float x, float guiY) => _input.MousePosition = new Vector2(x, Screen.Height - guiY);

    /// <summary>
    /// A frame is stepped after the press and another after the release, so the GUI sees them as
    /// two events.
    /// </summary>
    private void Click(float x, float guiY)
    {
        PointAt(x, guiY);
        _input.MouseDown();
        Step();
        _input.MouseUp();
        Step();
    }

    [Fact]
    public void AButtonCountsAReleaseOverItOnceAndIsDrawnAsABox()
    {
        Panel panel = new SceneObject("Panel").AddComponent<Panel>();
        // The button covers x 0 to 150 and y 100 to 150, so (75, 125) is its centre.
        Click(75, 125);
        Assert.Equal(1, panel.Clicks);
        Step();
        Assert.Equal(1, panel.Clicks);
        Click(75, 160); // below it
        Click(160, 125); // right of it
        Assert.Equal(1, panel.Clicks);

        // Commands come in drawing order: index 0 is the button, index 1 the first text field.
        GuiCommand button = ((RecordingRenderer)Player.Renderer).LastGui[0];
        Assert.Equal(("Button", "Go"), (button.Kind, button.Text));
        Assert.True(button.Style.Background.A > 0);
    }

    [Fact]
    public void TheFieldClickedTakesTheTypingUntilAClickElsewhere()
    {
        Panel panel = new SceneObject("Panel").AddComponent<Panel>();
        _input.Type("x");
        Step();
        Assert.Equal("ab", panel.First); // no field has the keyboard yet

        Click(50, 215);
        // Starting from "ab", the c and d are appended, the backspace character removes the d,
        // then é is added, giving "abcé". The line break leaves no trace in the field.
        _input.Type("cd\bé\n");
        Step();
        Assert.Equal("abcé", panel.First);
        Assert.Equal("", panel.Second);
        _input.Tap(KeyCode.Backspace);
        Step();
        Assert.Equal("abc", panel.First);
        Assert.Equal("abc", ((RecordingRenderer)Player.Renderer).LastGui[1].Text);

        Click(250, 215);
        _input.Type("z");
        Step();
        Assert.Equal(("abc", "z"), (panel.First, panel.Second));

        // This point lies outside all three controls, so the click takes the keyboard away from
        // the second field.
        Click(600, 600);
        _input.Type("q");
        Step();
        Assert.Equal(("abc", "z"), (panel.First, panel.Second));
    }
}
