using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Tests;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>
/// The script authors' example stage (docs/scripting.md), opened as `--stage NotesStage` opens it: each click on its
/// button adds a note row, moves the box by the action's distance and starts a Lua routine that counts the notes, and nothing is logged as an error.
/// </summary>
public class NotesStageTest
{
    [Fact]
    public void EachClickAddsARowAndMovesTheBox()
    {
        (int code, string output) = ChildProcess.Run(nameof(NotesStageTest) + "." + nameof(ClickTwice));
        Assert.True(code == 0, output);
    }

    public static void ClickTwice(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxnotes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var input = new ScriptedInput();
        var log = new List<string>();
        var problems = new List<string>();
        void Hook(string condition, string stack, LogType type)
        {
            lock (log)
            {
                log.Add(condition);
                if (type is LogType.Error or LogType.Exception or LogType.Assert)
                    problems.Add(type + ": " + condition);
            }
        }
        bool Entered()
        {
            lock (log)
                return log.Contains("NotesStage Enter");
        }
        Engine.Log.MessageReceived += Hook;
        try
        {
            using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Input = input, DataRoot = root, Clock = new ManualClock() });
            StartScene.Build("NotesStage");
            // Start-up and loads read files off the main thread: frames run until the stage is entered and the box has
            // the star its loader asked for, however long that takes.
            Image boxImage = null!;
            bool ready = Frames.StepUntil(player, () => Entered() && (boxImage = SceneObject.Find("Box")!.GetComponent<Image>()!).Sprite is not null);
            Assert.True(ready, "the stage was not entered or the star not loaded:\n" + string.Join('\n', log));
            Assert.Equal("star", boxImage.Sprite.Name);
            Assert.Equal("Notes", SceneObject.Find("Title")!.GetComponent<Text>()!.Value);
            var box = (RectTransform)SceneObject.Find("Box")!.Transform;
            float startX = box.AnchoredPosition.X;
            for (int click = 1; click <= 2; click++)
            {
                input.MousePosition = Centre(SceneObject.Find("AddButton")!);
                player.StepFrame();
                input.MouseDown();
                player.StepFrame();
                input.MouseUp();
                // The move takes 0.3 s of the frames' own time.
                player.StepFrames(15);
                Assert.True(SceneObject.Find("Note" + click) is not null, "no row after click " + click + ":\n" + string.Join('\n', log));
            }
            Transform rows = SceneObject.Find("Rows")!.Transform;
            Assert.Equal(["Note 1", "Note 2"], Enumerable.Range(0, rows.ChildCount).Select(i => rows.GetChild(i).SceneObject.GetComponent<Text>()!.Value));
            Assert.Equal(-40f, ((RectTransform)rows.GetChild(1)).AnchoredPosition.Y);
            Assert.Equal(startX + 240, box.AnchoredPosition.X, 0.01f);
            // The Lua routine started by the click wrote the count after its wait.
            Assert.Equal("2 notes", SceneObject.Find("Title")!.GetComponent<Text>()!.Value);
            Assert.True(problems.Count == 0, string.Join('\n', problems));
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
            Directory.Delete(root, recursive: true);
        }
    }

    private static Vector2 Centre(SceneObject so)
    {
        var corners = new Vector2[4];
        RectTransformUtility.GetScreenCorners((RectTransform)so.Transform, null, corners);
        return (corners[0] + corners[2]) / 2;
    }
}
