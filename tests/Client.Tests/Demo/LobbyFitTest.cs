/*
 * Each test starts a child process that clicks its way from the first stage into the lobby, shows
 * one section after another and measures what is on screen. Check looks at the buttons' rectangles
 * and CheckContrast at text against its background. Both add to a list of problems instead of
 * failing at once, so that one run reports every misfit. The fixed-size runs use a real window and
 * do both checks; the resize run is headless and looks at rectangles only.
 */
using System.Globalization;
using Client.Demo;
using Engine;
using Engine.UI;
using QxFrame.Tests;
using QxFrame.Item;
using QxPlugins;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>
/// The first stage and every lobby section fit windows of several sizes: every button inside, none on another, and
/// their captions, the list's cells and the links readable.
/// </summary>
public class LobbyFitTest
{
    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryButtonOfTheFirstStageAndTheLobbyIsInsideTheWindowAndApart(int width, int height)
    {
        // Checked before the child starts, so that too small a screen is reported as such and not
        // as misplaced buttons. An unknown screen size fails too.
        Assert.True(Engine.Platform.DesktopScreen.TryGetSize(out int screenWidth, out int screenHeight) && screenWidth >= width && screenHeight >= height,
            $"a {width}x{height} window needs a screen at least that large (tools/test's virtual screen is 1920x1080)");
        (int code, string output) = ChildProcess.Run(TimeSpan.FromMinutes(3), nameof(LobbyFitTest) + "." + nameof(CheckFit),
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
    }

    [Fact]
    public void AResizedWindowLaysTheLobbyOutAgain()
    {
        (int code, string output) = ChildProcess.Run(TimeSpan.FromMinutes(3), nameof(LobbyFitTest) + "." + nameof(CheckResize));
        Assert.True(code == 0, output);
    }

    // Headless, where a resize takes effect at once: the lobby entered at 1280x720, then the window changed under it.
    public static void CheckResize(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxresize-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInput();
        try
        {
            using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Input = input, DataRoot = root });
            StartScene.Build();
            // The bound counts frames, not time, and start-up also waits for the splash and the
            // cover; it only keeps a run that is stuck from going on for ever.
            Assert.True(player.StepUntil(() => SceneObject.Find("LobbyButton") is not null && SceneObject.Find("Splash") is null
                                               && SceneObject.Find("StageTransition")?.GetComponent<DemoFadeTransition>() is { Alpha: 0 }, 100_000), "the first stage did not show");
            input.MousePosition = LobbyWalk.ScreenRect((RectTransform)SceneObject.Find("LobbyButton")!.Transform).Center;
            player.StepFrame();
            input.MouseDown();
            player.StepFrame();
            // The release has no step of its own: the first frame that StepUntil runs delivers it
            // and completes the click.
            input.MouseUp();
            // The lobby object alone is not enough; a Current that is no longer empty tells that a
            // section is showing.
            Assert.True(player.StepUntil(() => SceneObject.Find("Lobby")?.GetComponent<LobbyView>() is { Current.Length: > 0 }, 100_000), "the lobby did not show");
            LobbyView view = SceneObject.Find("Lobby")!.GetComponent<LobbyView>()!;
            var problems = new List<string>();
            // The sizes go down and up in turn, from 1280x720 to 800x600, then 1920x1080 and so
            // on, so the layout has to shrink as well as grow. They cover 4:3, 16:9 and 16:10.
            foreach ((int w, int h) in new[] { (800, 600), (1920, 1080), (1024, 768), (1600, 1000) })
            {
                Screen.SetResolution(w, h, false);
                foreach (string section in new[] { "List", "Carousel", "Coins" })
                {
                    view.Show(section);
                    // Two frames let the section change and the layout that follows it settle
                    // before the rectangles are read.
                    player.StepFrame();
                    player.StepFrame();
                    Check($"{section} after a resize to {w}x{h}", w, h, problems);
                }
            }
            Assert.True(problems.Count == 0, string.Join('\n', problems));
        }
        finally
        {
            Application.ResetPaths();
            try
            {
                // The player was disposed on leaving the try block, before this runs. A folder
                // that is missing or cannot be removed raises an IOException, which is ignored so
                // that it does not hide the test's own result.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    public static void CheckFit(string[] args)
    {
        // Parsed with the invariant culture, as the parent wrote them.
        int width = int.Parse(args[0], CultureInfo.InvariantCulture), height = int.Parse(args[1], CultureInfo.InvariantCulture);
        string root = Path.Combine(Path.GetTempPath(), "qxfit-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInput();
        try
        {
            using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Width = width, Height = height, Resizable = false, Input = input, DataRoot = root, Title = "lobby fit test" });
            StartScene.Build();
            // The first stage shows once the splash and the stage transition's cover have gone (the cover takes touches).
            Assert.True(player.StepUntil(() => SceneObject.Find("LobbyButton") is not null && SceneObject.Find("Splash") is null
                                               && SceneObject.Find("StageTransition")?.GetComponent<DemoFadeTransition>() is { Alpha: 0 }, 3000), "the first stage did not show");
            player.StepFrame();
            var problems = new List<string>();
            Check("first stage", width, height, problems);
            CheckContrast("first stage", problems);

            input.MousePosition = LobbyWalk.ScreenRect((RectTransform)SceneObject.Find("LobbyButton")!.Transform).Center;
            player.StepFrame();
            input.MouseDown();
            player.StepFrame();
            input.MouseUp();
            Assert.True(player.StepUntil(() => SceneObject.Find("Lobby")?.GetComponent<LobbyView>() is { Current.Length: > 0 }, 3000), "the lobby did not show");
            LobbyView view = SceneObject.Find("Lobby")!.GetComponent<LobbyView>()!;
            // Goes through the view's own list of sections, so one added there is checked here
            // without a change.
            foreach (string section in LobbyView.Sections)
            {
                view.Show(section);
                player.StepFrame();
                player.StepFrame();
                Check(section, width, height, problems);
                CheckContrast(section, problems);
            }
            Assert.True(problems.Count == 0, string.Join('\n', problems));
        }
        finally
        {
            Application.ResetPaths();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // WCAG's contrast ratio of two opaque colours.
    private static double Contrast(Color a, Color b)
    {
        // Turns a gamma-coded channel from 0 to 1 into linear light, with a straight piece near
        // black.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // Channels are clamped first because a hover tint above 1 can push a colour past what the
        // screen shows.
        static double Luminance(Color c) =>
            0.2126 * Channel(Math.Clamp(c.R, 0, 1)) + 0.7152 * Channel(Math.Clamp(c.G, 0, 1)) + 0.0722 * Channel(Math.Clamp(c.B, 0, 1));
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter and the
        // result is 1 or more. Black on white gives 1.05 / 0.05 = 21; a grey of 0.5 has a
        // luminance of about 0.214 and gives only 3.98 on white, which would be reported.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // The captions of the buttons that show (normal and under the pointer), of the list's cells and the rich text's links
    // read at 4.5:1 or more against what lies behind them. The carousel's cards are its own widget's business.
    private static void CheckContrast(string where, List<string> problems)
    {
        foreach (Selectable s in EngineObject.FindObjectsOfType<Selectable>())
        {
            // Left out are buttons that do not show, the carousel's cards, those whose target
            // graphic is not an Image, and those without a visible caption. Of several texts the
            // last one found counts as the caption.
            if (!s.IsActiveAndEnabled || s.SceneObject.GetComponent<EnhanceItem>() is not null || s.TargetGraphic is not Image back
                || s.SceneObject.GetComponentsInChildren<Text>().LastOrDefault(t => t.IsActiveAndEnabled && t.Value.Length > 0) is not { } caption)
                continue;
            foreach ((string state, Color tint) in new[] { ("normal", s.Colors.NormalColor), ("hovered", s.Colors.HighlightedColor) })
            {
                // The button's state multiplies the image's colour channel by channel, so the
                // caption is measured against the product. The caption's own colour is not tinted.
                Color behind = back.Color * tint;
                double ratio = Contrast(caption.Color, behind);
                if (ratio < 4.5)
                    problems.Add($"{where}: {s.SceneObject.Name} ({state}) reads at {ratio:0.00}:1");
            }
        }
        // Cells are recognised by an object name that begins with "cell", in lower case; renaming
        // them would quietly end this check.
        foreach (Image cell in EngineObject.FindObjectsOfType<Image>().Where(i => i.IsActiveAndEnabled && i.SceneObject.Name.StartsWith("cell", StringComparison.Ordinal)))
        {
            // An empty cell is passed over. The var pattern matches any number and only gives the
            // ratio a name for the message.
            if (cell.SceneObject.GetComponentInChildren<Text>() is { Value.Length: > 0 } text && Contrast(text.Color, cell.Color) is var ratio && ratio < 4.5)
                problems.Add($"{where}: the cell '{text.Value}' reads at {ratio:0.00}:1");
        }
        // The card is active only while its section shows; elsewhere there are no links to
        // measure.
        if (SceneObject.Find("RichCard") is { ActiveInHierarchy: true } card)
        {
            double ratio = Contrast(HyperText.LinkColor, card.GetComponent<Image>()!.Color);
            if (ratio < 4.5)
                problems.Add($"{where}: the links read at {ratio:0.00}:1");
        }
    }

    // Every button that shows: inside the window, and on no other one (the carousel's cards lie on each other by design).
    private static void Check(string where, int width, int height, List<string> problems)
    {
        // Card is kept beside the rectangle because cards are exempt from the overlap check only,
        // not from having to be inside the window.
        var shown = EngineObject.FindObjectsOfType<Selectable>()
            .Where(b => b.IsActiveAndEnabled && b.Transform is RectTransform)
            .Select(b => (b.SceneObject.Name, Card: b.SceneObject.GetComponent<EnhanceItem>() is not null, Rect: LobbyWalk.ScreenRect((RectTransform)b.Transform)))
            .ToList();
        // With no buttons the loops below would find nothing wrong, so an almost empty screen is
        // itself a problem.
        if (shown.Count < 2)
            problems.Add(where + ": only " + shown.Count + " buttons show");
        foreach (var b in shown)
        {
            // Half a pixel of slack absorbs rounding: an edge at -0.4 passes, one at -0.6 is
            // reported.
            if (b.Rect.XMin < -0.5f || b.Rect.YMin < -0.5f || b.Rect.XMax > width + 0.5f || b.Rect.YMax > height + 0.5f)
                problems.Add($"{where}: {b.Name} at {b.Rect} is not inside the {width}x{height} window");
        }
        for (int i = 0; i < shown.Count; i++)
        {
            // Starting after i compares each pair once and no button with itself.
            for (int j = i + 1; j < shown.Count; j++)
            {
                // Only two cards may overlap; a card that lies on an ordinary button is still
                // reported.
                if (shown[i].Card && shown[j].Card)
                    continue;
                Rect a = shown[i].Rect, b = shown[j].Rect;
                // Two rectangles are apart if one ends before the other begins on at least one
                // axis, again with half a pixel of slack. If a ends at x = 100, b may begin at
                // 99.6; if it begins at 99, they overlap unless their rows are apart.
                bool apart = a.XMax <= b.XMin + 0.5f || b.XMax <= a.XMin + 0.5f || a.YMax <= b.YMin + 0.5f || b.YMax <= a.YMin + 0.5f;
                if (!apart)
                    problems.Add($"{where}: {shown[i].Name} at {a} lies on {shown[j].Name} at {b}");
            }
        }
    }
}
