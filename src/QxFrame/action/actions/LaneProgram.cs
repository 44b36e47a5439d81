namespace QxAction;

/// <summary>
/// A copy of a laned tree's actions as plain data, so that a lane can also step the frames that move a sequence to its
/// other half or restart the repeat-forever above it, without reading the actions themselves (whose objects, spread
/// over the heap, cost a wait for memory each once thousands of trees run).
/// </summary>
/// <remarks>
/// <para>Captured from the actions when the lane is laid, it repeats their starts, stops and updates in their own order
/// and with their own arithmetic, then lays the lane's new path from its own state. While it runs ahead, the actions
/// lag behind: handing the lane back writes every step's state into its action (<see cref="CCAction.RestoreLane"/>).
/// </para>
/// <para>Only these are captured: sequences without a repeat-forever, spawns, repeats of interval actions, eases of
/// known curves, moves, scales, in-plane turns, fades, tints, delays and callbacks (not under a repeat), acting on the
/// lane's node and on no other, on a node whose class reads and writes plainly. A callback is called out through the
/// manager (<see cref="CCActionManager.CallOut"/>); one that reads or changes the actions or the manager cuts the step
/// short (<see cref="Aborted"/>). A frame whose writes would tell a canvas group's listeners goes through the actions
/// (see <see cref="CanRun"/>).</para>
/// </remarks>
internal sealed class LaneProgram
{
    public LaneStep[] Steps = new LaneStep[8];

    /// <summary>Each step's action, read only to give it back its state.</summary>
    public CCAction[] Actions = new CCAction[8];

    public int Count;

    /// <summary>The step the lane's leaf is (the lane keeps that step's values while it runs).</summary>
    public int Leaf;

    /// <summary>Whether a repeat-forever above the first step restarts it when it is done.</summary>
    public bool Forever;

    /// <summary>Whether any leaf writes a canvas group.</summary>
    public bool Fades;

    /// <summary>Whether the program has moved on since it was captured, so the actions must be given its state.</summary>
    public bool Changed;

    public CCNode Node = null!;

    /// <summary>Appends a step for <paramref name="action"/> and returns its number.</summary>
    public int Add(CCAction action, LaneStepType type)
    {
        if (Count == Steps.Length)
        {
            Array.Resize(ref Steps, Count * 2);
            Array.Resize(ref Actions, Count * 2);
        }
        Steps[Count] = new LaneStep { Type = type, First = -1, Second = -1 };
        Actions[Count] = action;
        return Count++;
    }

    /// <summary>
    /// Captures <paramref name="stepped"/>'s tree acting on <paramref name="node"/>; false when any part of it is one
    /// the program cannot repeat (the program is then unusable until captured again).
    /// </summary>
    public bool Capture(CCActionInterval stepped, CCNode node, CCRepeatForever? forever)
    {
        Count = 0;
        Changed = false;
        Fades = false;
        RepeatDepth = 0;
        Forever = forever is not null;
        ForeverAction = forever;
        Node = node;
        if (!ActionLane.ReadsPlainly(node) || stepped.Describe(this) != 0 || Count > short.MaxValue)
        {
            Clear();
            return false;
        }
        return true;
    }

    /// <summary>Lets go of the actions and the node.</summary>
    public void Clear()
    {
        Array.Clear(Actions, 0, Count);
        Count = 0;
        Node = null!;
        ForeverAction = null;
        _manager = null;
    }

    /// <summary>The repeat-forever above the first step, when <see cref="Forever"/>.</summary>
    public CCRepeatForever? ForeverAction;

    /// <summary>How many repeats hold the action being described now: a callback under one is not captured.</summary>
    public int RepeatDepth;

    /// <summary>Whether this frame's change of phase may run here: no listener can hear the fades' writes.</summary>
    public bool CanRun()
    {
        if (!Fades || !Engine.UI.CanvasGroup.AnyChangeHandlers)
            return true;
        if (Node is not TargetObject { sceneObject: { } so } node || !Engine.EngineObject.IsAlive(so))
            return true; // the writes reach no object
        // A group made by the write would tell the object's listeners when it is enabled.
        return node.HasOwnCanvasGroup && so.GetComponentInChildren<Engine.UI.ICanvasGroupChangedHandler>(true) is null;
    }

