using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Demo;

/// <summary>
/// Walks the demo with scripted input: from the first stage into the lobby, then through every section (pop-ups,
/// confirm dialog, request, list drag and tabs, rich-text link, dice, carousel, actions, coins, music) and the debug
/// panel. <c>QxClient --walk</c> runs it (again and again, from the lobby on, until the frames run out); a test runs it
/// once and takes a picture at each stage.
/// </summary>
public sealed class LobbyWalk : Behaviour
{
    /// <summary>A stage of the walk: its name and the screen rectangle (pixels, origin at the lower left) it changes.</summary>
    public readonly record struct Stage(int Index, string Name, Rect Region);

    private IEnumerator? _run;

    /// <summary>The input the walk writes; the player must read it.</summary>
    public ScriptedInput? Input;

    /// <summary>Start the walk again from the lobby once it has ended.</summary>
    public bool Loop;

    /// <summary>When set, a screenshot of each stage is saved here ("NN-name.png").</summary>
    public string? ShotFolder;

    /// <summary>
    /// Shows the first stage, each lobby section and what its button opens, saving a picture of each into
    /// <see cref="ShotFolder"/>, then quits the application (<c>QxClient --shots DIR</c>).
    /// </summary>
    public bool Tour;

    /// <summary>The stages reached so far.</summary>
    public List<Stage> Reached { get; } = new();

    /// <summary>Times the walk went to its end.</summary>
    public int Rounds { get; private set; }

    /// <summary>When above 0, the application quits once the walk has gone to its end this many times.</summary>
    public int QuitAfterRounds;

    /// <summary>Adds a walk driven by <paramref name="input"/> to a new object.</summary>
    public static LobbyWalk Start(ScriptedInput input, bool loop, string? shotFolder)
    {
        var so = new SceneObject("LobbyWalk");
        EngineObject.DontDestroyOnLoad(so);
        LobbyWalk walk = so.AddComponent<LobbyWalk>();
        walk.Input = input;
        walk.Loop = loop;
        walk.ShotFolder = shotFolder;
        return walk;
    }

    /// <summary>Adds a tour (<see cref="Tour"/>) driven by <paramref name="input"/> that saves its pictures into <paramref name="shotFolder"/>.</summary>
    public static LobbyWalk StartTour(ScriptedInput input, string shotFolder)
    {
        LobbyWalk walk = Start(input, loop: false, shotFolder);
        walk.Tour = true;
        return walk;
    }

    protected override void Update()
    {
        if (Input is null)
            return;
        _run ??= Walk();
        if (!_run.MoveNext())
        {
            Rounds++;
            Engine.Log.Info("LobbyWalk: round " + Rounds + " done");
            if (Rounds == QuitAfterRounds)
                Application.Quit(0);
            _run = Loop ? Round() : null;
            if (!Loop)
                Input = null;
        }
    }

    private IEnumerator Walk()
    {
        // The first stage, then its button into the lobby.
        while (SceneObject.Find("LobbyButton") is null)
            yield return null;
        // The splash fades out.
        for (int i = 0; i < 60; i++)
            yield return null;
        if (Tour)
        {
            foreach (object? step in Reach("first stage", 0, null))
                yield return step;
        }
        foreach (object? step in Click("LobbyButton"))
            yield return step;
        while (SceneObject.Find("Lobby")?.GetComponent<LobbyView>() is not { Current.Length: > 0 })
            yield return null;
        if (Tour)
        {
            foreach (object? step in TourRound())
                yield return step;
            Application.Quit(0);
            yield break;
        }
        foreach (object? step in Reach("lobby", 20, "Content"))
            yield return step;
        IEnumerator round = Round();
        while (round.MoveNext())
            yield return round.Current;
    }

