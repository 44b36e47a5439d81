using Client.Demo;
using Engine;
using QxFrame;

namespace Client;

/// <summary>
/// The start scene, built in code: the application object with the game's application component, its game context
/// (the "UIList" and "PopList" canvases, for the tips and the system dialogs), the event system, the debug panel that F1
/// switches (<see cref="DebugPanel"/>), the splash that enters the game, and what the window shows while nothing else does.
/// </summary>
public static class StartScene
{
    /// <summary>The Lua class of the first stage the game enters ("DemoStage.lua" of the scripts).</summary>
    public const string FirstStage = "DemoStage";

    /// <summary>Builds the start scene; the game then enters the Lua stage <paramref name="firstStage"/>.</summary>
    public static SceneObject Build(string firstStage = FirstStage)
    {
        QxFrameUtilStandIn.Register();
        DemoSwitches.RegisterForScripts();
        var app = new SceneObject("Application");
        EngineObject.DontDestroyOnLoad(app);
        // Filled in while inactive, so the creation hooks see the scene's values as they would in a loaded scene.
        app.SetActive(false);
        // The game's own canvases lie above every stage's: system dialogs, then the tips on top.
        SceneObject uiList = Canvas("UIList", app, 100);
        SceneObject popList = Canvas("PopList", app, 50);
        var eventSystem = new SceneObject("EventSystem");
        eventSystem.Transform.SetParent(app.Transform, false);
        eventSystem.AddComponent<Engine.EventSystems.EventSystem>();
        eventSystem.AddComponent<Engine.EventSystems.StandaloneInputModule>();
        GameContext context = app.AddComponent<GameContext>();
        context.UIList = uiList.Transform;
        context.PopList = popList.Transform;
        ClientApplication application = app.AddComponent<ClientApplication>();
        application.firstStage = firstStage;
        app.AddComponent<StatusOverlay>();
        app.AddComponent<DemoAudio>();
        Update.HotUpdate.Attach(app);
        app.SetActive(true);
        // After the application component made the system manager: F1 switches the debug panel.
        DebugPanel.Attach(app);
        Splash.Build();
        return app;
    }

    private static SceneObject Canvas(string name, SceneObject parent, int sortingOrder)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent.Transform, false);
        so.AddComponent<Engine.UI.Canvas>()!.SortingOrder = sortingOrder;
        so.AddComponent<QxPlugins.QxGraphicRaycaster>();
        return so;
    }
}

/// <summary>Shows the product name, the frame count and the frame rate in the corner of the window.</summary>
public sealed class StatusOverlay : Behaviour, IGuiHandler
{
    private readonly GuiStyle _title = new() { FontSize = 28, TextColor = new Color(0.95f, 0.8f, 0.3f) };
    private readonly GuiStyle _box = new() { FontSize = 16, Alignment = TextAnchor.MiddleLeft, Background = new Color(0.05f, 0.05f, 0.08f, 0.8f) };
    private float _fps;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
            _fps = _fps <= 0 ? 1f / dt : _fps * 0.9f + 0.1f / dt;
    }

    public void OnGui()
    {
        Gui.Label(new Rect(24, 20, 600, 40), Application.ProductName, _title);
        Gui.Box(new Rect(24, 64, 320, 30), $"frame {Time.FrameCount}   {_fps:0} fps", _box);
    }
}
