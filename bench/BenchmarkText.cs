using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Text = Engine.UI.Text;

namespace Bench;

/// <summary>
/// One frame of an overlay canvas of text labels in mixed Latin and CJK (1280×720): every label's text changes each
/// frame, so all are laid out again and drawn; and the same canvas when nothing changed (drawing only). Labels scales
/// the count to show the cost grows linearly. Window runs the raylib back end (under xvfb-run); otherwise headless.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class BenchmarkText
{
    private const int W = 1280, H = 720;
    private EnginePlayer _player = null!;
    private readonly List<Text> _labels = new();
    private string[] _a = [], _b = [];
    private int _frame;

    [Params(250, 500, 1000)]
    public int Labels;

    [Params(false, true)]
    public bool Window;

    private static readonly string[] s_words =
        ["玩家", "Score", "金币", "Level", "任务完成", "Bonus", "排行榜", "Daily", "好友", "Gift", "<color=#FFD700FF>VIP</color>", "<b>新</b>"];

    [GlobalSetup]
    public void Setup()
    {
        _player = Window
            ? new EnginePlayer(new EnginePlayerOptions { Headless = false, Width = W, Height = H, Resizable = false, Title = "text bench" })
            : new EnginePlayer(new EnginePlayerOptions { Headless = true });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rng = new Random(11);
        _a = new string[Labels];
        _b = new string[Labels];
        for (int i = 0; i < Labels; i++)
        {
            var so = new SceneObject("label" + i);
            RectTransform rt = so.AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform, false);
            rt.SizeDelta = new Vector2(200, 24);
            rt.AnchoredPosition = new Vector2(i % 6 * 210 - 525, (i / 6) % 28 * 25 - 340);
            Text t = so.AddComponent<Text>();
            t.FontSize = 16;
            t.Color = Color.White;
            string words = s_words[rng.Next(s_words.Length)] + " " + s_words[rng.Next(s_words.Length)] + " ";
            _a[i] = words + (i * 37 % 10000);
            _b[i] = words + (i * 37 % 10000 + 1);
            t.Value = _a[i];
            _labels.Add(t);
        }
        _player.StepFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public void LayoutAndDrawEveryLabel()
    {
        string[] texts = (_frame++ & 1) == 0 ? _b : _a;
        for (int i = 0; i < _labels.Count; i++)
            _labels[i].Value = texts[i];
        _player.StepFrame(1f / 60f);
    }

    [Benchmark]
    public void DrawUnchanged() => _player.StepFrame(1f / 60f);
}
