using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// Replays a recorded throw of three dice (<see cref="DiceResultAsset"/>) without physics, one recorded entry per
/// physics step, and first moves the pip graphics of each die so that the wanted faces end on top.
/// </summary>
/// <remarks>
/// <para>The component's first three children are the dice. Each die has a child "TrDianshu" whose first six children are
/// the face slots (slot s shows face s + 1 in the die model), each holding a pip graphic named "icon".</para>
/// <para>Every start begins afresh: the collision sounds count from the record's first collision step again, and the
/// pips are placed from where the die model has them, so an object can replay any number of throws. A record made at
/// another fixed step than the current one is replayed at its own pace (entries are skipped or held).</para>
/// <para>The sound callbacks <see cref="AudioEffect1"/> (first three collision steps) and <see cref="AudioEffect2"/>
/// (later ones) and the completion callback are caught and logged when they fail. Main thread only.</para>
/// </remarks>
public class ResultPlayBack : QxBehaviour
{
    private static readonly Quaternion FlippedIcon = Rotation.Euler(180, 0, 0);

    /// <summary>The records this component plays by index or by name.</summary>
    public List<DiceResultAsset> Result = new();

    /// <summary>The record being played (or played last).</summary>
    public DiceResultAsset? Curr;

    public bool IsStartPlayBack;

    /// <summary>The three dice: the first three children, taken at creation.</summary>
    public Transform[] Dice = new Transform[3];

    /// <summary>Called once when the playback ends.</summary>
    [NonSerialized]
    public Action? CB;

    /// <summary>Index of the next recorded entry to apply.</summary>
    public int FrameCount;

    /// <summary>Index of the next entry of the record's collision steps.</summary>
    public int CollisonFrameIndex;

    /// <summary>Sound of the first three collision steps.</summary>
    [NonSerialized]
    public Action? AudioEffect1;

    /// <summary>Sound of every later collision step.</summary>
    [NonSerialized]
    public Action? AudioEffect2;

    /// <summary>Work array: the six face slots of the die being adjusted.</summary>
    [NonSerialized]
    public Transform[] parent = new Transform[6];

    /// <summary>Work array: the pip graphic of each slot, in the die model's order.</summary>
    [NonSerialized]
    public Transform[] Icon = new Transform[6];

    // The pip graphics of each die in their model slots, taken the first time its pips move.
    private readonly Dictionary<Transform, Transform[]> _modelIcons = new();
    // Recorded entries per physics step; 1 unless the record was made at another fixed step.
    private double _entriesPerStep = 1;
    private int _steps;
    private readonly int[] _lastApplied = new int[3];

    protected override void Awake()
    {
        base.Awake();
        // Each replay of a record faces another way.
        Transform.LocalEulerAngles = new Vector3(0, EngineRandom.Range(-180, 180), 0);
        Engine.Log.Info("PlayBack Init");
        for (int i = 0; i < 3; i++)
            Dice[i] = Transform.GetChild(i);
    }

    /// <summary>Plays <see cref="Result"/>[<paramref name="index"/>]; an index outside the list throws.</summary>
    public void PlayBack(int index, int result1, int result2, int result3, Action? cb) =>
        Play(Result[index], result1, result2, result3, cb);

    /// <summary>
    /// Plays the first record of <see cref="Result"/> named <paramref name="name"/>; with none of that name, logs the
    /// error "PlayBackByName Error:" and the name, and starts nothing.
    /// </summary>
    public void PlayBack(string name, int result1, int result2, int result3, Action? cb)
    {
        Engine.Log.Info("PlayBack by name start");
        for (int i = 0; i < Result.Count; i++)
        {
            if (EngineObject.IsAlive(Result[i]) && Result[i].Name == name)
            {
                Engine.Log.Info("PlayBack by name find:" + i);
                Play(Result[i], result1, result2, result3, cb);
                return;
            }
        }
        Engine.Log.Error("PlayBackByName Error:" + name + " ");
    }

    public void PlayBack(DiceResultAsset asset, int result1, int result2, int result3, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Engine.Log.Info("PlayBack by asset start");
        Play(asset, result1, result2, result3, cb);
    }

