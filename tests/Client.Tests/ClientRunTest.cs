/*
 * Tests the client mostly from outside: RunClientIn starts QxClient.dll under dotnet, waits for it
 * and returns its exit code with all it printed, and RunClient is the same call without a data
 * folder. Tests that need the log files pass a fresh folder, read the logs beneath it and look for
 * expected lines with Logged, whose positions then give the order of start-up. The picture test
 * instead drives an engine player in a child process and compares the saved image with the sprite.
 * The option tests start no process and call ClientOptions.Parse directly.
 */
using System.Diagnostics;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests;

/// <summary>
/// Temporary files and folders get a new GUID in their names, so runs side by side do not read or
/// delete each other's output. The exit codes relied on are 0 for a completed run and 2 for refused
/// options.
/// </summary>
public class ClientRunTest
{
    // The first stage's script says so once it runs: headless runs go on until then, with their frames only as a bound.
    private const string FirstStageRuns = "DemoStage Enter: the first Lua stage is running";

    /// <summary>
    /// Internal because QuietRunTest calls it too. With no data folder given, the child inherits
    /// the test process's environment unchanged.
    /// </summary>
    internal static (int ExitCode, string Output) RunClient(params string[] args) => RunClientIn(null, args);

    /// <summary>Runs the client with its data and settings folders under <paramref name="dataHome"/> when it is given.</summary>
    private static (int ExitCode, string Output) RunClientIn(string? dataHome, params string[] args)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be off;
        // Process.Start throws otherwise.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dataHome is not null)
        {
            // Logs land under this folder, where the tests look for them. The settings folder is
            // nested inside it, so deleting the one folder removes both.
            psi.Environment["XDG_DATA_HOME"] = dataHome;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataHome, "config");
        }
        // ArgumentList quotes each entry by itself, so a value with spaces, such as the text after
        // --until, reaches the client as one argument.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QxClient.dll"));
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block on
        // its write and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        // Two minutes bound a hung client. The whole process tree is killed first, so no child
        // outlives the failed test.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the client did not exit");
        }
        // Result waits until each stream is read to its end. Standard error is appended after
        // standard output, so the position of a line in the text says nothing about timing between
        // the two streams.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [WindowFact]
    public void RunsThirtyFramesInAWindowAndSavesAScreenshotThatIsNotOneColour()
    {
        string shot = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = RunClient("--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, output);
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // No --size is passed, so this also pins the default window width.
            Assert.Equal(1280, image.Width);
            var colours = new HashSet<int>();
            // Four bytes make one pixel, since RGBA was asked for; each is packed into an int so
            // the set counts distinct colours. A blank frame leaves one entry.
            for (int i = 0; i < image.Data.Length; i += 4)
                colours.Add(BitConverter.ToInt32(image.Data, i));
            Assert.True(colours.Count > 1, "the screenshot is a single colour");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void TheFirstStageShowsItsPanelsImageAsTheDemoSpriteIs()
    {
        string shot = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            (int code, string output) = QxFrame.Tests.ChildProcess.Run(nameof(ClientRunTest) + "." + nameof(PictureTheFirstStage), shot);
            Assert.True(code == 0, output);
            ImageResult screen = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            ImageResult star = ImageResult.FromMemory(File.ReadAllBytes(DemoBuild.RepoFile("src", "Client", "Content", "demo", "images", "star.png")),
                ColorComponents.RedGreenBlueAlpha);

            // The panel's image is the sprite at its own size in the middle of the window, one pixel per texel.
            int left = (screen.Width - star.Width) / 2, top = (screen.Height - star.Height) / 2;
            // Counts the texels really checked, because the loop skips those that are not opaque
            // and would pass a fully transparent sprite without one comparison.
            int compared = 0;
            for (int y = 0; y < star.Height; y++)
            {
                for (int x = 0; x < star.Width; x++)
                {
                    int s = (y * star.Width + x) * 4;
                    if (star.Data[s + 3] != 255)
                        continue; // edge texels blend with what lies behind
                    // The same texel in the screen's own row length, shifted by the centring
                    // offset. In a 1280x720 picture a 100x100 sprite has left 590 and top 310, so
                    // its first texel is at (310 * 1280 + 590) * 4 = 1589560.
                    int p = ((top + y) * screen.Width + left + x) * 4;
                    // Red, green and blue may each differ by 2 of 255, which leaves room for
                    // rounding in rendering; the screen's alpha is not compared.
                    for (int c = 0; c < 3; c++)
                        Assert.True(Math.Abs(screen.Data[p + c] - star.Data[s + c]) <= 2,
                            $"pixel ({x}, {y}) channel {c}: {screen.Data[p + c]} on screen, {star.Data[s + c]} in the sprite");
                    compared++;
                }
            }
            Assert.True(compared > 1000, "too few opaque texels compared: " + compared);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Child process: the client in a window, stepped on its own clock until its first stage runs and 90 frames more (the
    /// splash has gone); the picture goes to args[0]. In a process of its own, as every in-process start-up of the client.
    /// </summary>
    public static void PictureTheFirstStage(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N"));
        var log = new List<string>();
        void Hook(string condition, string stack, Engine.LogType type) => log.Add(condition);
        try
        {
            // Declared inside the try, so the player is disposed when that block ends, before the
            // finally deletes the data folder it uses.
            using var player = new Engine.EnginePlayer(new Engine.EnginePlayerOptions
            {
                Headless = false, Clock = new Engine.ManualClock(), Width = 1280, Height = 720, Resizable = false, DataRoot = root, Title = "first stage test",
            });
            // Subscribed before the scene is built, so that no line logged during start-up is
            // missed by the wait below.
            Engine.Log.MessageReceived += Hook;
            Client.Demo.DemoSwitches.RegisterForScripts();
            StartScene.Build();
            // List.Contains needs a log message equal to the whole text, not one that merely
            // includes it. On failure the collected log becomes the assertion message.
            Assert.True(Frames.StepUntil(player, () => log.Contains("DemoStage Enter: the first Lua stage is running")), string.Join('\n', log));
            player.StepFrames(90);
            // The request only takes effect with a rendered frame, hence the single step after it.
            player.Renderer.RequestScreenshot(args[0]);
            player.StepFrame();
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // /proc takes no new files, even from root, so the write fails whatever rights the tests
        // run with.
        var (code, output) = RunClient("--frames", "2", "--screenshot", "/proc/qxclient-shot.png");
        Assert.True(code != 0, output);
        Assert.Contains("not written", output);
    }

    [WindowFact]
    public void ASizeLargerThanTheScreenIsAUsageError()
    {
        Assert.True(Engine.Platform.DesktopScreen.TryGetSize(out int width, out int height));
        // One size too large both ways, then one pixel too wide and one pixel too high: on a
        // 1920x1080 screen, 1921x1080 and 1920x1081. The last two show that width and height are
        // each checked.
        foreach (string size in new[] { "100000x100000", (width + 1) + "x" + height, width + "x" + (height + 1) })
        {
            var (code, output) = RunClient("--size", size, "--frames", "2");
            Assert.True(code == 2, output);
            Assert.Contains("is larger than the screen (" + width + "x" + height + ")", output);
            Assert.Contains("usage: QxClient", output);
        }
        // Without a window there is no screen to fit.
        Assert.Equal(0, RunClient("--headless", "--size", "4000x3000", "--frames", "2").ExitCode);
    }

    [Fact]
    public void RunsHeadlessAndRefusesAScreenshotWithoutAWindow()
    {
        // A plain headless run succeeds, while a screenshot without a window and a frame count
        // that is not a number are both refused with the usage code.
        Assert.Equal(0, RunClient("--headless", "--frames", "5").ExitCode);
        Assert.Equal(2, RunClient("--headless", "--screenshot", "x.png").ExitCode);
        Assert.Equal(2, RunClient("--frames", "many").ExitCode);
    }

    [Fact]
    public void StartsUpHeadlessAndLogsTheVersionsTheBringUpTheSplashAndTheFirstStageInOrder()
    {
        string home = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = RunClientIn(home, "--headless", "--frames", "150");
            Assert.True(code == 0, output);
            // The storage root of the game is its application name under the persistent folder.
            string logFolder = Path.Combine(home, "QxFrame", "QxFrame", "plinthar", "log");
            // Files at any depth are joined into one array, so a line's index in it can serve as
            // its place in the log.
            string[] lines = Directory.GetFiles(logFolder, "*", SearchOption.AllDirectories)
                .SelectMany(File.ReadAllLines).ToArray();
            // Each entry must match the whole text of a log line; the star covers the measured
            // loading time, which differs from run to run.
            string[] expected =
            [
                "[VersionInfo] BuildMode:Release   BuildVersion:1.0.0/1000000   CurrentVersion:1.0.0.1/1000001",
                "SystemManager: Initialize Service",
                "Raw Resolution: 1280x720",
                "SystemManager: Initialize end",
                "LoadStage cost:*ms] at:DemoStage",
                "[Stage]DemoStage is shown",
            ];
            // The splash enters the game when it turns to the app logo, and goes once the first stage is shown.
            string[] splash =
            [
                "Splash isShownCompanyLogo",
                "Splash isShownAppLogo",
                "LoadStage cost:*ms] at:DemoStage",
                "[Stage]DemoStage is shown",
                "Splash Dispose",
            ];
            // Checked as two sequences because the order between splash lines and system lines is
            // not asserted; the two stage lines they share tie them together.
            foreach (string[] sequence in new[] { expected, splash })
            {
                // Index of the first match for each entry, or -1 when there is none.
                int[] at = sequence.Select(e => Array.FindIndex(lines, l => Logged(l, e))).ToArray();
                // Must come before the order check, which a missing first line would pass: -1, 5,
                // 9 is already sorted.
                Assert.True(at.All(i => i >= 0), string.Join('\n', lines));
                // Sorting changes nothing if the lines came in order; 12, 40, 35 sorts to 12, 35,
                // 40 and fails.
                Assert.Equal(at.Order(), at);
            }
        }
        finally
        {
            // The client may fail before it creates the folder; deleting a missing one would throw
            // and hide the real failure.
            if (Directory.Exists(home))
                Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void StartsItsScriptsHeadlessAndTheirMainPrints()
    {
        string home = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The run ends when the awaited line appears; 3000 frames is the limit if it never
            // does.
            var (code, output) = RunClientIn(home, "--headless", "--until", FirstStageRuns, "--frames", "3000");
            Assert.True(code == 0, output);
            Assert.Contains(FirstStageRuns, output);
            Assert.Contains("Init main: the client's scripts are running on LuaJIT", output);
            string[] lines = Directory.GetFiles(Path.Combine(home, "QxFrame", "QxFrame", "plinthar", "log"), "*", SearchOption.AllDirectories)
                .SelectMany(File.ReadAllLines).ToArray();
            int main = Array.FindIndex(lines, l => Logged(l, "Init main: the client's scripts are running on *"));
            // The script's own print must precede the StartMain line. Testing main for -1 is
            // needed, as any found index would be greater than that; a missing StartMain line
            // gives -1 and fails the comparison.
            Assert.True(main >= 0 && Array.FindIndex(lines, l => Logged(l, "ULuaManager:StartMain main is Called")) > main, string.Join('\n', lines));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void BootsHeadlessIntoTheFirstLuaStage()
    {
        string home = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = RunClientIn(home, "--headless", "--until", FirstStageRuns, "--frames", "3000");
            Assert.True(code == 0, output);
            string[] lines = Directory.GetFiles(Path.Combine(home, "QxFrame", "QxFrame", "plinthar", "log"), "*", SearchOption.AllDirectories)
                .SelectMany(File.ReadAllLines).ToArray();
            // No stars here, so each text must match exactly: the Lua system initialises, main is
            // called, the first stage is chosen, and its script runs.
            string[] expected =
            [
                "LuaGameSystem InitSystem",
                "ULuaManager:StartMain main is Called",
                "LuaGameSystem EnterFirstStage firstStage:DemoStage",
                "DemoStage Enter: the first Lua stage is running",
            ];
            int[] at = expected.Select(e => Array.FindIndex(lines, l => Logged(l, e))).ToArray();
            Assert.True(at.All(i => i >= 0), string.Join('\n', lines));
            Assert.Equal(at.Order(), at);
        }
        finally
        {
            if (Directory.Exists(home))
                Directory.Delete(home, recursive: true);
        }
    }

    // A log line of the main thread whose text is the expected one; a "*" in it stands for any text.
    private static bool Logged(string line, string expected)
    {
        // The text starts after the first "#: ", three characters long; a line without that marker
        // never matches.
        int at = line.IndexOf("#: ", StringComparison.Ordinal);
        if (at < 0)
            return false;
        string text = line[(at + 3)..];
        // "LoadStage cost:*ms] at:DemoStage" splits into a start and an end, so "LoadStage
        // cost:35ms] at:DemoStage" matches. Only the first and last pieces are compared, so use at
        // most one star: text between two would go unchecked.
        string[] parts = expected.Split('*');
        return parts.Length == 1
            ? text == expected
            : text.StartsWith(parts[0], StringComparison.Ordinal) && text.EndsWith(parts[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases also pin the frame count when --frames is absent: -1 with --headless, and 1 with
    /// --screenshot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "30" }, 30, false, null)]
    [InlineData(new[] { "--headless" }, -1, true, null)]
    [InlineData(new[] { "--screenshot", "a.png" }, 1, false, "a.png")]
    public void ParsesItsOptions(string[] args, int frames, bool headless, string? screenshot)
    {
        ClientOptions o = ClientOptions.Parse(args);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(screenshot, o.ScreenshotPath);
    }

    [Fact]
    public void ParsesTheSwitchesOfRunsThatWaitOnNoClock()
    {
        ClientOptions o = ClientOptions.Parse(["--headless", "--unpaced", "--walk", "--rounds", "2", "--until", "some text"]);
        Assert.Equal((true, true, 2, "some text"), (o.Unpaced, o.Walk, o.Rounds, o.Until));
        // Each needs the one it goes with.
        Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--unpaced"]));
        // --rounds is refused without --walk, and the next case shows that 0 rounds is refused
        // even with it. The last one gives --until no text to wait for.
        Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--rounds", "2"]));
        Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--walk", "--rounds", "0"]));
        Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--until"]));
    }

    /// <summary>
    /// Only a bare name passes: a folder, a file extension and an empty name are each refused with
    /// an ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("NotesStage", true)]
    [InlineData("lua/NotesStage", false)]
    [InlineData("NotesStage.lua", false)]
    [InlineData("", false)]
    public void TakesTheClassNameOfAStage(string stage, bool accepted)
    {
        if (accepted)
            Assert.Equal(stage, ClientOptions.Parse(["--stage", stage]).Stage);
        else
            Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--stage", stage]));
    }

    /// <summary>
    /// Both http and https pass and the URL is kept exactly as given, trailing slash included.
    /// Another scheme, or a host and port with no scheme, is refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:18035/", true)]
    [InlineData("https://updates.example/game/", true)]
    [InlineData("file:///etc/", false)]
    [InlineData("127.0.0.1:18035", false)]
    public void TakesAnHttpUpdateUrlOnly(string url, bool accepted)
    {
        if (accepted)
            Assert.Equal(url, ClientOptions.Parse(["--update-url", url]).UpdateUrl);
        else
            Assert.Throws<ArgumentException>(() => ClientOptions.Parse(["--update-url", url]));
    }
}

/// <summary>A run as a new user starts it, in a window: a class of its own, as its frames take their paced seconds.</summary>
public class QuietRunTest
{
    [WindowFact]
    public void ACleanRunInAWindowPrintsNoLibraryNoiseAndNoWarning()
    {
        var (code, output) = ClientRunTest.RunClient("--frames", "200");
        Assert.True(code == 0, output);
        string[] lines = output.Split('\n');
        // ALSA's library writes its complaints straight to standard error, which RunClient
        // includes in the output.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA", StringComparison.Ordinal));
        // "WARNING" is refused anywhere in a line and in any letter case, but "[Error]" only at
        // the start and spelled exactly so.
        Assert.DoesNotContain(lines, l => l.Contains("WARNING", StringComparison.OrdinalIgnoreCase) || l.StartsWith("[Error]", StringComparison.Ordinal));
        // Without a sound device, one line of the client's own says so.
        if (output.Contains("no sound device", StringComparison.Ordinal))
            Assert.Single(lines, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }
}
