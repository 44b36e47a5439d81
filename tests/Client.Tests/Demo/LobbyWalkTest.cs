/*
 * Drives the lobby's scripted walk and judges it from outside, once in a window and once headless.
 * The windowed test runs Walk in a child process, where the walk saves screenshots while logged
 * errors are collected; once the player is disposed, pictures and stages are paired by index and
 * Changed compares each picture with the one before it. The headless test starts the client's own
 * program for two rounds and judges it by exit code, console text and log files. Both give the
 * client a fresh temporary directory and try to delete it at the end.
 */
using System.Diagnostics;
using Client.Demo;
using QxFrame.Tests;
using Engine;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The walk through the lobby: scripted clicks from the first stage through every section and the debug panel.</summary>
public class LobbyWalkTest
{
    /// <summary>
    /// Asking for four components fixes the layout at four bytes a pixel whatever the file holds,
    /// which the index arithmetic in Changed relies on.
    /// </summary>
    private static ImageResult Picture(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    // Pixels of the region (screen pixels, origin at the lower left) whose colour moved by more than a little.
    private static int Changed(ImageResult a, ImageResult b, Rect region)
    {
        int changed = 0;
        // The left edge is truncated and the right one rounded up, so a partly covered column
        // counts; clamping keeps a region that hangs over the edge inside the data. XMin 10.4 and
        // XMax 20.2 give columns 10 to 20.
        int x0 = Math.Max(0, (int)region.XMin), x1 = Math.Min(a.Width, (int)MathF.Ceiling(region.XMax));
        int y0 = Math.Max(0, (int)region.YMin), y1 = Math.Min(a.Height, (int)MathF.Ceiling(region.YMax));
        for (int y = y0; y < y1; y++)
        {
            // Picture rows run from the top while the region counts from the bottom: in a picture
            // 720 high, y 0 is row 719.
            int row = a.Height - 1 - y;
            for (int x = x0; x < x1; x++)
            {
                // The index is worked out from the first picture and used for both, so the two
                // must have the same size.
                int i = (row * a.Width + x) * 4;
                // The red, green and blue differences are summed and alpha is left out: 8 + 8 + 8
                // is 24 and does not count, 9 + 8 + 8 does.
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
                    changed++;
            }
        }
        return changed;
    }

    // In a process of its own, as every in-process start-up of the client: a second one would find the first one's
    // process-wide state.
    [WindowFact]
    public void EachStageOfTheWalkChangesItsRegionOfTheWindow()
    {
        (int code, string output) = ChildProcess.Run(TimeSpan.FromMinutes(4), nameof(LobbyWalkTest) + "." + nameof(Walk));
        Assert.True(code == 0, output);
    }

    public static void Walk(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxwalk-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "walk");
        Directory.CreateDirectory(root);
        // Pictures left by an earlier run would be counted with the new ones and break the match
        // between files and stages.
        if (Directory.Exists(shots))
            Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
        var input = new ScriptedInput();
        var problems = new List<string>();
        // Problems are gathered instead of asserted here, so the walk runs on and the check after
        // it shows them together.
        void Hook(string condition, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert)
                problems.Add(type + ": " + condition);
        }
        try
        {
            List<LobbyWalk.Stage> stages;
            using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Input = input, DataRoot = root, Title = "lobby walk test" }))
            {
                // Subscribed before the scene is built, so that errors logged during the build are
                // collected too.
                Engine.Log.MessageReceived += Hook;
                StartScene.Build();
                LobbyWalk walk = LobbyWalk.Start(input, loop: false, shots);
                Assert.True(Frames.StepUntil(player, () => walk.Rounds > 0, 180), "the walk did not end; it reached " + string.Join(", ", walk.Reached.Select(s => s.Name)));
                player.StepFrame();
                stages = walk.Reached;
                // The walk's throw asked for three sixes: the replayed throw landed on them.
                LobbyView view = SceneObject.Find("Lobby")!.GetComponent<LobbyView>()!;
                Assert.Equal(1, view.Dice.Landed);
                view.Show("Dice");
                Transform dice = view.Dice.Playback!.Transform;
                Assert.All(Enumerable.Range(1, 3), n => Assert.Equal(6, DiceScene.TopPip(dice.Find("Die" + n)!)));
                // Its confirmation added ten coins to the model the top bar shows.
                Assert.Equal("Coins: 110", view.CoinsLabel.Value);
                Engine.Log.MessageReceived -= Hook;
            }
            Assert.Empty(problems);
            // File i is taken as the picture of stage i, so the names have to sort, by ordinal
            // comparison, in the order the stages were reached.
            string[] files = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(stages.Count, files.Length);
            Assert.True(stages.Count >= 25, "only " + stages.Count + " stages");
            var unchanged = new List<string>();
            // Starts at 1 because the first picture has none before it: 25 stages give 24
            // comparisons.
            for (int i = 1; i < files.Length; i++)
            {
                int changed = Changed(Picture(files[i - 1]), Picture(files[i]), stages[i].Region);
                if (changed < 100)
                    unchanged.Add($"{stages[i].Name}: {changed} pixels of {stages[i].Region}");
            }
            Assert.True(unchanged.Count == 0, "stages that did not change their region:\n" + string.Join('\n', unchanged));
        }
        finally
        {
            // Needed when an assertion skipped the removal above; after a normal run it does
            // nothing, as removing an absent handler has no effect.
            Engine.Log.MessageReceived -= Hook;
            Application.ResetPaths();
            // An exception leaving this block would replace an assertion failure already on its
            // way out, so a directory that cannot be deleted for an I/O reason is left behind.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void TwoHeadlessRoundsOfTheWalkLogNoErrorOrException()
    {
        string home = Path.Combine(Path.GetTempPath(), "qxwalk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            // Redirected streams and a changed environment both require UseShellExecute to be off.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["XDG_DATA_HOME"] = home;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), "--headless", "--unpaced", "--walk", "--rounds", "2", "--frames", "100000" })
                psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            // Both streams are read while the client runs: a pipe that is not emptied fills up,
            // and the client would then block on writing and not exit.
            Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
            // Five minutes, in milliseconds. After that the client is killed with its child
            // processes, which would otherwise outlive the test.
            if (!p.WaitForExit(300_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the client did not exit");
            }
            // Result waits for the end of each stream. Error text follows the whole of standard
            // output, so the order of lines across the two is not the order in time.
            string output = stdout.Result + stderr.Result;
            Assert.True(p.ExitCode == 0, output);
            // Split so that the level prefixes are matched at the start of a line; a message that
            // mentions "[Error]" further in does not count.
            string[] lines = output.Split('\n');
            Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal)
                                              || l.StartsWith("[Assert]", StringComparison.Ordinal));
            // A normal run shows no warnings and none of the diagnostics of clicks, links and dice.
            Assert.DoesNotContain(lines, l => l.StartsWith("[Warning]", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("鼠标点击", StringComparison.Ordinal) || l.Contains("PlayBack OffsetResult", StringComparison.Ordinal)
                                              || l.Contains("--startIndex", StringComparison.Ordinal));
            // The walk went round the lobby twice (the frames are only a bound): every section showed and the last stages ran.
            Assert.Contains("LobbyWalk: round 2 done", output);
            foreach (string section in LobbyView.Sections)
                Assert.Contains("Lobby section " + section, output);
            Assert.Contains("Lobby request answered", output);
            // The client's files are under home because of the environment set above; those below
            // a directory named "log" are joined into one text for the two checks.
            string log = string.Join('\n', Directory.GetFiles(home, "*", SearchOption.AllDirectories)
                .Where(f => f.Contains(Path.DirectorySeparatorChar + "log" + Path.DirectorySeparatorChar, StringComparison.Ordinal)).Select(File.ReadAllText));
            Assert.DoesNotContain("Exception condition=", log);
            Assert.DoesNotContain("failed:", log);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