    #region The actions' steps

    /// <summary>
    /// The stepped action's <see cref="CCActionInterval.Step"/> of <paramref name="dt"/> from <paramref name="elapsed"/>,
    /// with the repeat-forever's restart when it is done; the new elapsed time.
    /// </summary>
    public float Step(float elapsed, float dt, EaseMemo eases, CCActionManager manager)
    {
        _eases = eases;
        _manager = manager;
        Aborted = false;
        _contCount = 0;
        Changed = true;
        ref LaneStep root = ref Steps[0];
        root.Elapsed = elapsed;
        StepRoot(dt);
        if (Aborted)
        {
            if (Forever)
                Continue(ContinueKind.Forever, 0, 0, 0f);
            return root.Elapsed;
        }
        if (Forever && IsDone(0))
        {
            float overshoot = root.Elapsed - root.Duration;
            Start(0);
            StepRoot(0f);
            if (Aborted)
            {
                Continue(ContinueKind.ForeverRestarted, 0, 0, overshoot);
                return root.Elapsed;
            }
            StepRoot(overshoot);
        }
        return root.Elapsed;
    }

    // The manager's memo of eased times for the step now running, and the manager that calls callbacks out.
    private EaseMemo _eases = null!;
    private CCActionManager? _manager;

    /// <summary>
    /// Whether a callback of the step now running changed or read the actions or the manager: the step was cut short
    /// there, and the actions finish it from the state they were given (<see cref="FinishThroughActions"/>).
    /// </summary>
    public bool Aborted;

    #region Finishing a step through the actions

    private enum ContinueKind : byte
    {
        /// <summary>A sequence after the update of its other half that came before the current one (stop that half, then go on).</summary>
        SequenceBefore,

        /// <summary>A sequence after the update of its current half (set that half).</summary>
        SequenceAfter,

        /// <summary>A spawn after its first action's update (update the second).</summary>
        SpawnFirst,

        /// <summary>The repeat-forever after its inner action's step (restart it when done).</summary>
        Forever,

        /// <summary>The repeat-forever after the first step of its restarted inner action (step the overshoot).</summary>
        ForeverRestarted,
    }

    private struct Continuation
    {
        public ContinueKind Kind;
        public int Step, Found;
        public float Time;
    }

    private Continuation[] _conts = new Continuation[8];
    private int _contCount;

    // Unwinding after an abort, the innermost first: what each cut-short method had left to do.
    private void Continue(ContinueKind kind, int step, int found, float time)
    {
        if (_contCount == _conts.Length)
            Array.Resize(ref _conts, _contCount * 2);
        _conts[_contCount++] = new Continuation { Kind = kind, Step = step, Found = found, Time = time };
    }

    /// <summary>
    /// After an abort, with the actions holding the state of the moment of the callback: does through the actions what
    /// each cut-short step had left to do, the innermost first, as their own step would have gone on.
    /// </summary>
    public void FinishThroughActions()
    {
        for (int c = 0; c < _contCount; c++)
        {
            Continuation cont = _conts[c];
            switch (cont.Kind)
            {
                case ContinueKind.SequenceBefore:
                case ContinueKind.SequenceAfter:
                    ((CCSequence)Actions[cont.Step]).FinishUpdate(cont.Found, cont.Time, cont.Kind == ContinueKind.SequenceBefore);
                    break;
                case ContinueKind.SpawnFirst:
                    ((CCSpawn)Actions[cont.Step]).FinishUpdate(cont.Time);
                    break;
                case ContinueKind.Forever:
                    ForeverAction!.FinishStep(false, 0f);
                    break;
                case ContinueKind.ForeverRestarted:
                    ForeverAction!.FinishStep(true, cont.Time);
                    break;
            }
        }
        _contCount = 0;
    }