    private void Play(DiceResultAsset asset, int result1, int result2, int result3, Action? cb)
    {
        Curr = asset;
        Curr.Readable();
        FrameCount = 0;
        CollisonFrameIndex = 0;
        _steps = 0;
        Array.Fill(_lastApplied, -1);
        float recorded = asset.FixedDeltaTime, now = Time.FixedDeltaTime;
        _entriesPerStep = recorded > 0 && recorded != now ? (double)now / recorded : 1;
        IsStartPlayBack = true;
        CB = cb;
        SetResult(result1, result2, result3);
    }

    /// <summary>Moves each die's pips so that wanted face k + 1 lands where the record's face k + 1 ends.</summary>
    public void SetResult(int result1, int result2, int result3)
    {
        int[] origin = Curr?.OriginResult ?? throw new InvalidOperationException("no record with its end faces is being played");
        OffsetResult(Dice[0], origin[0], result1);
        OffsetResult(Dice[1], origin[1], result2);
        OffsetResult(Dice[2], origin[2], result3);
    }

    /// <summary>
    /// Places the pips of <paramref name="dice"/> so that the graphic of <paramref name="target"/> sits in the slot of
    /// <paramref name="origin"/>, the face the record leaves on top; every other graphic moves by the same turn of the
    /// six slots. Equal faces leave a die whose pips never moved as it is.
    /// </summary>
    public void OffsetResult(Transform dice, int origin, int target)
    {
        ArgumentNullException.ThrowIfNull(dice);
        bool moved = _modelIcons.TryGetValue(dice, out Transform[]? model);
        if (origin == target && !moved)
            return;
        if (origin != target)
            QxFrame.Log.Debug("PlayBack OffsetResult:******************" + (target - origin) + ":" + origin + ";" + target);
        Transform pips = dice.Find("TrDianshu") ?? throw new EngineException(dice.SceneObject.Name + " has no child \"TrDianshu\".");
        for (int s = 0; s < 6; s++)
            parent[s] = pips.GetChild(s);
        if (model is null)
        {
            model = new Transform[6];
            for (int s = 0; s < 6; s++)
                model[s] = parent[s].Find("icon") ?? throw new EngineException(parent[s].SceneObject.Name + " has no child \"icon\".");
            _modelIcons[dice] = model;
        }
        Array.Copy(model, Icon, 6);
        int d = origin - target;
        for (int i = 0; i < 6; i++)
        {
            int j = i + d;
            if (j < 0)
                j += 6;
            else if (j > 5)
                j -= 6;
            Transform icon = Icon[i];
            icon.SetParent(parent[j], false);
            icon.LocalPosition = Vector3.Zero;
            icon.LocalRotation = j is 0 or 1 or 4 ? Quaternion.Identity : FlippedIcon;
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsStartPlayBack || Curr is null)
            return;
        bool applied = false;
        for (int i = 0; i < 3; i++)
            applied |= ApplyEntry(i, FrameCount);
        if (!applied)
        {
            Engine.Log.Info("PlayBack Frame:" + FrameCount);
            // Cleared first, so that a callback that starts the next throw is not stopped by this end.
            IsStartPlayBack = false;
            Call(CB);
            return;
        }
        _steps++;
        FrameCount = _entriesPerStep == 1 ? FrameCount + 1 : (int)Math.Floor(_steps * _entriesPerStep + 1e-6);
        List<int> collisions = Curr.CollisionFrame;
        if (CollisonFrameIndex < collisions.Count && collisions[CollisonFrameIndex] <= FrameCount)
        {
            Call(CollisonFrameIndex <= 2 ? AudioEffect1 : AudioEffect2);
            // One sound a step; steps passed over when a record is replayed faster ring no more.
            while (CollisonFrameIndex < collisions.Count && collisions[CollisonFrameIndex] <= FrameCount)
                CollisonFrameIndex++;
        }
    }

    // Applies entry k of die i, or its last entry when a faster replay would step over it; false when it has none left.
    private bool ApplyEntry(int i, int k)
    {
        List<Vector3> poss = Curr!.Poss[i];
        List<Quaternion> rots = Curr.Quaternions[i];
        int count = Math.Max(poss.Count, rots.Count);
        if (k >= count)
        {
            if (_lastApplied[i] >= count - 1)
                return false;
            k = count - 1;
        }
        if (k < poss.Count)
            Dice[i].LocalPosition = poss[k];
        if (k < rots.Count)
            Dice[i].LocalRotation = rots[k];
        _lastApplied[i] = k;
        return true;
    }

    private static void Call(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }
}
