using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;

namespace QxFrame;

/// <summary>
/// What the two dice recorders share: throwing a dice set, sampling it in every physics step while recording, reading
/// the faces it ends on and replaying the recording through a playback object. <typeparamref name="TSelf"/> is the
/// recorder class, which gets its own class-wide recording: two recorders of one class in a scene share one recording.
/// </summary>
/// <remarks>
/// A die's lists get an entry for every step from the first to the last step in which it moved: steps in which it
/// rested between moves repeat its pose, so the three dice replay in step and collision steps sound on time.
/// Main thread only.
/// </remarks>
public abstract class DiceRecorder<TSelf> : QxBehaviour where TSelf : DiceRecorder<TSelf>
{
    /// <summary>The dice set: an object whose first three children are the dice, each with a rigid body.</summary>
    public SceneObject? DiceTemplate;

    /// <summary>Parent under which the dice set and the playback object are placed.</summary>
    public Transform? TrStart;

    /// <summary>The dice set or playback object currently in the scene.</summary>
    public SceneObject? DiceObj;

    /// <summary>The playback object: carries <see cref="ResultPlayBack"/>, its first three children are dice with pips.</summary>
    public SceneObject? DicePlayBack;

    public float Gravity = -60;

    /// <summary>Magnitude of the force that starts each die.</summary>
    public float Power = 10000;

    /// <summary>A saved record to replay on demand (<see cref="ViewRecorded"/>).</summary>
    public DiceResultAsset? View;

    /// <summary>True while recording.</summary>
    public bool RecordStart;

    /// <summary>The recorded positions of the three dice.</summary>
    public static List<Vector3>[] Poss = [new(), new(), new()];

    /// <summary>The recorded rotations of the three dice.</summary>
    public static List<Quaternion>[] quaternions = [new(), new(), new()];

    /// <summary>Step numbers at which a die struck something.</summary>
    public static List<int> CollisionFrames = new();

    /// <summary>The dice being recorded (or replayed).</summary>
    public static Transform[] Dice = new Transform[3];

    /// <summary>The faces read at the end of the recording.</summary>
    public static int[] Result = new int[3];

    /// <summary>Steps sampled since the recording started.</summary>
    public static int FrameCount;

    public static int[] FallGroundFrame = new int[3];

    /// <summary>The faces the recording's own replay asks for.</summary>
    protected abstract (int, int, int) ReplayFaces { get; }

    /// <summary>Starts one die of a new dice set.</summary>
    protected abstract void Launch(Rigidbody body);

