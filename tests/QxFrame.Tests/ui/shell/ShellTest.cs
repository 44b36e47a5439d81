using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>
/// A test of the UI shell on the client's demo content: the demo bundles built into this test's package, a system
/// manager brought up, an event system fed by scripted input, and a stage shown whose pop-up manager holds the pop-ups.
/// </summary>
public abstract class ShellTest : StageTestBase
{
    protected readonly ScriptedInput Input;

    protected ShellTest() : this(new ScriptedInput())
    {
    }

    private ShellTest(ScriptedInput input) : base(input) => Input = input;

    /// <summary>The demo pop-up: a 560 × 340 box in the middle of the screen.</summary>
    protected const string DemoPopup = "DemoPopup";

    /// <summary>The screen's centre.</summary>
    protected static readonly Vector2 Centre = new(640, 360);

    /// <summary>A point outside the demo pop-up's box.</summary>
    protected static readonly Vector2 Outside = new(60, 60);

    protected BaseStage Stage { get; private set; } = null!;

    protected PopManager Pops => Stage.PopMgr!;

    /// <summary>Builds the demo content, brings the system manager up and shows a stage.</summary>
    protected BaseStage StartStage()
    {
        BuildDemo();
        StartRunner();
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        SystemManager.showStage<BaseStage>("Shell", false, null);
        WaitForSwitches();
        Stage = (BaseStage)Runner.CurrentStage!;
        return Stage;
    }

    /// <summary>Gives the system manager's pop-up manager a root canvas of its own, as the client's game context does.</summary>
    protected PopManager StartSystemPops()
    {
        var root = new SceneObject("SystemPopList", typeof(RectTransform));
        root.AddComponent<Canvas>()!.SortingOrder = 20;
        root.AddComponent<QxPlugins.QxGraphicRaycaster>();
        PopManager pops = SystemManager.getInstance()!.PopManager!;
        pops.Initialize(root.Transform);
        return pops;
    }

    /// <summary>A demo pop-up shown on <paramref name="pops"/> (the stage's by default).</summary>
    protected PopLayout Popup(PopManager? pops = null, int priority = 0, bool mode = false, bool blur = false, string? name = null)
    {
        var layout = new PopLayout(QxFrame.UIBundles.Common, DemoPopup, name ?? "", mode, false)
        {
            priority = priority,
            isBlurBackGround = blur,
        };
        layout.show(pops ?? Pops);
        return layout;
    }

    protected void AwaitLoaded(params PopLayout[] layouts) =>
        Await(() => layouts.All(l => l.IsInited || l.IsDisposed), "a pop-up's content did not load");

    protected void ClickAt(Vector2 p)
    {
        Input.MousePosition = p;
        Step();
        Input.MouseDown();
        Step();
        Input.MouseUp();
        Step();
    }
}