    /// <summary>Gives every action but step <paramref name="except"/>'s the state of its step as it stands now, in the middle of a step.</summary>
    public void RestoreSteps(int except)
    {
        for (int k = 0; k < Count; k++)
        {
            if (k != except)
                Actions[k].RestoreLane(in Steps[k], Node);
        }
    }

    #endregion

    private void StepRoot(float dt)
    {
        ref LaneStep root = ref Steps[0];
        if (root.FirstTick)
        {
            root.FirstTick = false;
            root.Elapsed = 0f;
        }
        else
        {
            root.Elapsed += dt;
        }
        Update(0, Math.Clamp(root.Elapsed / Math.Max(root.Duration, CCMacros.FLT_EPSILON), 0f, 1f));
    }

    private bool IsDone(int k) => Steps[k].Type switch
    {
        LaneStepType.Repeat => Steps[k].Total == Steps[k].Times,
        LaneStepType.Call => true,
        _ => Steps[k].Duration <= Steps[k].Elapsed,
    };

    /// <summary>
    /// Whether a step of the stepped repeat to <paramref name="elapsed"/> would end its last pass: such a frame goes
    /// through the actions, which then stop the tree.
    /// </summary>
    public bool EndsRepeat(float elapsed)
    {
        ref LaneStep s = ref Steps[0];
        if (s.Type != LaneStepType.Repeat || Forever)
            return false;
        float t = Math.Clamp(elapsed / Math.Max(s.Duration, CCMacros.FLT_EPSILON), 0f, 1f);
        if (t >= 1f)
            return true;
        // CCRepeat.Update's loop over the passes this step ends.
        float next = s.Split;
        for (uint total = s.Total; next < t && total < s.Times; next += s.Q)
        {
            if (++total == s.Times)
                return true;
        }
        return false;
    }

    private void Start(int k)
    {
        ref LaneStep s = ref Steps[k];
        s.TargetSet = true;
        s.Started = true;
        s.FirstTick = true;
        s.Elapsed = 0f;
        switch (s.Type)
        {
            case LaneStepType.Sequence:
                s.Split = s.StartSplit;
                s.Last = -1;
                break;
            case LaneStepType.Ease:
                Start(s.First);
                break;
            case LaneStepType.Repeat:
                s.Total = 0;
                s.Split = s.StartSplit;
                Start(s.First);
                break;
            case LaneStepType.Spawn:
                Start(s.First);
                Start(s.Second);
                break;
            case LaneStepType.Call:
                s.Called = false;
                break;
            case LaneStepType.MoveBy:
            case LaneStepType.MoveTo:
            {
                CCPoint position = Node.Position;
                (s.Values.A, s.Values.B, s.Values.C, s.Values.D) = (position.X, position.Y, position.X, position.Y);
                if (s.Type == LaneStepType.MoveTo)
                {
                    CCPoint delta = new CCPoint(s.P, s.Q) - Node.Position;
                    (s.Values.E, s.Values.F) = (delta.X, delta.Y);
                }
                break;
            }
            case LaneStepType.ScaleTo:
            case LaneStepType.ScaleBy:
            {
                (s.Values.A, s.Values.B) = (Node.ScaleX, Node.ScaleY);
                if (s.Type == LaneStepType.ScaleTo)
                    (s.Values.C, s.Values.D) = (s.P - s.Values.A, s.Q - s.Values.B);
                else
                    (s.Values.C, s.Values.D) = (s.Values.A * s.P - s.Values.A, s.Values.B * s.Q - s.Values.B);
                break;
            }
            case LaneStepType.RotateBy:
                (s.Values.A, s.Values.C, s.Values.D) = (Node.RotationZ, Node.RotationX, Node.RotationY);
                break;
            case LaneStepType.RotateTo:
                (s.Values.A, s.Values.C, s.Values.D) = (CCRotateTo.Reduce(Node.RotationZ), CCRotateTo.Reduce(Node.RotationX), CCRotateTo.Reduce(Node.RotationY));
                s.Values.B = s.P - s.Values.A;
                break;
            case LaneStepType.FadeTo:
                if (Node is ICCRGBAProtocol rgba)
                {
                    s.From = rgba.Opacity;
                    (s.Values.A, s.Values.B) = (s.From, s.To - s.From);
                }
                break;
            case LaneStepType.TintTo:
                if (Node is ICCRGBAProtocol tinted)
                {
                    CCColor3B from = tinted.Color;
                    (s.Values.A, s.Values.B, s.Values.C) = (from.R, from.G, from.B);
                    uint to = s.Times;
                    (s.Values.D, s.Values.E, s.Values.F) = ((int)(to & 0xFF) - from.R, (int)((to >> 8) & 0xFF) - from.G, (int)(to >> 16) - from.B);
                }
                break;
            case LaneStepType.TintBy:
                if (Node is ICCRGBAProtocol tintedBy)
                {
                    CCColor3B from = tintedBy.Color;
                    (s.Values.A, s.Values.B, s.Values.C) = ((short)from.R, (short)from.G, (short)from.B);
                }
                break;
        }
    }

