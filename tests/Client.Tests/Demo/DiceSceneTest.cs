/*
 * Tests the dice demo in three ways: the scene stepped inside the test under a manual clock, the
 * client started with its switch, and the record command run as a child process. The in-process
 * test compares each throw's landed faces with the recording and with the numbers asked for. The
 * other two look only at what a run leaves behind: a picture, or an exit code and files.
 */
using System.Diagnostics;
using Client.Demo;
using Engine;
using Engine.Content;
using QxFrame;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

public class DiceSceneTest
{
    private static ImageResult Picture(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>
    /// Takes a pixel's four bytes as one integer, so two pixels are the same colour only if red,
    /// green, blue and alpha all match.
    /// </summary>
    private static int Colours(ImageResult image)
    {
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4)
            colours.Add(BitConverter.ToInt32(image.Data, i));
        return colours.Count;
    }

    [WindowFact]
    public void ASpacePressThrowsThreeDiceThatLandOnTheAskedFaces()
    {
        string root = Path.Combine(Path.GetTempPath(), "qxdice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // Kept beside the tests for a look at what the window showed.
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "dice-scene.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // Without this, a picture left by an earlier run could pass for this one's. Deleting a
        // file that does not exist is no error.
        File.Delete(shot);
        try
        {
            // The content is built into the temporary root, and StreamingAssetsPath must point
            // there before the scene is built.
            DemoBuild.Run(root);
            var input = new ScriptedInput();
            using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Input = input, DataRoot = root, Title = "dice test" }))
            {
                Application.StreamingAssetsPath = Path.Combine(root, "StreamingAssets");
                // A fixed seed, set before the scene is built, makes the numbers drawn from
                // EngineRandom repeat from run to run.
                EngineRandom.InitState(11);
                DiceDemo demo = DiceScene.Build();
                player.StepFrame();
                Assert.Equal(["throw1", "throw2", "throw3", "throw4", "throw5"], demo.Playback!.Result.Select(r => r.Name));

                for (int n = 0; n < 3; n++)
                {
                    // The frame after the tap handles the press and starts the throw. The
                    // recordings are used in list order, so n = 0 plays throw1 and n = 2 plays
                    // throw3.
                    input.Tap(KeyCode.Space);
                    player.StepFrame();
                    DiceResultAsset record = demo.Playback.Curr!;
                    Assert.Equal("throw" + (n + 1), record.Name);
                    // Noted right after the throw starts, as the expected values for when the dice
                    // have come to rest.
                    int[] asked = [demo.Asked!.Result1, demo.Asked.Result2, demo.Asked.Result3];
                    // Landed counts the throws so far and is not reset: the first round waits for
                    // 1, the third for 3, each for 300 frames at most.
                    Assert.True(player.StepUntil(() => demo.Landed == n + 1, 300), "the dice did not land");
                    Transform[] dice = demo.Playback.Dice;
                    // The face table reads the face the recording ended on; the pips put the asked number there.
                    Assert.Equal(record.OriginResult, dice.Select(ResultAngle.FindResult));
                    Assert.Equal(asked, dice.Select(DiceScene.TopPip));
                }
                Assert.True(demo.Sound!.lastAudioIdx > 0, "no collision sound played");
                // The request is carried out by the next rendered frame, so the step after it is
                // what writes the file.
                player.Renderer.RequestScreenshot(shot);
                player.StepFrame();
            }
            ImageResult image = Picture(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(Colours(image) > 50, "the dice scene shows next to nothing");
        }
        finally
        {
            // The streaming path set above is static and would otherwise go on pointing at the
            // folder deleted next.
            Application.ResetPaths();
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void TheClientOpensTheDiceSceneWithItsSwitch()
    {
        ImageResult image = DemoScreenshot.Take(10, "--dice");
        // The green table fills the lower middle of the window (rows count from the top).
        int at = (image.Height * 7 / 8 * image.Width + image.Width / 2) * 4;
        // The offset is a pixel's first byte, red, with green right after it. In a 1280 by 720
        // picture it is row 630, column 640, so byte 3,228,160. Green must lead red by more than
        // 40 of 255.
        Assert.True(image.Data[at + 1] > image.Data[at] + 40, "no table below the dice");
        Assert.True(ClientOptions.Parse(["--dice"]).Dice);
    }

    [Fact]
    public void TheRecordCommandWritesThrowsAsDataAssetFiles()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qxdice-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int code, string text) Run(params string[] args)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), DiceRecordCommand.Name }.Concat(args))
                    psi.ArgumentList.Add(a);
                using Process p = Process.Start(psi)!;
                Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
                Assert.True(p.WaitForExit(120_000), "the command did not exit");
                return (p.ExitCode, output.Result + errors.Result);
            }

            // The test does not create the folder, so the command has to; the clean-up checks for
            // it because a failed run may have left none.
            var (code, text) = Run("--output", folder, "--count", "2", "--seed", "4");
            Assert.True(code == 0, text);
            // GetFiles promises no order, hence the sort. Comparing the whole list also catches a
            // file too many.
            Assert.Equal(["throw1.data.json", "throw2.data.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
            // Pins the beginning of the format: a line feed, two spaces of indentation, and the
            // type with its assembly name as the first property.
            Assert.StartsWith("{\n  \"type\": \"QxFrame.DiceResultAsset, QxFrame\",", File.ReadAllText(Path.Combine(folder, "throw1.data.json")));
            // A count of zero and a call without arguments are both turned down with exit code 2.
            Assert.Equal(2, Run("--count", "0", "--output", folder).code);
            Assert.Equal(2, Run().code);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
