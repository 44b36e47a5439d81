/*
 * Clicks the demo stage's button in a real window and checks the outcome twice, from the live
 * scene objects and from screenshots. ClickTheButton runs in a child process: it builds the start
 * scene, waits for the stage's log message, measures the box, labels and button, takes a picture,
 * clicks, lets the move finish and takes a second picture. Once the player is disposed, the box's
 * pixels in the first picture are compared with those 200 pixels further right in the second. The
 * rectangles must be measured before the click, because they describe the first picture.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame;
using QxLua;
using StbImageSharp;
using QxFrame.Tests;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The client's first stage, a Lua stage, in a window: its button's click runs Lua that changes the labels and moves the box.</summary>
public class LuaStageTest
{
    private static ImageResult Picture(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    // The screen rectangle (left, bottom, right, top; origin at the lower left) of a UI object of an overlay canvas.
    private static (int L, int B, int R, int T) ScreenRect(SceneObject so)
    {
        // Corner 0 is the lower left and corner 2 the upper right, which is enough for an upright
        // rectangle. The null stands for the camera, which an overlay canvas does not use.
        var corners = new Vector2[4];
        RectTransformUtility.GetScreenCorners((RectTransform)so.Transform, null, corners);
        return ((int)MathF.Round(corners[0].X), (int)MathF.Round(corners[0].Y), (int)MathF.Round(corners[2].X), (int)MathF.Round(corners[2].Y));
    }

    /// <summary>
    /// Takes y from the bottom and turns it into a row from the top; c is 0 to 2 for red, green and
    /// blue. In a 1280 × 720 picture, x 10, y 0, c 1 reads byte (719 * 1280 + 10) * 4 + 1.
    /// </summary>
    private static int Pixel(ImageResult image, int x, int y, int c) => image.Data[((image.Height - 1 - y) * image.Width + x) * 4 + c];

    /// <summary>
    /// Right and top edges are outside, as in the pixel loops below, so a rectangle covers exactly
    /// R - L columns.
    /// </summary>
    private static bool Inside((int L, int B, int R, int T) r, int x, int y) => x >= r.L && x < r.R && y >= r.B && y < r.T;

    // In a process of its own: the client's start-up leaves process-wide state (services, bundles, the Lua manager) that a
    // second start-up in the same process would find.
    [WindowFact]
    public void AClickRunsLuaThatChangesTheLabelsAndMovesTheBoxByTheActionsDistance()
    {
        (int code, string output) = ChildProcess.Run(nameof(LuaStageTest) + "." + nameof(ClickTheButton));
        Assert.True(code == 0, output);
    }

    public static void ClickTheButton(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxluastage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string before = Path.Combine(root, "before.png"), after = Path.Combine(root, "after.png");
        var input = new ScriptedInput();
        var log = new List<string>();
        // Keeps messages of all levels: the wait for the stage and a later assertion search them,
        // and the failure texts print them.
        void Hook(string condition, string stack, LogType type) => log.Add(condition);
        try
        {
            (int L, int B, int R, int T) box, label, modelLabel, buttonRect;
            string labelText, modelText;
            using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Input = input, DataRoot = root, Title = "lua stage test" }))
            {
                // Has to come before the build, or the stage's Enter message could be missed and
                // the wait below would run out.
                Engine.Log.MessageReceived += Hook;
                // The type is registered before the scene is built and the first Lua stage starts;
                // the check keeps it from being listed twice.
                if (!LuaFramework.LuaBinder.ProgramTypes.Contains(typeof(Client.Demo.DemoSwitches)))
                    LuaFramework.LuaBinder.ProgramTypes.Add(typeof(Client.Demo.DemoSwitches));
                StartScene.Build();
                // Contains on a list compares whole strings, so the message must match to the
                // letter.
                Assert.True(Frames.StepUntil(player, () => log.Contains("DemoStage Enter: the first Lua stage is running")), string.Join('\n', log));
                // The splash fades out.
                player.StepFrames(60);
                SceneObject boxObject = SceneObject.Find("Box")!, button = SceneObject.Find("DemoButton")!;
                box = ScreenRect(boxObject);
                label = ScreenRect(SceneObject.Find("DemoLabel")!);
                modelLabel = ScreenRect(SceneObject.Find("ModelLabel")!);
                buttonRect = ScreenRect(button);
                Assert.Equal("Model clicks: 0", SceneObject.Find("ModelLabel")!.GetComponent<Text>()!.Value);
                // The picture is asked for first and a frame stepped after it, here and after the
                // click, so that the request has a frame to be carried out in.
                player.Renderer.RequestScreenshot(before);
                player.StepFrame();

                var (l, b, r, t) = ScreenRect(button);
                // ScreenRect and the mouse position both count from the lower left, so the
                // button's centre needs no conversion.
                input.MousePosition = new Vector2((l + r) / 2f, (b + t) / 2f);
                player.StepFrame();
                // Pointer move, press and release are given to separate frames; press and release
                // set before the same frame could cancel out before the UI saw them.
                input.MouseDown();
                player.StepFrame();
                input.MouseUp();
                // The move takes half a second.
                player.StepFrames(30);
                // The texts are read while the player is alive, because the scene objects are not
                // used after it is disposed.
                labelText = SceneObject.Find("DemoLabel")!.GetComponent<Text>()!.Value;
                modelText = SceneObject.Find("ModelLabel")!.GetComponent<Text>()!.Value;
                Assert.True(labelText == "Clicked 1 time", "the click did not reach Lua at " + input.MousePosition + ":\n" + string.Join('\n', log));
                // An exact check in whole pixels: a left edge at 540 must now be at 740. The
                // picture comparison uses the same distance as its shift.
                Assert.Equal(box.L + 200, ScreenRect(boxObject).L);
                player.Renderer.RequestScreenshot(after);
                player.StepFrame();
                Engine.Log.MessageReceived -= Hook;
            }
            Assert.Equal("Clicked 1 time", labelText);
            Assert.Equal("Model clicks: 1", modelText);
            Assert.Contains("DemoPanel click: the label reads 'Clicked 1 time'", log);

            ImageResult a = Picture(before), z = Picture(after);
            const int shift = 200;
            int same = 0, compared = 0, labelDiffers = 0;
            for (int y = box.B; y < box.T; y++)
            {
                for (int x = box.L; x < box.R; x++)
                {
                    // Stays true while red, green and blue each differ by at most 3 between the
                    // old place and the one 200 pixels to the right; a difference of 4 in one
                    // channel clears it.
                    bool moved = true;
                    for (int c = 0; c < 3; c++)
                        moved &= Math.Abs(Pixel(a, x, y, c) - Pixel(z, x + shift, y, c)) <= 3;
                    // Pixels under the label are counted apart: here a mismatch is wanted, as
                    // proof that the new text was drawn, and it must not lower the share of
                    // matching box pixels.
                    if (Inside(label, x, y))
                    {
                        if (!moved)
                            labelDiffers++;
                        continue;
                    }
                    // The model's label has new text too; the pressed button keeps its selected tint.
                    if (Inside(modelLabel, x, y) || Inside(buttonRect, x, y))
                        continue;
                    compared++;
                    if (moved)
                        same++;
                }
            }
            Assert.True(labelDiffers > 50, "the label's pixels did not change: " + labelDiffers);
            // Kept beside the tests for a look at what the window showed.
            string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
            // Copied before the finally block deletes the directory, and ahead of the last
            // assertion, so the pictures can still be looked at when that one fails.
            Directory.CreateDirectory(shots);
            File.Copy(before, Path.Combine(shots, "lua-stage-before.png"), true);
            File.Copy(after, Path.Combine(shots, "lua-stage-after.png"), true);
            // One pixel in a hundred may differ: of 40,000 compared, at least 39,600 must match.
            Assert.True(same >= compared * 0.99, $"only {same} of {compared} pixels of the box moved by {shift} pixels");
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
            Directory.Delete(root, recursive: true);
        }
    }
}
