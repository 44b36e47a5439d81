/*
 * Drives the lucky dice recorder through scripted keys and panel clicks: space starts and ends a
 * recording, D and S push the dice, and the panel replays the recording to a chosen result. The
 * constructor builds the table, dice template, playback and timer text that the recorder needs,
 * and the Press and Click helpers pass input and advance frames. DiceObj changes from the thrown
 * set to the playback set once a replay starts, so the tests fetch it again after that. Frame
 * count, collision frames and dice are static on the recorder.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Tests.Shared;

namespace QxFrame.Tests.game;

public class CreatLuckyDiceResultTest : HeadlessTest
{
    private const float PhysicsStep = 0.02f;
    private readonly ScriptedInput _input;
    private readonly CreatLuckyDiceResult _recorder;
    private readonly Text _timer;

    public CreatLuckyDiceResultTest() : this(new ScriptedInput()) { }

    private CreatLuckyDiceResultTest(ScriptedInput input) : base(input)
    {
        _input = input;
        // A fixed seed makes the random throw speeds the same on each run.
        EngineRandom.InitState(7);
        DiceFixture.Table();
        var recorder = new SceneObject("Lucky");
        // Stays inactive until its fields are filled, so that startup code run on activation finds
        // them set; the step at the end then gives it a first frame.
        recorder.SetActive(false);
        _recorder = recorder.AddComponent<CreatLuckyDiceResult>();
        _recorder.DiceTemplate = DiceFixture.DiceSet(mass: 1);
        _recorder.DicePlayBack = DiceFixture.Playback();
        _recorder.TrStart = new SceneObject("TrStart").Transform;
        _recorder.Power = 100;
        _timer = new SceneObject("Timer").AddComponent<Text>();
        _recorder.Timeing = _timer;
        recorder.SetActive(true);
        Step(1, PhysicsStep);
    }

    private void Press(KeyCode key)
    {
        _input.Tap(key);
        Step(1, PhysicsStep);
    }

    /// <summary>
    /// Panel coordinates count down from the top while the mouse counts up from the bottom, hence
    /// the subtraction.
    /// </summary>
    private void Click(float x, float guiY)
    {
        _input.MousePosition = new Vector2(x, Screen.Height - guiY);
        _input.MouseDown();
        Step(1, PhysicsStep);
        _input.MouseUp();
        Step(1, PhysicsStep);
    }

    [Fact]
    public void SpaceRecordsWithATimerAndThePanelReplaysTheRecordingOnTwoTwoOne()
    {
        using var log = new LogCapture();
        Assert.Equal(new Vector3(0, -60, 0), Physics.Gravity);
        Press(KeyCode.Space);
        Assert.True(_recorder.RecordStart);
        SceneObject set = _recorder.DiceObj!;
        Assert.Contains("开始录制", log.OfType(LogType.Log));
        // Thrown up at 35 with random sideways speeds.
        Assert.All(set.GetComponentsInChildren<Rigidbody>(), b => Assert.InRange(MathF.Abs(b.Velocity.X), 0, 35.01f));

        Step(50, PhysicsStep);
        // After about one second the text is still blank; the six further steps carry the time
        // past the timer's limit.
        Assert.Equal("", _timer.Value);
        Step(6, PhysicsStep); // 1.1 seconds after the start
        Assert.Equal("到点了", _timer.Value);
        Assert.Contains("录制:震荡结束", log.OfType(LogType.Log));
        Assert.True(Player.StepUntil(() => set.GetComponentsInChildren<Rigidbody>().All(b => b.IsSleeping()), 3000, PhysicsStep));
        Assert.True(_recorder.RecordStart); // only a key or the panel ends this recording
        Press(KeyCode.Space);
        Assert.False(_recorder.RecordStart);
        Assert.Equal("", _timer.Value);

        // Read before the click so that the comparison below shows that starting the replay adds
        // no samples.
        int sampled = CreatLuckyDiceResult.FrameCount;
        Assert.Empty(CreatLuckyDiceResult.CollisionFrames); // nothing reports this recorder's contacts
        int h = Screen.Height;
        Click(75, h / 2 + 75); // "回放当前录制"
        ResultPlayBack playback = _recorder.DiceObj!.GetComponent<ResultPlayBack>()!;
        Assert.Equal(sampled, CreatLuckyDiceResult.FrameCount);
        Assert.True(Player.StepUntil(() => !playback.IsStartPlayBack, 3000, PhysicsStep));
        // The throw itself was random, yet the replay has to end with 2, 2 and 1 on top.
        Assert.Equal([2, 2, 1], playback.Dice.Select(DiceFixture.TopPip));
    }

    [Fact]
    public void DPushesTheDiceAndSWithoutPresetsFailsWithAnIndexError()
    {
        using var log = new LogCapture();
        // The recording comes first because D and S act on the dice set it creates.
        Press(KeyCode.Space);
        Press(KeyCode.D);
        Assert.All(_recorder.DiceObj!.GetComponentsInChildren<Rigidbody>(), b => Assert.True(b.Velocity.Y > 0));
        Press(KeyCode.S);
        // The exception does not come out of Step but ends up in the log, so the test looks for it
        // there.
        Assert.Contains(log.OfType(LogType.Exception), m => m.Contains("Index"));
        _recorder.PrePower = [Vector3.UnitY];
        Press(KeyCode.S);
        Assert.All(_recorder.DiceObj!.GetComponentsInChildren<Rigidbody>(), b => Assert.InRange(b.Velocity.Y, 9, 11));

        // A die that shows no face makes no record, and the recording stays.
        SceneObject set = _recorder.DiceObj!;
        // Tilted by 45 degrees on two axes, the die has no face pointing up, so no result can be
        // read from it.
        CreatLuckyDiceResult.Dice[1].LocalEulerAngles = new Vector3(45, 0, 45);
        _recorder.ViewRecords();
        Assert.Contains("Records Error Result Contants is 0", log.OfType(LogType.Error));
        Assert.Same(set, _recorder.DiceObj);
    }
}