    private IEnumerator Round()
    {
        LobbyView view = SceneObject.Find("Lobby")!.GetComponent<LobbyView>()!;
        IEnumerable Do(IEnumerable clicks, string stage, int frames, string? region)
        {
            foreach (object? s in clicks)
                yield return s;
            foreach (object? s in Reach(stage, frames, region))
                yield return s;
        }

        IEnumerable[] steps =
        [
            // The lobby opens on the pop-ups' section; later rounds come back to it.
            view.Current == "Popups" ? Wait(0) : Do(Click("NavPopups"), "popups section", 5, "Content"),
            Do(Click("ActionPopups"), "first pop-up", 30, null),
            // A press outside the top pop-up closes it; the queue then opens the next.
            Do(ClickAt(130, 690), "second pop-up", 30, null),
            Do(ClickAt(130, 690), "pop-ups closed", 30, null),
            Do(Click("NavConfirm"), "confirm section", 5, "Content"),
            Do(Click("ActionConfirm"), "confirm dialog", 30, null),
            Do(Click("confirm"), "confirmed", 20, "TopBar"),
            Do(Click("NavRequest"), "request section", 5, "Content"),
            Do(Click("ActionRequest"), "waiting for the answer", 20, null),
            Do(Wait(90), "request answered", 5, "Content"),
            Do(Click("NavList"), "list section", 5, "Content"),
            Do(Drag("list", 420), "list dragged", 30, "list"),
            Do(Click("tab About"), "about tab", 10, "Content"),
            Do(Click("tab List"), "list tab", 10, "Content"),
            Do(Click("NavRichText"), "rich text", 10, "Content"),
            Do(ClickLink(view), "link to the dice", 10, "Content"),
            Do(Click("ActionDice"), "dice thrown", 150, "Content"),
            Do(Click("NavCarousel"), "carousel", 10, "Content"),
            Do(Click("ActionCarousel"), "carousel turned", 40, "Content"),
            Do(Click("NavActions"), "actions section", 10, "Content"),
            Do(Click("ActionActions"), "actions played", 90, "Content"),
            Do(Click("NavCoins"), "coin pusher", 10, "Content"),
            Do(Taps(6), "coins dropped", 60, "Content"),
            Do(Click("MusicButton"), "music switched", 5, "TopBar"),
            Do(Key(KeyCode.F1), "debug canvas", 10, null),
            // F1 brings the panel up open; a tap on its corner closes it, the next opens it again.
            Do(ClickAt(1230, 50), "debug panel closed", 10, null),
            Do(Then(ClickAt(1230, 50), Then(Wait(10), ClickAt(24 + 150 * 2 + 70, 680))), "inspector", 10, null),
            Do(Then(Wait(70), Key(KeyCode.F1)), "debug canvas closed", 10, null),
            Do(Click("MusicButton"), "music back on", 5, "TopBar"),
        ];
        foreach (IEnumerable step in steps)
            foreach (object? s in step)
                yield return s;
    }

    // Each section as a user finds it, and what its button opens over it.
    private IEnumerable TourRound()
    {
        var opens = new Dictionary<string, (string Button, string Name, int Frames)>(StringComparer.Ordinal)
        {
            ["Popups"] = ("ActionPopups", "pop-up", 30),
            ["Confirm"] = ("ActionConfirm", "confirm dialog", 30),
            ["Request"] = ("ActionRequest", "request waiting", 4),
        };
        foreach (string section in LobbyView.Sections)
        {
            foreach (object? s in Click("Nav" + section))
                yield return s;
            foreach (object? s in Reach("lobby " + section, 20, null))
                yield return s;
            if (section == "Coins")
            {
                foreach (object? s in Then(Taps(6), Reach("lobby coins dropped", 45, null)))
                    yield return s;
            }
            if (!opens.TryGetValue(section, out var open))
                continue;
            foreach (object? s in Click(open.Button))
                yield return s;
            foreach (object? s in Reach("lobby " + open.Name, open.Frames, null))
                yield return s;
            if (section == "Request")
            {
                // The answer comes with a tip, by the clock however fast the frames run.
                while (QxFrame.Waiting.HasWaiting())
                    yield return null;
                foreach (object? s in Then(Reach("lobby request answered", 5, null), Wait(80)))
                    yield return s;
                continue;
            }
            // Escape closes what opened.
            foreach (object? s in Then(Key(KeyCode.Escape), Wait(40)))
                yield return s;
            if (section == "Popups")
            {
                foreach (object? s in Then(Key(KeyCode.Escape), Wait(40)))
                    yield return s;
            }
        }
        foreach (object? s in Then(Key(KeyCode.F1), Wait(40)))
            yield return s;
        foreach (object? s in Reach("debug canvas", 0, null))
            yield return s;
        foreach (object? s in Key(KeyCode.F1))
            yield return s;
    }