    protected override void Start()
    {
        base.Start();
        Engine.Log.Info("重力：" + Gravity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Physics.Gravity = new Vector3(0, Gravity, 0);
    }

    /// <summary>Empties the recording and starts it.</summary>
    public void StartRecords()
    {
        foreach (List<Vector3> p in Poss)
            p.Clear();
        foreach (List<Quaternion> q in quaternions)
            q.Clear();
        CollisionFrames.Clear();
        FrameCount = 0;
        RecordStart = true;
    }

    /// <summary>Places a copy of <see cref="DiceTemplate"/> under <see cref="TrStart"/>, starts its dice and returns it.</summary>
    public SceneObject CreateDice()
    {
        SceneObject set = Place(DiceTemplate ?? throw new InvalidOperationException("no dice template"));
        set.Transform.LocalEulerAngles = Vector3.Zero;
        foreach (Transform child in set.Transform)
            Launch(child.SceneObject.GetComponent<Rigidbody>() ?? throw new EngineException(child.SceneObject.Name + " has no rigid body."));
        for (int i = 0; i < 3; i++)
            Dice[i] = set.Transform.GetChild(i);
        return set;
    }

    /// <summary>Places a copy of <see cref="DicePlayBack"/> under <see cref="TrStart"/>; its dice become <see cref="Dice"/>.</summary>
    public SceneObject CreateDicePlayBack()
    {
        SceneObject playback = Place(DicePlayBack ?? throw new InvalidOperationException("no playback template"));
        playback.Transform.LocalRotation = Quaternion.Identity;
        for (int i = 0; i < 3; i++)
            Dice[i] = playback.Transform.GetChild(i);
        return playback;
    }

    private SceneObject Place(SceneObject template)
    {
        SceneObject copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        copy.Transform.SetParent(TrStart, false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy;
    }

    /// <summary>
    /// Reads the faces of the recorded dice, makes a record of the recording and replays it on a new playback object.
    /// A die that shows no face logs "Records Error Result Contants is 0" and makes no record.
    /// </summary>
    public void ViewRecords()
    {
        for (int i = 0; i < 3; i++)
        {
            Result[i] = FindResult(Dice[i]);
            if (Result[i] == 0)
            {
                Engine.Log.Error("Records Error Result Contants is 0");
                return;
            }
        }
        DiceResultAsset record = DataAsset.CreateInstance<DiceResultAsset>();
        record.SetData(Poss, quaternions, CollisionFrames, Result, SceneObject.Name);
        record.FixedDeltaTime = Time.FixedDeltaTime;
        var (r1, r2, r3) = ReplayFaces;
        Replay(record, r1, r2, r3);
    }

    /// <summary>Replays <see cref="View"/> on a new playback object, with every die showing 1.</summary>
    public void ViewRecorded() => Replay(View ?? throw new InvalidOperationException("no saved record to view"), 1, 1, 1);

    private void Replay(DiceResultAsset record, int r1, int r2, int r3)
    {
        if (EngineObject.IsAlive(DiceObj))
            EngineObject.Destroy(DiceObj);
        DiceObj = CreateDicePlayBack();
        ResultPlayBack playback = DiceObj.GetComponent<ResultPlayBack>() ?? throw new EngineException(DiceObj.Name + " has no ResultPlayBack.");
        playback.PlayBack(record, r1, r2, r3, null);
    }

    /// <summary>Notes the current step as a collision step, once.</summary>
    public static void AddCollisonFrame()
    {
        if (!CollisionFrames.Contains(FrameCount))
            CollisionFrames.Add(FrameCount);
    }

    /// <inheritdoc cref="ResultAngle.FindResult(Transform)"/>
    public static int FindResult(Transform trans) => ResultAngle.FindResult(trans);

    /// <inheritdoc cref="ResultAngle.Match"/>
    public static bool Match(Vector2 vec2, Vector2 angle) => ResultAngle.Match(vec2, angle);

    public static Vector3 VecClone(Vector3 v) => v;

    public static Quaternion QuaClone(Quaternion q) => q;

    /// <summary>True when <paramref name="vs"/> is empty or its last entry lies at a squared distance of 1e-10 or more from <paramref name="v"/>.</summary>
    public static bool VecHasChange(List<Vector3> vs, Vector3 v) => vs.Count == 0 || Vector3.DistanceSquared(vs[^1], v) >= 1e-10f;

    /// <summary>True when <paramref name="vs"/> is empty or the dot product of its last entry and <paramref name="q"/> is at most 0.999999.</summary>
    public static bool QuaHasChange(List<Quaternion> vs, Quaternion q) => vs.Count == 0 || Quaternion.Dot(vs[^1], q) <= 0.999999f;

    protected override void FixedUpdate()
    {
        if (!RecordStart)
            return;
        bool changed = false;
        for (int i = 0; i < 3; i++)
        {
            Vector3 p = Dice[i].LocalPosition;
            Quaternion q = Dice[i].LocalRotation;
            List<Vector3> ps = Poss[i];
            List<Quaternion> qs = quaternions[i];
            if (!VecHasChange(ps, p) && !QuaHasChange(qs, q))
                continue;
            // The steps it rested in since its last entry, so that entry k stays the pose of step k.
            while (ps.Count > 0 && ps.Count < FrameCount)
            {
                ps.Add(ps[^1]);
                qs.Add(qs[^1]);
            }
            ps.Add(VecClone(p));
            qs.Add(QuaClone(q));
            changed = true;
        }
        FrameCount++;
        if (!changed)
            OnStill();
    }

    /// <summary>A sampling step in which no die moved.</summary>
    protected virtual void OnStill() { }

    /// <summary>Draws a button of the developer panel; its text is black at size 20.</summary>
    protected static bool PanelButton(float x, float y, float width, float height, string text) =>
        Gui.Button(new Rect(x, y, width, height), text, PanelStyle(20, TextAnchor.MiddleCenter));

    /// <summary>The panel's field for the save name.</summary>
    protected static string PanelField(float x, float y, float width, float height, string text, int size) =>
        Gui.TextField(new Rect(x, y, width, height), text, PanelStyle(size, TextAnchor.MiddleLeft));

    private static GuiStyle PanelStyle(int size, TextAnchor alignment) => new()
    {
        FontSize = size,
        TextColor = Color.Black,
        Alignment = alignment,
        Background = new Color(0.92f, 0.92f, 0.92f, 0.9f),
    };
}
