using Client.Demo;
using Engine;
using Engine.UI;
using QxFrame;
using QxFrame.Tests;

namespace Client.Tests.Demo;

/// <summary>
/// The way into the lobby through the stage transition's cover; Escape in the lobby; the waiting indicator's cover: what
/// a player sees and what they can and cannot touch.
/// </summary>
public class DemoBackKeyTest
{
    // In a process of its own, as every in-process start-up of the client.
    [Fact]
    public void TheLobbyFadesInAndAnswersEscapeAndTouchesAsAPlayerExpects()
    {
        (int code, string output) = ChildProcess.Run(TimeSpan.FromMinutes(3), nameof(DemoBackKeyTest) + "." + nameof(Walk));
        Assert.True(code == 0, output);
    }

    private sealed class Driver(EnginePlayer player, ScriptedInput input)
    {
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                player.StepFrame();
        }

        // Start-up reads its files on other threads: a generous bound, as a safety net only.
        public void Until(Func<bool> condition, string what) => Assert.True(player.StepUntil(condition, 100_000), what);

        public void Click(string name)
        {
            SceneObject target = SceneObject.Find(name) ?? throw new InvalidOperationException("nothing named " + name);
            input.MousePosition = LobbyWalk.ScreenRect((RectTransform)target.Transform).Center;
            player.StepFrame();
            input.MouseDown();
            player.StepFrame();
            input.MouseUp();
            player.StepFrame();
        }

        // The back key takes one press a second: each press comes after a wait of more than that.
        public void Escape()
        {
            Frames(35);
            input.Tap(KeyCode.Escape);
            Frames(3);
        }
    }

    public static void Walk(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxback-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInput();
        try
        {
            using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Input = input, DataRoot = root });
            var go = new Driver(player, input);
            StartScene.Build();
            DemoFadeTransition fade = SceneObject.Find("StageTransition")!.GetComponent<DemoFadeTransition>()!;
            go.Until(() => SceneObject.Find("LobbyButton") is not null && SceneObject.Find("Splash") is null && fade.Alpha == 0, "the first stage did not show");
            go.Click("LobbyButton");
            bool LobbyShows() => SceneObject.Find("Lobby")?.GetComponent<LobbyView>() is { Current.Length: > 0 };
            // The cover is all there before the lobby shows, and gone after.
            go.Until(() => fade.Alpha >= 1 || LobbyShows(), "neither the cover nor the lobby came");
            Assert.False(LobbyShows(), "the lobby came without the cover");
            go.Until(LobbyShows, "the lobby did not show");
            go.Until(() => fade.Alpha == 0, "the cover did not go");
            LobbyView view = SceneObject.Find("Lobby")!.GetComponent<LobbyView>()!;
            PopManager stagePops = ((BaseStage)SystemManager.getInstance()!.GetStage()!).PopMgr!;

            // The confirm dialog: Escape declines it, and no coins are added.
            go.Click("NavConfirm");
            go.Click("ActionConfirm");
            go.Until(() => stagePops.GetTopPopLayout() is Dialog && SceneObject.Find("cancel") is not null, "no dialog with a cancel button");
            go.Escape();
            Assert.Null(stagePops.GetTopPopLayout());
            Assert.Equal("Coins: 100", view.CoinsLabel.Value);
            Assert.Equal("No coins added", view.Status.Value);

            // The two queued pop-ups: Escape closes the first, the queue opens the second, Escape closes it.
            go.Click("NavPopups");
            go.Click("ActionPopups");
            go.Until(() => stagePops.GetTopPopLayout() is { contentObject: not null }, "no pop-up");
            PopLayout first = stagePops.GetTopPopLayout()!;
            // It grows into its place as it opens, and shrinks away as it closes.
            Transform content = first.contentObject!.Transform;
            var opening = new List<float>();
            for (int i = 0; i < 10; i++)
            {
                go.Frames(1);
                opening.Add(content.LocalScale.X);
            }
            Assert.True(opening.Min() < 0.9f && Math.Abs(opening[^1] - 1) < 0.001f, string.Join(", ", opening));
            go.Escape();
            Assert.True(EngineObject.IsAlive(content) && content.LocalScale.X < 0.95f, "the pop-up went without its close");
            go.Until(() => stagePops.GetTopPopLayout() is { } p && p != first, "the second pop-up did not open");
            go.Escape();
            go.Until(() => stagePops.getPopCount() == 0, "the second pop-up did not close");

            // With nothing open, Escape asks whether to quit; Escape again stays.
            go.Escape();
            go.Until(() => stagePops.GetTopPopLayout() is Dialog { contentObject: not null }, "no question");
            PopLayout? quit = stagePops.GetTopPopLayout();
            Assert.Contains(quit.contentObject!.GetComponentsInChildren<Text>(), t => t.Value == DemoBackKey.QuitQuestion);
            go.Escape();
            Assert.Equal(0, stagePops.getPopCount());
            Assert.False(Application.QuitRequested);

            // While the request's waiting indicator shows, a touch on another section goes nowhere.
            go.Click("NavRequest");
            go.Click("ActionRequest");
            go.Until(() => Waiting.HasWaiting() && Waiting.Current?.contentObject is not null, "no waiting indicator");
            go.Frames(5);
            go.Click("NavList");
            Assert.Equal("Request", view.Current);
            // Nor does the back key (pressed through its handler: the key itself takes one press a second): the wait is
            // not the player's to cut short, and asks nothing.
            DemoBackKey.Handle(SystemManager.getInstance()!);
            go.Frames(3);
            Assert.True(Waiting.HasWaiting());
            Assert.Equal(0, stagePops.getPopCount());
            go.Until(() => !Waiting.HasWaiting(), "the request did not answer");
            go.Frames(3);
            go.Click("NavList");
            Assert.Equal("List", view.Current);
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
}