    private void Stop(int k)
    {
        ref LaneStep s = ref Steps[k];
        switch (s.Type)
        {
            case LaneStepType.Sequence:
                if (s.Last != -1)
                    Stop(s.Last == 0 ? s.First : s.Second);
                break;
            case LaneStepType.Ease:
            case LaneStepType.Repeat:
                Stop(s.First);
                break;
            case LaneStepType.Spawn:
                Stop(s.First);
                Stop(s.Second);
                break;
        }
        s.TargetSet = false;
    }

    private void Update(int k, float t)
    {
        ref LaneStep s = ref Steps[k];
        switch (s.Type)
        {
            case LaneStepType.Sequence:
                UpdateSequence(k, t);
                break;
            case LaneStepType.Ease:
                Update(s.First, _eases.Apply(s.Curve, s.P, t));
                break;
            case LaneStepType.Repeat:
                UpdateRepeat(k, t);
                break;
            case LaneStepType.Spawn:
                Update(s.First, t);
                if (Aborted)
                {
                    Continue(ContinueKind.SpawnFirst, k, 0, t);
                    return;
                }
                Update(s.Second, t);
                break;
            case LaneStepType.Call:
                // Once per start, as the callback's own update does.
                if (s.Called)
                    break;
                Aborted = !_manager!.CallOut(this, k, t);
                Steps[k].Called = true;
                break;
            default:
                if (s.TargetSet)
                    ActionLane.Write(s.Leaf, Node, ref s.Values, t);
                break;
        }
    }

    // CCRepeat.Update of an interval action, step for step (a repeat of none or of an instant action is not captured).
    private void UpdateRepeat(int k, float t)
    {
        ref LaneStep s = ref Steps[k];
        float share = s.Q;
        if (!(t >= s.Split))
        {
            Update(s.First, _eases.PassTime(s.Times, t));
            return;
        }
        while (s.Split < t && s.Total < s.Times)
        {
            Update(s.First, 1f);
            s.Total++;
            Stop(s.First);
            if (s.Total == s.Times)
                return;
            Start(s.First);
            s.Split += share;
        }
        if (t >= 1f && s.Total < s.Times)
            s.Total++;
        if (s.Total == s.Times)
        {
            Update(s.First, 1f);
            Stop(s.First);
        }
        else
        {
            Update(s.First, (t - (s.Split - share)) / share);
        }
    }

