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
        StatusOverlay.Build(app.Transform);
        DemoFadeTransition.Build(app.Transform);
        app.AddComponent<DemoAudio>();
        Update.HotUpdate.Attach(app);
        app.SetActive(true);
        // After the application component made the system manager: F1 switches the debug panel, Escape goes back.
        DebugPanel.Attach(app);
        if (app.GetComponent<SystemManager>() is { } manager)
            DemoBackKey.Attach(manager);
        Splash.Build();
        return app;
    }

    private static SceneObject Canvas(string name, SceneObject parent, int sortingOrder)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent.Transform, false);
        so.AddComponent<Engine.UI.Canvas>()!.SortingOrder = sortingOrder;
        so.AddComponent<QxPlugins.QxGraphicRaycaster>();
        DemoScreenFit.Apply(so);
        return so;
    }
}

/// <summary>
/// Shows the product name, the frame count and the frame rate in the upper left corner, in the UI's font on a canvas of
/// its own that scales with the window, above the stages and below the splash and the debug panel.
/// </summary>
public sealed class StatusOverlay : Behaviour
{
    private Engine.UI.Text? _frames;
    private float _fps;

    /// <summary>Adds the overlay's canvas under <paramref name="parent"/>.</summary>
    public static StatusOverlay Build(Transform parent)
    {
        var root = new SceneObject("StatusOverlay", typeof(RectTransform));
        root.Transform.SetParent(parent, false);
        root.AddComponent<Engine.UI.Canvas>()!.SortingOrder = 150;
        DemoScreenFit.Apply(root);
        StatusOverlay overlay = root.AddComponent<StatusOverlay>();
        Label(root.Transform, "Title", new Rect(24, 20, 320, 40), Application.ProductName, 28, new Color(0.95f, 0.8f, 0.3f));
        var box = new SceneObject("FrameBox", typeof(RectTransform));
        box.Transform.SetParent(root.Transform, false);
        Place((RectTransform)box.Transform, new Rect(24, 64, 320, 30));
        Engine.UI.Image backing = box.AddComponent<Engine.UI.Image>()!;
        backing.Color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        backing.RaycastTarget = false;
        overlay._frames = Label(box.Transform, "Frames", new Rect(10, 0, 300, 30), "", 16, new Color(0.95f, 0.95f, 0.92f));
        return overlay;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
            _fps = _fps <= 0 ? 1f / dt : _fps * 0.9f + 0.1f / dt;
        if (_frames is not null)
            _frames.Value = $"frame {Time.FrameCount}   {_fps:0} fps";
    }

    private static Engine.UI.Text Label(Transform parent, string name, Rect at, string value, int size, Color colour)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, false);
        Place((RectTransform)so.Transform, at);
        Engine.UI.Text text = so.AddComponent<Engine.UI.Text>()!;
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        return text;
    }

    // A rectangle given from its parent's upper left corner, y downwards.
    private static void Place(RectTransform rt, Rect at)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new System.Numerics.Vector2(0, 1);
        rt.SizeDelta = new System.Numerics.Vector2(at.Width, at.Height);
        rt.AnchoredPosition = new System.Numerics.Vector2(at.X, -at.Y);
    }
}
