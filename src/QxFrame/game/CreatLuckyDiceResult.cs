using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Developer recorder of lucky-dice throws: each die is pushed along <see cref="PowerFoward"/> and thrown with a random
/// speed; Space starts and stops a recording (with a 1.1 second timer shown in <see cref="Timeing"/>), D and S push the
/// dice again. Its collision steps come only from scripts calling <see cref="DiceRecorder{TSelf}.AddCollisonFrame"/>.
/// </summary>
public class CreatLuckyDiceResult : DiceRecorder<CreatLuckyDiceResult>, IGuiHandler
{
    public Vector3 PowerFoward = new(0, 0, 1);

    /// <summary>Initial vertical speed, and the bound of the random horizontal speeds.</summary>
    public float Speed = 35;

    /// <summary>Preset forces; only their count is used.</summary>
    public Vector3[] PrePower = [];

    /// <summary>Not applied.</summary>
    public float PreBet = 200;

    /// <summary>Initial speed of a preset throw.</summary>
    public float PreSpeed = 10;

    /// <summary>Shows the recording timer's message.</summary>
    public Text? Timeing;

    /// <summary>Not applied.</summary>
    public int rotatePower = 10;

    /// <summary>Not applied.</summary>
    public Vector3 RotaPowerFoward = new(0, 0, 1);

    /// <summary>The name a saved record is to get; edited in the panel.</summary>
    public static string saveName = "14";

    protected override (int, int, int) ReplayFaces => (2, 2, 1);

    protected override void Launch(Rigidbody body)
    {
        body.AddForce(PowerFoward * Power);
        body.Velocity = new Vector3(EngineRandom.Range(-Speed, Speed), Speed, EngineRandom.Range(-Speed, Speed));
    }

    /// <summary>Pushes every die of the current set along <see cref="PowerFoward"/> and sends it up at <see cref="Speed"/>.</summary>
    public void AddForceIndice()
    {
        foreach (Rigidbody body in Bodies())
        {
            body.AddForce(PowerFoward * Power);
            body.Velocity = new Vector3(0, Speed, 0);
        }
    }

    /// <summary>Throws every die of the current set at <see cref="PreSpeed"/> in a random direction; needs a preset.</summary>
    public void AddForceInPre()
    {
        foreach (Rigidbody body in Bodies())
        {
            int index = EngineRandom.Range(0, PrePower.Length);
            _ = PrePower[index]; // what a preset force was to do is not settled; there must be one
            body.Velocity = new Vector3(EngineRandom.Range(-PreSpeed, PreSpeed), PreSpeed, EngineRandom.Range(-PreSpeed, PreSpeed));
        }
    }

    private List<Rigidbody> Bodies()
    {
        SceneObject set = EngineObject.IsAlive(DiceObj) ? DiceObj! : throw new EngineException("There is no dice set to push.");
        var bodies = new List<Rigidbody>();
        foreach (Transform child in set.Transform)
            bodies.Add(child.SceneObject.GetComponent<Rigidbody>() ?? throw new EngineException(child.SceneObject.Name + " has no rigid body."));
        return bodies;
    }

    /// <summary>Waits 1.1 seconds, then shows "到点了".</summary>
    public IEnumerator Timer()
    {
        yield return new WaitForSeconds(1.1f);
        if (Timeing is not null)
            Timeing.Value = "到点了";
        Engine.Log.Info("录制:震荡结束");
    }

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(KeyCode.S))
            AddForceInPre();
        if (Input.GetKeyDown(KeyCode.D))
            AddForceIndice();
        if (!Input.GetKeyDown(KeyCode.Space))
            return;
        if (RecordStart)
        {
            StopRecording();
            if (Timeing is not null)
                Timeing.Value = "";
            return;
        }
        NewRecording();
        StartRoutine(Timer());
    }

    private void StopRecording()
    {
        RecordStart = false;
        Engine.Log.Info("结束录制");
    }

    private void NewRecording()
    {
        if (EngineObject.IsAlive(DiceObj))
            EngineObject.Destroy(DiceObj);
        DiceObj = CreateDice();
        StartRecords();
        Engine.Log.Info("开始录制");
    }

    public void OnGui()
    {
        int h = Screen.Height;
        if (PanelButton(0, h / 2 - 150, 150, 50, "手动录制结束"))
            StopRecording();
        if (PanelButton(0, h / 2 - 50, 150, 50, "开始录制"))
            NewRecording();
        if (PanelButton(0, h / 2 - 100, 150, 50, "添加力"))
            AddForceIndice();
        saveName = PanelField(600, h / 2, 100, 100, saveName, 40);
        if (PanelButton(0, h / 2 + 50, 150, 50, "回放当前录制"))
            ViewRecords();
        if (PanelButton(0, h / 2 + 100, 300, 50, "回放已经保存的录制 点击之前请拖入对应的保存结果"))
            ViewRecorded();
    }
}