    // CCSequence.Update, step for step.
    private void UpdateSequence(int k, float t)
    {
        ref LaneStep s = ref Steps[k];
        int found;
        float newT;
        if (t < s.Split)
        {
            found = 0;
            newT = t / s.Split;
            if (s.Last == 1)
            {
                Update(s.Second, 0f);
                if (Aborted)
                {
                    Continue(ContinueKind.SequenceBefore, k, found, newT);
                    return;
                }
                Stop(s.Second);
            }
        }
        else
        {
            found = 1;
            newT = s.Split == 1f ? 1f : (t - s.Split) / (1f - s.Split);
            if (s.Last == -1)
            {
                Start(s.First);
                Update(s.First, 1f);
                if (Aborted)
                {
                    Continue(ContinueKind.SequenceBefore, k, found, newT);
                    return;
                }
                Stop(s.First);
            }
            else if (s.Last == 0)
            {
                Update(s.First, 1f);
                if (Aborted)
                {
                    Continue(ContinueKind.SequenceBefore, k, found, newT);
                    return;
                }
                Stop(s.First);
            }
        }
        int child = found == 0 ? s.First : s.Second;
        if (found == s.Last && IsDone(child))
            return;
        if (found != s.Last)
            Start(child);
        Update(child, newT);
        if (Aborted)
        {
            Continue(ContinueKind.SequenceAfter, k, found, newT);
            return;
        }
        s.Last = (sbyte)found;
    }

    #endregion

    /// <summary>
    /// Lays the lane's path from the program's state, as <see cref="CCAction.Lay"/> lays it from the actions; false
    /// where the actions could not be laid either.
    /// </summary>
    public bool Lay(ref ActionLane lane)
    {
        int k = 0;
        while (true)
        {
            ref LaneStep s = ref Steps[k];
            switch (s.Type)
            {
                case LaneStepType.Sequence:
                    if (s.Last < 0)
                        return false;
                    int child = s.Last == 0 ? s.First : s.Second;
                    if (IsDone(child) || !lane.AddHalf(s.Split, s.Last))
                        return false;
                    k = child;
                    continue;
                case LaneStepType.Ease:
                    if (!lane.AddEase(s.Curve, s.P))
                        return false;
                    k = s.First;
                    continue;
                case LaneStepType.Repeat:
                    if (IsDone(k) || !lane.AddRepeat(s.Split, s.Times))
                        return false;
                    k = s.First;
                    continue;
                case LaneStepType.Spawn:
                    // The action beside a delay acts alone; two that act are not laid.
                    if (Steps[s.Second].Type == LaneStepType.Delay)
                        k = s.First;
                    else if (Steps[s.First].Type == LaneStepType.Delay)
                        k = s.Second;
                    else
                        return false;
                    continue;
                case LaneStepType.Call:
                    return false;
                default:
                    if (!s.TargetSet && !s.IsFade)
                        return false; // a move or scale without a target is not laid
                    lane.Values = s.Values;
                    Leaf = k;
                    // The leaf's action is not read: the program gives it back its state (Restore).
                    return lane.SetLeaf(null, s.TargetSet ? s.Leaf : LaneLeaf.None, s.TargetSet ? Node : null);
            }
        }
    }

