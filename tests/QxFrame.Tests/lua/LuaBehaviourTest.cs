/*
 * Runs scripted Lua classes on real scene objects, frame by frame, and checks what reached Lua. A
 * test starts Lua with StartProbes, attaches a class with LuaBehaviourClassTool.SuperLuaBehaviour,
 * advances the engine with Step and reads a global Lua table in which the scripts recorded their
 * calls. The theory over Rows covers the notifiers one event at a time; the remaining tests cover
 * attaching, errors, update order, object events and lookup helpers. The last class runs two
 * engines in succession to check that no frame state carries over.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.EventSystems;
using Engine.Lua;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using LuaFramework;
using QxPlugins.ScriptBinding;

namespace QxFrame.Tests;

/// <summary>
/// Lua behaviours on scene objects: the engine's events reach the Lua class's functions through the binder and the
/// notifiers, attaching at run time aligns the notifiers, and errors are reported as the proxy promises.
/// </summary>
public class LuaBehaviourTest : LuaTest
{
    /// <summary>
    /// The same instance is handed to the base class, so changes a test makes here are what the
    /// running engine reads as input.
    /// </summary>
    private readonly ScriptedInput _input;

    /// <summary>
    /// The test runner needs a public constructor without parameters. It chains to the private one
    /// so that a single ScriptedInput can go both to the base class and to the field.
    /// </summary>
    public LuaBehaviourTest() : this(new ScriptedInput())
    {
    }

    private LuaBehaviourTest(ScriptedInput input) : base(input) => _input = input;

    // Every event of the class from Awake on, recorded as "Name(arg,arg)"; host objects as their type's full name.
    private static string ProbeScript(string className, IEnumerable<string> events) => $$"""
        local LuaBehaviour = require "LuaBehaviour"
        local Probe = LuaBehaviour.class("{{className}}")
        probe_log = probe_log or {}
        local function describe(v)
          if type(v) == "userdata" then
            local ok, t = pcall(host.typeof, v)
            return ok and tostring(t) or "userdata"
          end
          return tostring(v)
        end
        local names = { {{string.Join(", ", events.Select(e => "\"" + e + "\""))}} }
        for _, n in ipairs(names) do
          Probe[n] = function(self, ...)
            local parts = {}
            for i = 1, select("#", ...) do parts[i] = describe((select(i, ...))) end
            probe_log[#probe_log + 1] = n .. "(" .. table.concat(parts, ",") .. ")"
          end
        end
        LuaBehaviour.handles(Probe, unpack(names))
        return Probe
        """;

    /// <summary>
    /// nil and initLuaBehaviour are left out. LuaBehaviour.class already puts its own function
    /// under initLuaBehaviour, as the Counted script further down shows by wrapping it, and a
    /// recorder in its place would displace that function.
    /// </summary>
    private static readonly string[] AllEvents = Enum.GetNames<LuaClassFunc>().Where(n => n is not ("nil" or "initLuaBehaviour")).ToArray();

    /// <summary>
    /// Call this before attaching a class: it starts the manager and installs the proxy creator
    /// before Lua starts. Probe.lua is included in each case, and further scripts are appended as
    /// file name and source.
    /// </summary>
    private LuaState StartProbes(params (string Name, string Source)[] more)
    {
        StartManager<NoShaderManager>();
        QxLuaConfig.InstallProxyCreator();
        return StartLua([("Probe.lua", ProbeScript("Probe", AllEvents)), .. more]);
    }

    /// <summary>
    /// Joining an empty table gives an empty string, and RemoveEmptyEntries turns that into an
    /// empty array instead of an array with one blank entry. Entries are split at semicolons, so a
    /// recorded argument must not contain one.
    /// </summary>
    private static string[] ProbeLog(LuaState lua) =>
        ((string?)lua.DoString("return table.concat(probe_log, ';')")[0] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Replacing the table works for behaviours that already exist, because the recorders look up
    /// the global probe_log on each call and do not hold the old table.
    /// </summary>
    private static void ClearLog(LuaState lua) => lua.DoString("probe_log = {}");

    /// <summary>
    /// One case of the notifier theory. Setup runs before the Lua class is attached, Raise after
    /// the log was cleared, and Expected is the beginning of the log line that Raise must produce.
    /// </summary>
    public sealed record Row(string Notifier, Action<LuaBehaviourTest, SceneObject>? Setup, Action<LuaBehaviourTest, SceneObject> Raise, string Expected)
    {
        /// <summary>
        /// Gives each case a readable name in the test list, which matters because several rows
        /// share a notifier.
        /// </summary>
        public override string ToString() => Notifier + " " + Expected;
    }

    /// <summary>
    /// The camera carries the MainCamera tag and looks at the probe from the given position; the
    /// mouse and render rows place it at z = -10, with the probe left at its starting position.
    /// </summary>
    private static Camera MainCamera(Vector3 at)
    {
        var so = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        so.Transform.Position = at;
        Camera cam = so.AddComponent<Camera>()!;
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        return cam;
    }

    private static Canvas OverlayCanvas()
    {
        var so = new SceneObject("Canvas", typeof(RectTransform));
        Canvas canvas = so.AddComponent<Canvas>()!;
        so.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// The object must have been created with a RectTransform, or the cast fails. Anchored at the
    /// middle of the canvas with a size of 200 by 200, it reaches 100 to each side, so the drag
    /// row's 60 units to the right stay within it.
    /// </summary>
    private static RectTransform UiChild(SceneObject go, Canvas canvas)
    {
        go.Transform.SetParent(canvas.Transform, false);
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200, 200);
        return rect;
    }

    /// <summary>
    /// Whatever must not happen too early belongs in Raise, since events fired during Setup,
    /// attaching or the frame after it are cleared from the log. The LateUpdate row ends in the
    /// middle of a number because only the first digits of the frame time are compared.
    /// </summary>
    public static TheoryData<Row> Rows() =>
    [
        new Row("UpdateNotifier", null, (t, go) => t.Step(), "Update()"),
        new Row("FixedUpdateNotifier", null, (t, go) => t.Step(), "FixedUpdate()"),
        new Row("LateUpdateNotifier", null, (t, go) => t.Step(), "LateUpdate(0.03"),
        new Row("AnimationEventNotifier", AddClipEvents, PlayClipEvents, "OnKeyFrameI(5)"),
        new Row("AnimationEventNotifier", AddClipEvents, PlayClipEvents, "OnKeyFrameS(hello)"),
        new Row("AnimatorEventNotifiler", null, (t, go) =>
        {
            // The animator is added in Raise because its default state is entered within the first
            // frames; added in Setup, that entry could be over before the log is cleared.
            AddAnimator(t, go);
            t.Step(2);
        }, "OnAnimatorStateEnter(QxPlugins.ScriptBinding.AnimatorEventDispatcher," + Animator.StringToHash("Idle") + ",2)"),
        new Row("AnimatorEventNotifiler", AddAnimator, (t, go) =>
        {
            // Idle has to be running before Play switches to Run, or there would be nothing to
            // leave. The expected exit hash is that of "Base.Idle", layer included, while the
            // enter row expects the hash of "Idle" alone.
            t.Step(2);
            go.GetComponent<Animator>()!.Play("Run");
            t.Step(2);
        }, "OnAnimatorStateExit(QxPlugins.ScriptBinding.AnimatorEventDispatcher," + Animator.StringToHash("Base.Idle") + ")"),
        new Row("AnimatorNotifier", AddAnimator, (t, go) => t.Step(2), "OnAnimatorMove()"),
        new Row("AnimatorNotifier", AddAnimator, (t, go) => t.Step(2), "OnAnimatorIK(0)"),
        new Row("PointerEventNotifier", (t, go) =>
        {
            UiChild(go, OverlayCanvas());
            go.AddComponent<Image>();
            MakeEventSystem();
        }, (t, go) => t.Click(new Vector2(640, 360)), "OnPointerClick(Engine.EventSystems.PointerEventData)"),
        new Row("DragEventNotifier", (t, go) =>
        {
            UiChild(go, OverlayCanvas());
            go.AddComponent<Image>();
            MakeEventSystem();
        }, (t, go) => t.Drag(new Vector2(640, 360), new Vector2(60, 0)), "OnBeginDrag(Engine.EventSystems.PointerEventData)"),
        new Row("BaseEventNotifier", (t, go) => MakeEventSystem(), (t, go) =>
        {
            // Selecting the object here and not in Setup places OnSelect after the clearing of the
            // log.
            EventSystem.Current!.SetSelectedObject(go);
            t.Step();
        }, "OnSelect(Engine.EventSystems.BaseEventData)"),
        new Row("AxisEventNotifier", (t, go) => MakeEventSystem(), (t, go) =>
        {
            // The object must be selected first, because the move event goes to the current
            // selection. The OnSelect this also logs does no harm, since one matching line is
            // enough.
            EventSystem.Current!.SetSelectedObject(go);
            t._input.KeyDown(KeyCode.RightArrow);
            t.Step();
            t._input.KeyUp(KeyCode.RightArrow);
            t.Step();
        }, "OnMove(Engine.EventSystems.AxisEventData)"),
        new Row("CollisionNotifier", (t, go) =>
        {
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            // The box starts above the floor and falls onto it. With about 0.03 seconds a frame,
            // as the LateUpdate row shows, 45 frames give it some 1.35 seconds to land.
            go.Transform.Position = new Vector3(0, 3, 0);
            new SceneObject("floor").AddComponent<BoxCollider>()!.Size = new Vector3(10, 1, 10);
        }, (t, go) => t.Step(45), "OnCollisionEnter(Engine.Physics.Collision)"),
        new Row("TriggerNotifier", (t, go) =>
        {
            // Here the probe is the trigger and stays put, and the ball with the rigid body falls
            // into it, so the expected argument is the ball's collider.
            go.AddComponent<BoxCollider>()!.IsTrigger = true;
            var ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        }, (t, go) => t.Step(30), "OnTriggerEnter(Engine.Physics.SphereCollider)"),
        new Row("Collision2DNotifier", (t, go) =>
        {
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<Rigidbody2D>();
            go.Transform.Position = new Vector3(0, 3, 0);
            new SceneObject("floor").AddComponent<BoxCollider2D>()!.Size = new Vector2(10, 1);
        }, (t, go) => t.Step(45), "OnCollisionEnter2D(Engine.Physics.Collision2D)"),
        new Row("Trigger2DNotifier", (t, go) =>
        {
            go.AddComponent<BoxCollider2D>()!.IsTrigger = true;
            var ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<CircleCollider2D>();
            ball.AddComponent<Rigidbody2D>();
        }, (t, go) => t.Step(30), "OnTriggerEnter2D(Engine.Physics.CircleCollider2D)"),
        new Row("MouseNotifiler", (t, go) =>
        {
            MainCamera(new Vector3(0, 0, -10));
            go.AddComponent<BoxCollider>();
        }, (t, go) => t.Click(new Vector2(640, 360)), "OnMouseUpAsButton()"),
        new Row("RenderNotifier", (t, go) =>
        {
            MainCamera(new Vector3(0, 0, -10));
            go.AddComponent<MeshFilter>()!.SharedMesh = BuiltinMeshes.Cube;
            go.AddComponent<MeshRenderer>()!.SharedMaterial = BuiltinMaterials.Default;
        }, (t, go) => t.Step(2), "OnWillRenderObject()"),
        new Row("VisibleNotifier", (t, go) =>
        {
            MainCamera(new Vector3(0, 0, -10));
            go.AddComponent<MeshFilter>()!.SharedMesh = BuiltinMeshes.Cube;
            MeshRenderer renderer = go.AddComponent<MeshRenderer>()!;
            renderer.SharedMaterial = BuiltinMaterials.Default;
            // Disabled during Setup, the renderer cannot become visible before the log is cleared.
            // Enabling it in Raise makes the change happen at the right time.
            renderer.Enabled = false;
        }, (t, go) =>
        {
            go.GetComponent<MeshRenderer>()!.Enabled = true;
            t.Step(2);
        }, "OnBecameVisible()"),
        new Row("ApplicationNotifier", null, (t, go) => t.Player.SetFocus(false), "OnApplicationFocus(false)"),
        new Row("ApplicationNotifier", null, (t, go) => t.Player.SetPaused(true), "OnApplicationPause(true)"),
        new Row("TransformChangedNotifier", null, (t, go) => new SceneObject("child").Transform.SetParent(go.Transform), "OnTransformChildrenChanged()"),
        new Row("TransformChangedNotifier", null, (t, go) => go.Transform.SetParent(new SceneObject("parent").Transform), "OnTransformParentChanged()"),
        new Row("UIBehaviourNotifier", (t, go) => UiChild(go, OverlayCanvas()), (t, go) =>
        {
            ((RectTransform)go.Transform).SizeDelta = new Vector2(300, 120);
            t.Step();
        }, "OnRectTransformDimensionsChange()"),
        new Row("UIBehaviourNotifier", (t, go) => UiChild(go, OverlayCanvas()), (t, go) =>
        {
            // The group is added to the canvas above the probe, so the row also shows that a
            // change in a parent reaches the child's Lua function.
            go.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>()!.Alpha = 0.5f;
            t.Step();
        }, "OnCanvasGroupChanged()"),
        new Row("LevelLoadNotifier", null, (t, go) => t.LoadProbeScene(), "OnSceneLoaded()"),
    ];

    /// <summary>
    /// Two events lie at 0.05 seconds, which six frames of about 0.03 seconds pass; the one at 0.5
    /// seconds lies beyond them.
    /// </summary>
    private static void AddClipEvents(LuaBehaviourTest t, SceneObject go)
    {
        var clip = new AnimationClip("events");
        clip.AddEvent(AnimationEvent.WithInt(0.05f, "OnKeyFrameI", 5));
        clip.AddEvent(AnimationEvent.WithString(0.05f, "OnKeyFrameS", "hello"));
        clip.AddEvent(new AnimationEvent(0.5f, "End"));
        Engine.Animation.Animation anim = go.AddComponent<Engine.Animation.Animation>()!;
        // The clip must not start by itself, or its events could fire before the log is cleared.
        // PlayClipEvents starts it explicitly.
        anim.PlayAutomatically = false;
        anim.AddClip(clip, "events");
    }

    private static void PlayClipEvents(LuaBehaviourTest t, SceneObject go)
    {
        go.GetComponent<Engine.Animation.Animation>()!.Play("events");
        t.Step(6);
    }

    /// <summary>
    /// Builds one layer with Idle as default state and Run as the state to switch to. The
    /// dispatcher sits on Idle only, so entering and leaving Idle are the transitions that reach
    /// Lua. The controller is assigned last, when its states are complete.
    /// </summary>
    private static void AddAnimator(LuaBehaviourTest t, SceneObject go)
    {
        var controller = new AnimatorController("probe");
        AnimatorLayer layer = controller.AddLayer("Base");
        // The OnAnimatorIK(0) row depends on this; the 0 is the index of this first layer.
        layer.IKPass = true;
        AnimatorState idle = layer.AddState("Idle");
        idle.Speed = 2;
        idle.AddBehaviour(new AnimatorEventDispatcher { action = "idle" });
        layer.AddState("Run");
        layer.DefaultState = "Idle";
        go.AddComponent<Animator>()!.Controller = controller;
    }

    /// <summary>
    /// Rows that use EventSystem.Current, and tests that click on UI, need this before they raise
    /// input.
    /// </summary>
    private static void MakeEventSystem()
    {
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }

    /// <summary>
    /// Position, press and release each get a frame of their own, so the engine sees three separate
    /// input states and not a press and release within one frame.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.MousePosition = at;
        Step();
        _input.MouseDown();
        Step();
        _input.MouseUp();
        Step();
    }

    private void Drag(Vector2 from, Vector2 delta)
    {
        _input.MousePosition = from;
        Step();
        _input.MouseDown();
        Step();
        for (int i = 1; i <= 10; i++)
        {
            // The way is split into ten equal moves, one per frame. For a delta of (60, 0) from x
            // = 640 the pointer visits 646, 652 and so on up to 700.
            _input.MousePosition = from + delta * i / 10;
            Step();
        }
        _input.MouseUp();
        Step();
    }

    /// <summary>
    /// Writes a scene source, builds it and loads the resulting bundle, which must happen before
    /// LoadScene can find "Probe" by name.
    /// </summary>
    private void LoadProbeScene()
    {
        string source = NewSource("scene");
        File.WriteAllText(Path.Combine(source, "Probe.scene.json"), "{ \"roots\": [ { \"name\": \"loaded\" } ] }");
        Build(source);
        AssetBundle? bundle = AssetBundle.LoadFromFile(Path.Combine(PackageFolder, "scene", "probe"));
        Assert.NotNull(bundle);
        // Additive loading keeps the scene objects already there, among them the probe whose
        // OnSceneLoaded is awaited.
        Assert.NotNull(SceneManager.LoadScene("Probe", LoadSceneMode.Additive));
        Step();
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachNotifierBringsItsEngineEventToTheLuaFunctionOfItsName(Row row)
    {
        LuaState lua = StartProbes();
        var go = new SceneObject("probe", typeof(RectTransform));
        row.Setup?.Invoke(this, go);
        ScriptBehaviourBinder binder = LuaBehaviourClassTool.SuperLuaBehaviour(go, "Probe")!;
        Assert.NotNull(binder);
        // The row names its notifier as text, so the type is looked up in the assembly of
        // EventNotifier. A misspelt name gives null here and fails on the next line.
        Type notifier = typeof(EventNotifier).Assembly.GetType("QxPlugins.ScriptBinding." + row.Notifier)!;
        Assert.Same(binder, ((EventNotifier)go.GetComponent(notifier)!).binder);
        // One frame lets Start and the other first events run, and clearing the log afterwards
        // leaves only what Raise causes.
        Step();
        ClearLog(lua);
        row.Raise(this, go);
        string[] log = ProbeLog(lua);
        // A prefix match on any line is enough, since the probe listens to nearly all events and
        // its log also holds per-frame calls. On failure the distinct lines are printed.
        Assert.True(log.Any(l => l.StartsWith(row.Expected, StringComparison.Ordinal)), row.Expected + " not in:\n" + string.Join('\n', log.Distinct()));
    }

    [Fact]
    public void AnObjectThatDeclaresOnlyPointerEventsGetsNoPerFrameCall()
    {
        LuaState lua = StartProbes(("PointerOnly.lua", ProbeScript("PointerOnly", ["OnPointerClick", "OnPointerDown"])));
        var go = new SceneObject("pointer", typeof(RectTransform));
        UiChild(go, OverlayCanvas());
        go.AddComponent<Image>();
        MakeEventSystem();
        ScriptBehaviourBinder binder = LuaBehaviourClassTool.SuperLuaBehaviour(go, "PointerOnly")!;
        // Two pointer events share one notifier, and no update notifier is added because the class
        // declares no such event.
        Assert.Equal([typeof(PointerEventNotifier)], go.GetComponents<EventNotifier>().Select(n => n.GetType()));
        Step(5);
        Click(new Vector2(640, 360));
        // The complete log is compared: the five idle frames before the click must have added
        // nothing, and the press comes before the click.
        Assert.Equal(["OnPointerDown(Engine.EventSystems.PointerEventData)", "OnPointerClick(Engine.EventSystems.PointerEventData)"], ProbeLog(lua));
        Assert.Same(binder, go.GetComponent<PointerEventNotifier>()!.binder);
    }

    [Fact]
    public void AttachingAtRunTimeAddsTheDeclaredNotifiersAndReplacingTheClassRemovesTheOthers()
    {
        LuaState lua = StartProbes(("Ticker.lua", ProbeScript("Ticker", ["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy", "OnDestroyed"])),
            ("PointerOnly.lua", ProbeScript("PointerOnly", ["OnPointerClick"])));
        var go = new SceneObject("ticker");
        ScriptBehaviourBinder ticker = LuaBehaviourClassTool.SuperLuaBehaviour(go, "Ticker")!;
        // Awake and OnEnable run inside the attaching call, before any frame. Start follows in the
        // first frame, ahead of Update.
        Assert.Equal(["Awake()", "OnEnable()"], ProbeLog(lua));
        // Of the seven declared events only Update brings a notifier; the others reach Lua without
        // one.
        Assert.Equal([typeof(UpdateNotifier)], go.GetComponents<EventNotifier>().Select(n => n.GetType()));
        Step();
        Assert.Equal(["Awake()", "OnEnable()", "Start()", "Update()"], ProbeLog(lua));
        // Attaching the same name again skips the creation step and enables once more.
        Assert.Same(ticker, LuaBehaviourClassTool.SuperLuaBehaviour(go, "Ticker"));
        Assert.Equal("OnEnable()", ProbeLog(lua)[^1]);

        var engineLog = new List<string>();
        void Hook(string condition, string stack, LogType type) => engineLog.Add(condition);
        Engine.Log.MessageReceived += Hook;
        ScriptBehaviourBinder pointer = LuaBehaviourClassTool.SuperLuaBehaviour(go, "PointerOnly")!;
        Engine.Log.MessageReceived -= Hook;
        Assert.NotSame(ticker, pointer);
        Assert.Contains("Destroy no used item:ticker (UpdateNotifier)", engineLog);
        Step();
        // The components are counted one frame after the second attach, when the UpdateNotifier is
        // gone.
        Assert.Equal([typeof(PointerEventNotifier)], go.GetComponents<EventNotifier>().Select(n => n.GetType()));
        ClearLog(lua);
        Step(3);
        Assert.DoesNotContain("Update()", ProbeLog(lua));

        EngineObject.Destroy(go);
        Step();
        // PointerOnly records nothing but OnPointerClick, so these three lines come from Ticker.
        // Its binder therefore stayed on the object after the second attach, although its notifier
        // had been removed.
        Assert.Equal(["OnDisable()", "OnDestroy()", "OnDestroyed()"], ProbeLog(lua));
    }

    [Theory]
    [InlineData("Awake", "Awake Error:")]
    [InlineData("Start", "Start Error:")]
    public void AnErrorInAwakeOrStartIsLoggedAndTheBehaviourStaysBound(string failing, string logged)
    {
        // Double braces insert the failing method's name, while single braces would be plain Lua
        // text. The global updates counts frames that still reach the instance after the error.
        LuaState lua = StartProbes(("Faulty.lua", $$"""
            local LuaBehaviour = require "LuaBehaviour"
            local Faulty = LuaBehaviour.class("Faulty")
            updates = 0
            function Faulty:{{failing}}() error("broken {{failing}}") end
            function Faulty:Update() updates = updates + 1 end
            LuaBehaviour.handles(Faulty, "{{failing}}", "Update")
            return Faulty
            """));
        var go = new SceneObject("faulty");
        ScriptBehaviourBinder binder = LuaBehaviourClassTool.SuperLuaBehaviour(go, "Faulty")!;
        Step(3);
        // The stage name and the Lua message must stand in the same log entry, so two unrelated
        // entries cannot satisfy the test.
        Assert.Contains(LogTexts(), l => l.Contains(logged + "", StringComparison.Ordinal) && l.Contains("broken " + failing, StringComparison.Ordinal));
        Assert.True(EngineObject.IsAlive(binder));
        Assert.IsType<LuaBehaviourProxy>(binder.proxy);
        // At least two of the three frames must have updated, which leaves room for one frame lost
        // to start-up. Lua numbers arrive as double.
        Assert.True((double)lua.DoString("return updates")[0]! >= 2);
    }

    [Fact]
    public void AnErrorInAnotherEventIsLoggedWithItsTracebackAndTheNextFrameRuns()
    {
        LuaState lua = StartProbes(("Flaky.lua", """
            local LuaBehaviour = require "LuaBehaviour"
            local Flaky = LuaBehaviour.class("Flaky")
            updates = 0
            local function explode() error("update failed") end
            function Flaky:Update()
              updates = updates + 1
              if updates == 1 then explode() end
            end
            LuaBehaviour.handles(Flaky, "Update")
            return Flaky
            """));
        var logged = new List<string>();
        // Condition and stack are joined so that the check finds the traceback in whichever of the
        // two it was logged.
        void Hook(string condition, string stack, LogType type) => logged.Add(condition + "\n" + stack);
        Engine.Log.MessageReceived += Hook;
        try
        {
            LuaBehaviourClassTool.SuperLuaBehaviour(new SceneObject("flaky"), "Flaky");
            Step(3);
        }
        finally
        {
            // The event is static, so a handler left behind after a failure would go on collecting
            // messages from later tests.
            Engine.Log.MessageReceived -= Hook;
        }
        // The counter is raised before the error is thrown, so the failing first frame counts as
        // well: three frames give 3.
        Assert.Equal(3.0, lua.DoString("return updates")[0]);
        string error = Assert.Single(logged, l => l.Contains("update failed", StringComparison.Ordinal));
        // The name of the local function is not part of the error message "update failed", so
        // finding it shows that the traceback was logged.
        Assert.Contains("explode", error);
    }

    /// <summary>Steps <paramref name="frames"/> frames of a behaviour whose Update runs every frame.</summary>
    internal void StepAnUpdatingBehaviour(int frames)
    {
        StartProbes(("Ticker.lua", """
            local LuaBehaviour = require "LuaBehaviour"
            local Ticker = LuaBehaviour.class("Ticker")
            function Ticker:Update() end
            LuaBehaviour.handles(Ticker, "Update")
            return Ticker
            """));
        LuaBehaviourClassTool.SuperLuaBehaviour(new SceneObject("ticker"), "Ticker");
        Step(frames);
    }

    // Each Update notes its object's name; a function in "act" under that name runs first (it may switch others off).
    private const string Walker = """
        local LuaBehaviour = require "LuaBehaviour"
        local Walker = LuaBehaviour.class("Walker")
        walked, act = {}, {}
        function Walker:Update()
          local name = self.gameObject.Name
          walked[#walked + 1] = name
          if act[name] then act[name](self) end
        end
        function Walker:LateUpdate(dt) walked[#walked + 1] = "late " .. self.gameObject.Name end
        LuaBehaviour.handles(Walker, "Update", "LateUpdate")
        return Walker
        """;

    /// <summary>
    /// Reads the walk and empties it, so each call returns only what ran since the one before. The
    /// result holds the names in the order their updates ran.
    /// </summary>
    private static string[] Walked(LuaState lua)
    {
        string[] walked = ((string?)lua.DoString("return table.concat(walked, ';')")[0] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        lua.DoString("walked = {}");
        return walked;
    }

    [Fact]
    public void LuaUpdatesRunInTheEnginesOrderAndFollowEnablingActivationAndDestructionWithinTheFrame()
    {
        LuaState lua = StartProbes(("Walker.lua", Walker));
        var objects = new List<SceneObject>();
        var binders = new List<ScriptBehaviourBinder>();
        foreach (string name in new[] { "a", "b", "c", "d", "e" })
        {
            var go = new SceneObject(name);
            if (name == "c")
                go.SetActive(false); // starts later than the objects made after it
            binders.Add(LuaBehaviourClassTool.SuperLuaBehaviour(go, "Walker")!);
            objects.Add(go);
        }
        Step();
        // The first frame contains start-up, so its entries are dropped and the order is judged on
        // the second frame.
        lua.DoString("walked = {}");
        Step();
        // The inactive c is missing, and the late updates begin only after the last Update of the
        // frame.
        Assert.Equal(["a", "b", "d", "e", "late a", "late b", "late d", "late e"], Walked(lua));

        objects[2].SetActive(true);
        Step();
        // Although c is enabled last, it takes its place between b and d. Position follows the
        // order in which the objects were set up, not the order in which they became active.
        Assert.Equal(["a", "b", "c", "d", "e"], Walked(lua).Where(w => !w.StartsWith("late")));

        // Within one frame: b switches d's binder off and destroys e before the walk gets there.
        lua["d_binder"] = binders[3];
        lua["e_object"] = objects[4];
        lua.DoString("""
            act.b = function()
              d_binder.Enabled = false
              Engine.EngineObject.DestroyImmediate(e_object)
              act.b = nil
            end
            """);
        // The function removes itself from act after one run, so later frames are not affected by
        // it.
        Step();
        // Switched off or destroyed before their turn, d and e miss both Update and LateUpdate in
        // this very frame.
        Assert.Equal(["a", "b", "c", "late a", "late b", "late c"], Walked(lua));

        // c turns d back on ahead of the walk, and deactivates a, whose turn is past: a waits for the next frame.
        lua["a_object"] = objects[0];
        lua.DoString("""
            act.c = function()
              d_binder.Enabled = true
              a_object:SetActive(false)
              act.c = nil
            end
            """);
        Step();
        // The Update of a had already run when c deactivated it, so "a" appears but "late a" does
        // not. Enabled before its turn, d gets both calls in the same frame.
        Assert.Equal(["a", "b", "c", "d", "late b", "late c", "late d"], Walked(lua));
        objects[0].SetActive(true);
        binders[1].Enabled = false;
        Step();
        // Reactivated, a returns to the front and not to the end, and b is skipped because its
        // binder is disabled while its object stays active.
        Assert.Equal(["a", "c", "d", "late a", "late c", "late d"], Walked(lua));
    }

    [Fact]
    public void AFailingUpdateIsLoggedWithItsTracebackEachFrameAndTheOthersRun()
    {
        LuaState lua = StartProbes(("Walker.lua", Walker));
        foreach (string name in new[] { "a", "b", "c" })
            LuaBehaviourClassTool.SuperLuaBehaviour(new SceneObject(name), "Walker");
        // Walker notes the name before it calls act, so b still shows up in the walk although its
        // Update then throws.
        lua.DoString("""
            local function explode() error("b broke") end
            act.b = function() explode() end
            """);
        Step();
        // Throws away the walk of the first frame. The hook is not attached yet, so that frame's
        // error is not counted either.
        Walked(lua);
        var logged = new List<string>();
        void Hook(string condition, string stack, LogType type) => logged.Add(condition + "\n" + stack);
        Engine.Log.MessageReceived += Hook;
        try
        {
            Step(3);
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
        }
        // Three frames of a, b, c make nine names in a row; c is present each time although b
        // threw just before it.
        Assert.Equal(Enumerable.Repeat<string[]>(["a", "b", "c"], 3).SelectMany(f => f), Walked(lua).Where(w => !w.StartsWith("late")));
        Assert.Equal(3, logged.Count(l => l.Contains("b broke", StringComparison.Ordinal)));
        // The total must also be three, so each failing frame logs one entry and nothing else is
        // logged beside it.
        Assert.Equal(3, logged.Count);
        Assert.All(logged.Where(l => l.Contains("b broke", StringComparison.Ordinal)), l =>
        {
            // The entry begins with the exception's type name, and "explode" is found only through
            // the traceback.
            Assert.StartsWith("Engine.Lua.LuaException: ", l);
            Assert.Contains("explode", l);
        });
    }

    [Fact]
    public void ObjectEventsOfTheBoundItemsReachTheirLuaFunctionsWithTheEventsValue()
    {
        // The keys under bindind_obj_events count from 0 while Lua lists count from 1, so [1]
        // belongs to the second binding, the slider. For the list binding one function serves each
        // button and receives the button that was clicked. The label's two entries name things
        // that are not events and are there for the error checks.
        LuaState lua = StartProbes(("Wired.lua", """
            local LuaBehaviour = require "LuaBehaviour"
            local Wired = LuaBehaviour.class("Wired")
            wired = {}
            local desc = Wired.description
            desc.bindings = {
              { "buttons", host.typeof(Engine.UI.Button), name = "Buttons", list = true },
              { "slider", host.typeof("Engine.UI.Slider"), name = "Slider" },
              { "toggle", host.typeof("Engine.UI.Toggle"), name = "Toggle" },
              { "label", host.typeof(Engine.UI.Text), name = "Label" },
            }
            desc.bindind_obj_events = {
              [0] = { OnClick = function(self, b) wired[#wired + 1] = "click " .. b.SceneObject.Name end },
              [1] = { OnValueChanged = function(self, s, v) wired[#wired + 1] = "slider " .. v end },
              [2] = { OnValueChanged = function(self, t, on) wired[#wired + 1] = "toggle " .. tostring(on) end },
              [3] = { Value = function() end, Nothing = function() end },
            }
            return Wired
            """));
        var go = new SceneObject("wired", typeof(RectTransform));
        var buttons = new SceneObject("Buttons", typeof(RectTransform));
        buttons.Transform.SetParent(go.Transform, false);
        var clicked = new List<Button>();
        foreach (string name in new[] { "first", "second" })
        {
            var b = new SceneObject(name, typeof(RectTransform));
            b.Transform.SetParent(buttons.Transform, false);
            clicked.Add(b.AddComponent<Button>()!);
        }
        var slider = new SceneObject("Slider", typeof(RectTransform));
        slider.Transform.SetParent(go.Transform, false);
        var toggle = new SceneObject("Toggle", typeof(RectTransform));
        toggle.Transform.SetParent(go.Transform, false);
        var label = new SceneObject("Label", typeof(RectTransform));
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<Text>();
        Slider s = slider.AddComponent<Slider>()!;
        Toggle t = toggle.AddComponent<Toggle>()!;
        var errors = new List<string>();
        void Hook(string condition, string stack, LogType type)
        {
            // Only errors are kept, so other messages during attaching do not matter.
            if (type == LogType.Error)
                errors.Add(condition);
        }
        Engine.Log.MessageReceived += Hook;
        try
        {
            // The bindings are resolved and the handlers connected during this call, so the
            // children and their components have to exist by now.
            LuaBehaviourClassTool.SuperLuaBehaviour(go, "Wired");
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
        }
        // The buttons are clicked in reverse order, so the names in the log show that each handler
        // got its own button and not the first one.
        clicked[1].OnClick.Invoke();
        clicked[0].OnClick.Invoke();
        // Setting the value from code raises the change event, which passes the new value on to
        // Lua as the third argument.
        s.Value = 0.25f;
        t.IsOn = true;
        Assert.Equal(["click second", "click first", "slider 0.25", "toggle true"],
            ((LuaTable)lua["wired"]!).ToArray().Cast<string>());
        // A text's Value is no event; Nothing is no member at all.
        Assert.Contains(errors, e => e.StartsWith("Event type not supported! field:Value target object:Label", StringComparison.Ordinal));
        // Both messages are compared only at their beginning. The binding errors did not stop the
        // attach, since the other three handlers worked.
        Assert.Contains(errors, e => e.StartsWith("Event property or field not find,property:Nothing object:Label", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneObjectUtilitiesFindChildrenAndTheLuaObjectsOfBinders()
    {
        LuaState lua = StartProbes(("Other.lua", ProbeScript("Other", ["Awake"])));
        var root = new SceneObject("root");
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(root.Transform, false);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(middle.Transform, false);
        // A bare name is found below the direct children as well, here two levels down; the
        // Transform overload is given a path with slashes.
        Assert.Same(leaf, GameObjectUtils.FindChildByName(root, "leaf"));
        Assert.Same(leaf.Transform, GameObjectUtils.FindChildByName(root.Transform, "middle/leaf"));
        Assert.Null(GameObjectUtils.FindChildByName(root, "nobody"));

        ScriptBehaviourBinder probe = LuaBehaviourClassTool.SuperLuaBehaviour(root, "Probe")!;
        LuaBehaviourClassTool.SuperLuaBehaviour(middle, "Other");
        // The search climbs from leaf and passes middle, whose binder carries the name Other,
        // before it finds Probe on the root.
        Assert.Same(probe, GameObjectUtils.GetScriptBehaviourBinderInParent(leaf, "Probe"));
        Assert.Null(GameObjectUtils.GetScriptBehaviourBinderInParent(leaf, "Missing"));
        Assert.Equal(((LuaBehaviourProxy)probe.proxy!).luaInstance, GameObjectUtils.GetObjectLuaObject(root));
        Assert.Equal("root:LuaBehaviourProxy", GameObjectUtils.GetObjectLuaProxy(root)!.ToString());
        Assert.False(GameObjectUtils.GetObjectLuaProxy(root)!.IsAssetObject());

        var proxy = (LuaBehaviourProxy)probe.proxy!;
        // The same invalid index is treated differently by the two getters: this one throws, the
        // next returns null.
        Assert.Throws<ArgumentOutOfRangeException>(() => proxy.GetBindObject(-1));
        Assert.Null(proxy.GetBindEngineObject(-1));
        EngineObject.DestroyImmediate(root);
        // After immediate destruction no frame is needed: the lookup on the destroyed object gives
        // null, and the proxy still held here reports itself as released.
        Assert.Null(GameObjectUtils.GetObjectLuaProxy(root));
        Assert.Equal("LuaBehaviourProxy(Released)", proxy.ToString());
        Assert.NotNull(lua);
    }

    [Fact]
    public void AStageOfAMissingLuaClassIsLoggedAndHasNoInstance()
    {
        StartProbes();
        var logged = new List<string>();
        void Hook(string condition, string stack, LogType type) => logged.Add(condition);
        Engine.Log.MessageReceived += Hook;
        var stage = new SceneObject("stage").AddComponent<QxLua.LuaBaseStage>()!;
        try
        {
            stage.BindLuaType("NoSuchStage");
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
        }
        // BindLuaType reports the missing class in the log and does not throw, which leaves the
        // stage alive without an instance.
        Assert.Contains("lua class[NoSuchStage] not find!", logged);
        Assert.Null(stage.LuaInstance);
    }

    [Fact]
    public void AnEarlyReadOfTheInstanceMakesItOnceAndTriggerPassesATableItself()
    {
        // The script wraps the existing init function to count its runs and still passes on
        // arguments and result. In Awake it registers a listener that stores the argument count
        // and the argument at index 1 in the global got.
        LuaState lua = StartProbes(("Counted.lua", """
            local LuaBehaviour = require "LuaBehaviour"
            local F = LuaFramework.LuaClassFunc
            local Counted = LuaBehaviour.class("Counted")
            inits = 0
            local init = Counted.description.behaviour_events[F.initLuaBehaviour]
            Counted.description.behaviour_events[F.initLuaBehaviour] = function(self, ...)
              inits = inits + 1
              return init(self, ...)
            end
            function Counted:Awake()
              self.proxy:listenEvent("ping", function(args) got = args.Length .. ":" .. tostring(args:Get(1)) end)
            end
            LuaBehaviour.handles(Counted, "Awake")
            return Counted
            """));
        var go = new SceneObject("counted");
        // While the object is inactive, adding the binder does not run Awake, so the instance can
        // be read before the normal start.
        go.SetActive(false);
        ScriptBehaviourBinder binder = go.AddComponent<ScriptBehaviourBinder>()!;
        binder.scriptName = "Counted";
        var proxy = (LuaBehaviourProxy)binder.proxy!;
        // This read creates the Lua instance. Activation must then use the same one, which the
        // counter of 1 confirms.
        Assert.NotNull(proxy.luaInstance);
        go.SetActive(true);
        Assert.Equal(1.0, lua["inits"]);
        Assert.True(proxy.awakened);

        lua.DoString("payload = { 1, 2 }");
        proxy.trigger("ping", lua["payload"]);
        // The table's values are the arguments, not a list holding the table.
        Assert.Equal("2:2", lua["got"]);
        EngineObject.DestroyImmediate(go);
        // The ping listener registered in Awake must go with its object, or the event centre would
        // still count one observer.
        Assert.Equal(0, QxLua.EventCenter.instance.ObserverCount);
    }
}

/// <summary>Lua behaviours of an engine made after another: the frames' batch starts anew whatever the last one left.</summary>
public sealed class LuaBehaviourAfterAnotherEngineTest
{
    // The last engine ends on a frame whose number the next one's first frames carry again.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryFrameOfTheNextEngineRunsItsLuaUpdates(int framesBefore)
    {
        // The block disposes the first engine before the second is created; a declaration without
        // a block would keep both alive to the end of the method.
        using (var before = new LuaBehaviourTest())
            before.StepAnUpdatingBehaviour(framesBefore);
        using var next = new LuaBehaviourTest();
        // That test steps three frames and expects exactly 3 updates, so one frame wrongly taken
        // as already run makes it fail. The values 1 to 3 let the first engine end on each of
        // those frame numbers.
        next.AnErrorInAnotherEventIsLoggedWithItsTracebackAndTheNextFrameRuns();
    }
}

