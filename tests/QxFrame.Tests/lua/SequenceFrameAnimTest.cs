/*
 * Runs a SequenceFrameAnim through simulated frames and checks its index and the sprite on its
 * Image. Make builds the object inactive, fills the frame list and then switches it on, after
 * which Step lets time pass or Play picks a frame directly.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using QxLua;
using Tests.Shared;

namespace QxFrame.Tests;

public class SequenceFrameAnimTest : FrameworkTest
{
    /// <summary>
    /// The name is what identifies a frame in the assertions, since the textures themselves are
    /// alike.
    /// </summary>
    private static Sprite Frame(string name)
    {
        Sprite s = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
        s.Name = name;
        return s;
    }

    private static (SequenceFrameAnim Anim, Image Image) Make(params Sprite[] frames)
    {
        // The object stays inactive until its list is filled, so whatever the component does on
        // activation already finds the frames.
        var so = new SceneObject("Anim", typeof(RectTransform));
        so.SetActive(false);
        Image image = so.AddComponent<Image>()!;
        SequenceFrameAnim anim = so.AddComponent<SequenceFrameAnim>()!;
        anim.spritesList.AddRange(frames);
        so.SetActive(true);
        return (anim, image);
    }

    [Fact]
    public void ThreeFramesAdvanceEveryHalfSecondAndWrapAround()
    {
        (SequenceFrameAnim anim, Image image) = Make(Frame("a"), Frame("b"), Frame("c"));
        var shown = new List<(int Index, string? Sprite)>();
        for (int i = 0; i < 20; i++)
        {
            Step(1, 0.1f);
            shown.Add((anim.FrameIndex, image.Sprite?.Name));
        }

        // A step comes on the first frame whose accumulated time passes 0.5 s: every fifth or sixth frame.
        var runs = new List<(int Index, int Frames)>();
        // Equal neighbours are folded into runs: indexes 0, 0, 1 become (0, 2), (1, 1).
        foreach ((int index, _) in shown)
        {
            if (runs.Count > 0 && runs[^1].Index == index)
                runs[^1] = (index, runs[^1].Frames + 1);
            else
                runs.Add((index, 1));
        }
        Assert.Equal([0, 1, 2, 0], runs.Select(r => r.Index).Take(4));
        // The first run includes the start and the fourth may be cut off by the end of the loop,
        // so only the two between them are measured.
        Assert.All(runs.Skip(1).Take(2), r => Assert.InRange(r.Frames, 5, 6));
        Assert.All(shown.Where(s => s.Sprite is not null), s => Assert.Equal("abc"[s.Index].ToString(), s.Sprite));
        Assert.Null(shown[0].Sprite);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void PlayShowsTheFrameOrTheFirstForAnIndexOutOfRange(int asked, int shown)
    {
        (SequenceFrameAnim anim, Image image) = Make(Frame("a"), Frame("b"), Frame("c"));
        anim.Play(asked);
        Assert.Equal((shown, "abc"[shown].ToString()), (anim.FrameIndex, image.Sprite?.Name));
    }

    [Fact]
    public void WithoutFramesItLogsAndNothingChanges()
    {
        // The capture has to begin before Make, because the error is logged during activation.
        using var log = new LogCapture();
        (SequenceFrameAnim anim, Image image) = Make();
        Assert.Contains("没有添加序列帧！！！", log.OfType(LogType.Error));
        Step(20, 0.1f);
        anim.Play(1);
        Assert.Equal((0, (Sprite?)null), (anim.FrameIndex, image.Sprite));
    }
}