    /// <summary>Numbers the lane's leaf <paramref name="leaf"/> after a capture; false if it is none of the steps.</summary>
    public bool FindLeaf(CCAction leaf)
    {
        for (int k = 0; k < Count; k++)
        {
            if (ReferenceEquals(Actions[k], leaf) && Steps[k].Type > LaneStepType.Spawn)
            {
                Leaf = k;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gives every action the state of its step; the lane's leaf (unless <see cref="Leaf"/> is -1, when the program
    /// holds its values) and stepped action take what the lane kept.
    /// </summary>
    public void Restore(in LaneValues leafValues, float elapsed)
    {
        if (Leaf >= 0)
            Steps[Leaf].Values = leafValues;
        Steps[0].Elapsed = elapsed;
        for (int k = 0; k < Count; k++)
            Actions[k].RestoreLane(in Steps[k], Node);
        Changed = false;
    }
}

/// <summary>
/// The last eased times worked out: the nodes that change phase in the same frame (a group that started together) ease
/// the same times with the same curves, which cost a cosine or a power each. A change of phase eases the end of one
/// action and the start of the next, so a few are kept, the oldest replaced first; a repeat's time within its pass (a
/// float remainder) is kept the same way.
/// </summary>
internal sealed class EaseMemo
{
    private const int Size = 8;

    // A repeat's pass time, told apart from the curves.
    private const int Remainder = -1;

    private readonly int[] _keys = new int[Size * 3];
    private readonly float[] _values = new float[Size];
    private int _next;

    public EaseMemo() => Array.Fill(_keys, int.MinValue);

    public float Apply(EaseCurve curve, float parameter, float time)
    {
        int p = BitConverter.SingleToInt32Bits(parameter), t = BitConverter.SingleToInt32Bits(time);
        int k = Find((int)curve, p, t);
        return k >= 0 ? _values[k] : Keep((int)curve, p, t, CCEaseMath.Apply(curve, parameter, time));
    }

    /// <summary><c>times * t % 1f</c>, as <see cref="CCRepeat"/> works out the time within a pass.</summary>
    public float PassTime(uint times, float t)
    {
        int bits = BitConverter.SingleToInt32Bits(t);
        int k = Find(Remainder, (int)times, bits);
        return k >= 0 ? _values[k] : Keep(Remainder, (int)times, bits, times * t % 1f);
    }

    private int Find(int curve, int p, int t)
    {
        int[] keys = _keys;
        for (int k = 0; k < Size; k++)
        {
            if (keys[k * 3 + 2] == t && keys[k * 3] == curve && keys[k * 3 + 1] == p)
                return k;
        }
        return -1;
    }

    private float Keep(int curve, int p, int t, float value)
    {
        int k = _next;
        _next = (k + 1) % Size;
        (_keys[k * 3], _keys[k * 3 + 1], _keys[k * 3 + 2]) = (curve, p, t);
        _values[k] = value;
        return value;
    }
}

/// <summary>What a step of a <see cref="LaneProgram"/> repeats.</summary>
internal enum LaneStepType : byte
{
    // Steps that pass their time on to others come first.
    Sequence,
    Ease,
    Repeat,
    Spawn,
    MoveBy,
    MoveTo,
    ScaleTo,
    ScaleBy,
    RotateBy,
    RotateTo,
    FadeTo,
    FadeIn,
    FadeOut,
    TintTo,
    TintBy,
    Delay,

    /// <summary>A callback (<see cref="CCCallFunc"/> and the kinds derived from it), called out through the manager.</summary>
    Call,
}

/// <summary>One action of a <see cref="LaneProgram"/>: its kind, settings and the state its own fields would hold.</summary>
internal struct LaneStep
{
    /// <summary>A leaf's values as a lane keeps them (see <see cref="LaneValues"/>).</summary>
    public LaneValues Values;

    public float Duration, Elapsed;

    /// <summary>
    /// A sequence's split, and the split its start gives it; a repeat's end of the current pass (as a share of its
    /// time) and where its start puts it.
    /// </summary>
    public float Split, StartSplit;

    /// <summary>A repeat's passes done and passes in all; a TintTo's end colour in Times (r, g and b from the low byte up).</summary>
    public uint Total, Times;

    /// <summary>
    /// An ease's rate or period (P); a MoveTo's end, a ScaleTo's end factors or a ScaleBy's factors (P, Q); a RotateTo's
    /// end angle (P); a repeat's share of its time for one pass (Q).
    /// </summary>
    public float P, Q;

    /// <summary>A sequence's halves or a spawn's two actions; an ease's or a repeat's inner action.</summary>
    public short First, Second;

    public LaneStepType Type;

    private byte _curve;

    public EaseCurve Curve
    {
        readonly get => (EaseCurve)_curve;
        set => _curve = (byte)value;
    }


    /// <summary>What the leaf writes while it has its target (a fade of a node without colour writes nothing).</summary>
    public LaneLeaf Leaf;

    /// <summary>A FadeTo's opacities.</summary>
    public byte From, To;

    /// <summary>A sequence's current half: -1 before the first.</summary>
    public sbyte Last;

    /// <summary>Whether the action has its target (the lane's node) or none.</summary>
    public bool TargetSet;

    /// <summary>Whether the program started the action (its original target, first tick and elapsed time are then new).</summary>
    public bool Started;

    public bool FirstTick;

    /// <summary>Whether a callback has been called since its start.</summary>
    public bool Called;

    public readonly bool IsFade => Type is LaneStepType.FadeTo or LaneStepType.FadeIn or LaneStepType.FadeOut;
}
