using System.Numerics;
using Engine;
using Engine.Physics;

namespace QxFrame;

/// <summary>
/// Developer recorder of dice throws: each die is pushed forward and dropped, the recording ends by itself in the
/// first step in which no die moved, and the dice's <see cref="DiceCollision"/> components note the collision steps.
/// Its panel starts a recording and replays it (every die showing 1) or the saved record in <c>View</c>.
/// </summary>
public class CreateResult : DiceRecorder<CreateResult>, IGuiHandler
{
    /// <summary>Initial vertical speed of each die.</summary>
    public float Speed = -10;

    /// <summary>Not read.</summary>
    public string viewName = "result1";

    /// <summary>The name a saved record is to get; edited in the panel.</summary>
    public static string saveName = "result14";

    protected override (int, int, int) ReplayFaces => (1, 1, 1);

    protected override void Launch(Rigidbody body)
    {
        body.AddForce(new Vector3(0, 0, 1) * Power);
        body.Velocity = new Vector3(0, Speed, 0);
    }

    protected override void OnStill() => RecordStart = false;

    public void OnGui()
    {
        int h = Screen.Height;
        if (PanelButton(0, h / 2 - 50, 150, 50, "开始录制"))
        {
            if (EngineObject.IsAlive(DiceObj))
                EngineObject.Destroy(DiceObj);
            DiceObj = CreateDice();
            StartRecords();
            Engine.Log.Info("开始录制");
        }
        saveName = PanelField(0, h / 2, 100, 30, saveName, 20);
        if (PanelButton(0, h / 2 + 50, 150, 50, "回放当前录制"))
            ViewRecords();
        if (PanelButton(0, h / 2 + 100, 300, 50, "回放已经保存的录制 点击之前请拖入对应的保存结果"))
            ViewRecorded();
    }
}
