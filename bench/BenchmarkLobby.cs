using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client;
using Client.Demo;
using Engine;
using Engine.Content;
using Engine.UI;
using QxFrame;

namespace Bench;

/// <summary>
/// One headless frame of the demo's Lua lobby on its list section: the whole client (start scene, Lua VM, stage, status
/// overlay, music, debug panel switched off) with the 100,000-item list being dragged by the mouse, against the same
/// scene with the list hidden (the baseline). The list keeps a fixed set of cells and its script fills only the cells
/// that come into view, so the dragged frame should stay within 1.5 times the hidden one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class BenchmarkLobby
{
    private const float Step = 1f / 30f;

    private EnginePlayer? _player;
    private readonly ScriptedInput _input = new();
    private LobbyView _view = null!;
    private string _root = "";
    private int _frame;
    private bool _dragging;

    // One client per process: a second start-up in one process would find the first one's process-wide state, so both
    // sides share the set-up and each switches the scene to its own state on its first frame.
    [GlobalSetup]
    public void Setup()
    {
        Open();
        // The hidden side: no cell of the list is in the scene.
        Hide();
        for (int i = 0; i < 10; i++)
            _player!.StepFrame(Step);
        if (_view.ListTabs.List.InstantiateItems.Exists(c => c.SceneObject.ActiveInHierarchy))
            throw new InvalidOperationException("The hidden list still shows cells.");
        // The dragged side: the same scene, the list shown and moving under the mouse.
        ScrollRect scroll = _view.ListTabs.Scroll;
        StartDrag();
        float before = scroll.Content!.AnchoredPosition.Y;
        for (int i = 0; i < 40; i++)
            ListDragged();
        if (scroll.Content.AnchoredPosition.Y - before < 200)
            throw new InvalidOperationException("The drag does not move the list.");
        if (_view.ListTabs.List.InstantiateItems.Count != 24)
            throw new InvalidOperationException("The list holds " + _view.ListTabs.List.InstantiateItems.Count + " cells, not one page and two lines.");
        // The script filled the cells that came into view: the first active cell shows an item further down.
        RectTransform first = _view.ListTabs.List.InstantiateItems.Find(c => c.SceneObject.ActiveSelf)!;
        if (first.GetComponentInChildren<Text>()!.Value == "Item 1")
            throw new InvalidOperationException("The dragged list still shows its first item.");
    }

    private void Hide()
    {
        _input.MouseUp();
        _player!.StepFrame(Step);
        _view.ListTabs.SceneObject.SetActive(false);
        _dragging = false;
    }

    private void StartDrag()
    {
        _view.ListTabs.SceneObject.SetActive(true);
        _player!.StepFrame(Step);
        Rect area = LobbyWalk.ScreenRect(_view.ListTabs.Scroll.RectTransform);
        _input.MousePosition = area.Center - new Vector2(0, 150);
        _player.StepFrame(Step);
        _input.MouseDown();
        _player.StepFrame(Step);
        _input.MousePosition += new Vector2(0, 20);
        _player.StepFrame(Step);
        _frame = 0;
        _dragging = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player?.Dispose();
        _player = null;
        Application.ResetPaths();
        Resources.RootPath = null!;
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A frame of the lobby's list section with the list hidden.</summary>
    [Benchmark(Baseline = true)]
    public void ListHidden()
    {
        if (_dragging)
            Hide();
        _player!.StepFrame(Step);
    }

    /// <summary>A frame of the drag: the pointer moves 6 pixels, up for 40 frames, then down for 40.</summary>
    [Benchmark]
    public void ListDragged()
    {
        if (!_dragging)
            StartDrag();
        float dy = _frame++ / 40 % 2 == 0 ? 6f : -6f;
        _input.MousePosition += new Vector2(0, dy);
        _player!.StepFrame(Step);
    }

    // The client with its bundles built into a folder of its own, entered into the lobby's list section.
    private void Open()
    {
        string repo = RepoRoot();
        _root = Path.Combine(Path.GetTempPath(), "qxbench-lobby-" + Guid.NewGuid().ToString("N"));
        string streaming = Path.Combine(_root, "StreamingAssets");
        var built = new StringWriter();
        if (Client.ContentTool.ContentToolCommand.Run(["--source", Path.Combine(repo, "src", "Client", "Content"), "--output", streaming], built, built) != 0)
            throw new InvalidOperationException("The demo content did not build: " + built);
        foreach (string ini in Directory.GetFiles(Path.Combine(repo, "src", "Client", "Streaming"), "*.ini"))
            File.Copy(ini, Path.Combine(streaming, Path.GetFileName(ini)));
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Input = _input, Renderer = new CountingRenderer(), DataRoot = Path.Combine(_root, "data") });
        Application.StreamingAssetsPath = streaming;
        Resources.RootPath = Path.Combine(repo, "src", "Client", "Resources");
        var log = new List<string>();
        void Hook(string condition, string stack, LogType type) => log.Add(type + ": " + condition);
        Engine.Log.MessageReceived += Hook;
        SceneObject app = StartScene.Build();
        SystemManager manager = app.GetComponent<SystemManager>()!;
        bool shown = StepUntil(() => manager.GetStageName() == StartScene.FirstStage);
        Engine.Log.MessageReceived -= Hook;
        if (!shown)
            throw new InvalidOperationException("The first stage did not show:\n" + string.Join('\n', log));
        ((QxLua.LuaGameSystem)manager).ShowLuaStage("LobbyStage", false);
        if (!StepUntil(() => SceneObject.Find("Lobby")?.GetComponent<LobbyView>() is { Current.Length: > 0 }))
            throw new InvalidOperationException("The lobby did not show.");
        _view = SceneObject.Find("Lobby")!.GetComponent<LobbyView>()!;
        _view.Show("List");
        for (int i = 0; i < 60; i++)
            _player.StepFrame(Step);
        if (_view.ListTabs.List.Datas.Count != ListDemo.ItemCount)
            throw new InvalidOperationException("The script gave the list " + _view.ListTabs.List.Datas.Count + " items.");
    }

    // Start-up reads files and bundles on worker threads: frames run until they are in, for up to a minute.
    private bool StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(1))
                return false;
            _player!.StepFrame(Step);
        }
        return true;
    }

    private static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return d.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }
}