    private static IEnumerable Then(IEnumerable first, IEnumerable second)
    {
        foreach (object? s in first)
            yield return s;
        foreach (object? s in second)
            yield return s;
    }

    private static IEnumerable Wait(int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
    }

    /// <summary>Waits <paramref name="frames"/> frames, then records the stage and saves its picture.</summary>
    private IEnumerable Reach(string name, int frames, string? region)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
        Rect area = new(0, 0, Screen.Width, Screen.Height);
        if (region is not null && SceneObject.Find(region) is { Transform: RectTransform rt })
            area = ScreenRect(rt);
        var stage = new Stage(Reached.Count, name, area);
        Reached.Add(stage);
        if (ShotFolder is not null)
            ScreenCapture.CaptureScreenshot(Path.Combine(ShotFolder, stage.Index.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "-" + name.Replace(' ', '-') + ".png"));
        yield return null;
    }

    /// <summary>The screen rectangle of a UI object of an overlay canvas.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var corners = new Vector2[4];
        RectTransformUtility.GetScreenCorners(rt, null, corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private IEnumerable Click(string name)
    {
        SceneObject? target = null;
        for (int i = 0; i < 120 && target is null; i++)
        {
            target = SceneObject.Find(name);
            if (target is null)
                yield return null;
        }
        if (target?.Transform is not RectTransform rt)
        {
            Engine.Log.Warning("LobbyWalk: nothing to click named " + name);
            yield break;
        }
        foreach (object? s in Press(ScreenRect(rt).Center))
            yield return s;
    }

    /// <summary>A click at <paramref name="x"/>, <paramref name="y"/> counted from the top left of the window.</summary>
    private IEnumerable ClickAt(float x, float y) => Press(new Vector2(x, Screen.Height - y));

    private IEnumerable Press(Vector2 at)
    {
        Input!.MousePosition = at;
        yield return null;
        Input.MouseDown();
        yield return null;
        Input.MouseUp();
        yield return null;
    }

    private IEnumerable Taps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            foreach (object? s in ClickAt(500 + 60 * i, 400))
                yield return s;
            foreach (object? s in Wait(8))
                yield return s;
        }
    }

    private IEnumerable Key(KeyCode key)
    {
        Input!.Tap(key);
        yield return null;
    }

    /// <summary>Drags the middle of <paramref name="name"/> upwards by <paramref name="pixels"/> in 20 frames.</summary>
    private IEnumerable Drag(string name, float pixels)
    {
        if (SceneObject.Find(name)?.Transform is not RectTransform rt)
            yield break;
        Vector2 from = ScreenRect(rt).Center - new Vector2(0, pixels / 2);
        Input!.MousePosition = from;
        yield return null;
        Input.MouseDown();
        yield return null;
        for (int i = 1; i <= 20; i++)
        {
            Input.MousePosition = from + new Vector2(0, pixels * i / 20);
            yield return null;
        }
        Input.MouseUp();
        yield return null;
    }

    // The first link of the rich text: its first box is in the text's own space, about its pivot.
    private IEnumerable ClickLink(LobbyView view)
    {
        if (view.Rich.Links.Count == 0 || view.Rich.Links[0].rectList.Count == 0)
        {
            Engine.Log.Warning("LobbyWalk: the rich text has no link");
            yield break;
        }
        Rect box = view.Rich.Links[0].rectList[0];
        var rt = (RectTransform)view.Rich.Transform;
        Rect text = ScreenRect(rt);
        var pivot = new Vector2(text.X + rt.Pivot.X * text.Width, text.Y + rt.Pivot.Y * text.Height);
        foreach (object? s in Press(pivot + box.Center))
            yield return s;
    }
}
