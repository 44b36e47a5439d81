using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace QxAction;

/// <summary>
/// What the action manager keeps of one running tree of actions between the frames that change its shape: the clock
/// (the elapsed time of the interval action that the step drives, and the path of sequence halves and eases from it down
/// to the one action that acts) and that action's values. A frame stepped from a lane is a few float operations and the
/// node's write, with no call into the actions; a frame that would start, stop or restart any action (or that the lane
/// cannot tell apart from one) goes through the actions themselves, which then lay a new lane.
/// </summary>
/// <remarks>
/// <para>Every operation repeats the actions' own arithmetic in the same order, so a frame stepped from a lane writes
/// exactly what the actions would. While the lane runs, the actions' elapsed time and a move's running positions lag
/// behind; <see cref="CCAction.Touch"/> hands them back before anything reads or changes the actions.</para>
/// <para>Only the manager's own classes are laid (sequences that hold no repeat-forever, repeats of interval actions,
/// spawns of one action beside a delay, the eases of fixed curves, moves, scales, in-plane turns, fades, tints and
/// delays, under one repeat-forever at the top and one speed above it), on nodes whose classes write as
/// <see cref="TargetObject"/> does; a subclass or a script action keeps its part of the tree on the actions, and a
/// callback is never the acting action (the lane's program calls it). Main thread only.</para>
/// </remarks>
internal ref struct ActionLane
{
    /// <summary>At most this many sequence halves and eases between the stepped action and the one that acts.</summary>
    public const int MaxOps = 8;

    /// <summary>Lays into <paramref name="clock"/> (which must hold only its duration) and <paramref name="values"/>, where the manager keeps them.</summary>
    public ActionLane(ref LaneClock clock, ref LaneValues values)
    {
        Clock = ref clock;
        Values = ref values;
    }

    public ref LaneClock Clock;
    public LaneLeaf Kind;

    /// <summary>The action at the end of the path, which acts on <see cref="Target"/>.</summary>
    public CCAction? Leaf;

    public CCNode? Target;
    public ref LaneValues Values;

    /// <summary>Appends a sequence whose current half is <paramref name="half"/> (0 or 1) and whose split is <paramref name="split"/>.</summary>
    public bool AddHalf(float split, int half) => Clock.Add(half == 0 ? LaneOp.FirstHalf : LaneOp.SecondHalf, split);

    /// <summary>
    /// Appends a repeat of <paramref name="times"/> passes whose current pass ends at <paramref name="nextDt"/> of its
    /// time (two operations).
    /// </summary>
    public bool AddRepeat(float nextDt, uint times) =>
        Clock.OpCount + 2 <= MaxOps && Clock.Add(LaneOp.RepeatPass, nextDt) && Clock.Add(LaneOp.RepeatTime, times);

    /// <summary>Appends an ease of <paramref name="curve"/> with its rate or period.</summary>
    public bool AddEase(EaseCurve curve, float parameter) => curve != EaseCurve.None && Clock.Add((int)curve, parameter);

    /// <summary>Ends the path on <paramref name="leaf"/>, which acts on <paramref name="target"/>.</summary>
    public bool SetLeaf(CCAction? leaf, LaneLeaf kind, CCNode? target)
    {
        Leaf = leaf;
        Kind = kind;
        Target = target;
        return true;
    }

    /// <summary>
    /// Ends the path on a fade of <paramref name="kind"/>: it writes a colour node's opacity, and does nothing to a node
    /// without one; false for other colour objects and for colour nodes that write their opacity in their own way.
    /// </summary>
    public bool SetFade(CCAction leaf, LaneLeaf kind, CCNode? target)
    {
        if (target is not ICCRGBAProtocol)
            return SetLeaf(leaf, LaneLeaf.None, target);
        return target is CCNodeRGBA rgba && IsPlain(rgba) && SetLeaf(leaf, kind, target);
    }

    /// <summary>
    /// Ends the path on a tint: it writes a colour node's colour, and does nothing to a node without one; false for other
    /// colour objects and for colour nodes that write or read their colour in their own way.
    /// </summary>
    public bool SetTint(CCAction leaf, CCNode? target)
    {
        if (target is not ICCRGBAProtocol)
            return SetLeaf(leaf, LaneLeaf.None, target);
        return target is CCNodeRGBA rgba && TintsPlainly(rgba) && SetLeaf(leaf, LaneLeaf.Tint, target);
    }

    /// <summary>Whether the leaf's write can run code outside the action system (a canvas group tells its listeners).</summary>
    public static bool CallsOut(LaneLeaf kind) => kind >= LaneLeaf.FadeTo;

    /// <summary>
    /// The leaf's update with <paramref name="t"/>, as the leaf's own <see cref="CCAction.Update"/> does it on a node
    /// whose class writes plainly. The values are final before the node is written: a write that runs outside code may
    /// hand them back.
    /// </summary>
    public static void Write(LaneLeaf kind, CCNode? target, ref LaneValues v, float t)
    {
        // One method per kind: in one body the node's and transform's writes spend the inlining budget, and even the
        // point arithmetic would be left as calls.
        switch (kind)
        {
            case LaneLeaf.MoveBy:
                Write<MoveByWrite>(target!, ref v, t);
                break;
            case LaneLeaf.MoveTo:
                Write<MoveToWrite>(target!, ref v, t);
                break;
            case LaneLeaf.Scale:
                Write<ScaleWrite>(target!, ref v, t);
                break;
            case LaneLeaf.Turn:
                Write<TurnWrite>(target!, ref v, t);
                break;
            case LaneLeaf.Tint:
                Write<TintWrite>(target!, ref v, t);
                break;
            case LaneLeaf.FadeTo:
                Write<FadeToWrite>(target!, ref v, t);
                break;
            case LaneLeaf.FadeIn:
                Write<FadeInWrite>(target!, ref v, t);
                break;
            case LaneLeaf.FadeOut:
                Write<FadeOutWrite>(target!, ref v, t);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write<TWrite>(CCNode target, ref LaneValues v, float t) where TWrite : struct, ILaneWrite =>
        TWrite.Write(target, ref v, t);

    // Each kind of write as a type, so that a loop over many lanes of one kind has the write inlined.

    internal struct MoveByWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t)
        {
            CCPoint start = new CCPoint(v.A, v.B) + (target.PlainPosition - new CCPoint(v.C, v.D));
            CCPoint position = start + new CCPoint(v.E, v.F) * t;
            (v.A, v.B, v.C, v.D) = (start.X, start.Y, position.X, position.Y);
            target.SetPlainPosition(position);
        }
    }

    internal struct MoveToWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t)
        {
            CCPoint position = new CCPoint(v.A, v.B) + new CCPoint(v.E, v.F) * t;
            (v.C, v.D) = (position.X, position.Y);
            target.SetPlainPosition(position);
        }
    }

    internal struct ScaleWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t) => target.SetPlainScale(v.A + v.C * t, v.B + v.D * t);
    }

    internal struct TurnWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t) => target.SetPlainRotationZ(v.A + v.B * t);
    }

    // A tint's start colour (A, B, C) and its change (D, E, F), each component as the actions work it out.
    internal struct TintWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t) =>
            Unsafe.As<CCNodeRGBA>(target).SetPlainColor(new CCColor3B(
                ColorBytes.Clamp(v.A + v.D * t), ColorBytes.Clamp(v.B + v.E * t), ColorBytes.Clamp(v.C + v.F * t)));
    }

    internal struct FadeToWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t) =>
            Unsafe.As<CCNodeRGBA>(target).SetPlainOpacity(ColorBytes.Clamp(v.A + v.B * t));
    }

    internal struct FadeInWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t) =>
            Unsafe.As<CCNodeRGBA>(target).SetPlainOpacity(ColorBytes.Clamp(t * 255f));
    }

    internal struct FadeOutWrite : ILaneWrite
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(CCNode target, ref LaneValues v, float t) =>
            Unsafe.As<CCNodeRGBA>(target).SetPlainOpacity(ColorBytes.Clamp((1f - t) * 255f));
    }

    /// <summary>A leaf that writes nothing (a delay, or a fade of a node without colour).</summary>
    internal struct NoWrite : ILaneWrite
    {
        public static void Write(CCNode target, ref LaneValues v, float t) { }
    }

    /// <summary>
    /// Appends the step of a fade of <paramref name="kind"/>: it writes a colour node's opacity, and nothing on a node
    /// without one; -1 for other colour nodes, which write their opacity in their own way.
    /// </summary>
    public static int DescribeFade(CCActionInterval fade, LaneProgram program, LaneStepType type, LaneLeaf kind)
    {
        LaneLeaf leaf;
        if (program.Node is not ICCRGBAProtocol)
            leaf = LaneLeaf.None;
        else if (program.Node is CCNodeRGBA rgba && IsPlain(rgba))
            leaf = kind;
        else
            return -1;
        int k = fade.DescribeAs(program, type);
        if (k < 0)
            return -1;
        program.Steps[k].Leaf = leaf;
        program.Fades |= leaf != LaneLeaf.None;
        return k;
    }

    /// <summary>
    /// Appends the step of a tint of <paramref name="type"/>: it writes a colour node's colour, and nothing on a node
    /// without one; -1 for other colour nodes, which write or read their colour in their own way.
    /// </summary>
    public static int DescribeTint(CCActionInterval tint, LaneProgram program, LaneStepType type)
    {
        LaneLeaf leaf;
        if (program.Node is not ICCRGBAProtocol)
            leaf = LaneLeaf.None;
        else if (program.Node is CCNodeRGBA rgba && TintsPlainly(rgba))
            leaf = LaneLeaf.Tint;
        else
            return -1;
        int k = tint.DescribeAs(program, type);
        if (k >= 0)
            program.Steps[k].Leaf = leaf;
        return k;
    }

    #region Nodes

    private static readonly Dictionary<Type, bool> s_plainTints = new();

    /// <summary>
    /// Whether the colour node writes plainly (<see cref="IsPlain"/>) and reads, writes and mirrors its colour as
    /// <see cref="CCNodeRGBA"/> and <see cref="TargetObject"/> do.
    /// </summary>
    public static bool TintsPlainly(CCNodeRGBA node)
    {
        Type type = node.GetType();
        if (type == typeof(CCNodeRGBA))
            return true;
        if (!IsPlain(node))
            return false;
        if (!s_plainTints.TryGetValue(type, out bool plain))
        {
            plain = OpacityAsColourNode(type, "get_Color") && OpacityAsColourNode(type, "set_Color")
                    && type.GetMethod(nameof(TargetObject.NotifyTint), BindingFlags.Instance | BindingFlags.Public,
                        [typeof(byte), typeof(byte), typeof(byte)])?.DeclaringType == typeof(TargetObject);
            s_plainTints[type] = plain;
        }
        return plain;
    }

    private static readonly Dictionary<Type, bool> s_plainNodes = new();

    /// <summary>
    /// Whether the node's class reads and writes positions, scales and opacity as <see cref="TargetObject"/> and
    /// <see cref="CCNodeRGBA"/> do, so that a lane may write the node's fields and object without the virtual calls.
    /// </summary>
    public static bool IsPlain(CCNode node)
    {
        Type type = node.GetType();
        if (type == typeof(CCNodeRGBA) || type == typeof(CCNode))
            return true;
        if (!s_plainNodes.TryGetValue(type, out bool plain))
            s_plainNodes[type] = plain = WritesPlainly(type);
        return plain;
    }

    private static readonly Dictionary<Type, bool> s_plainReaders = new();

    /// <summary>
    /// Whether the node writes plainly (<see cref="IsPlain"/>) and reads its scale and opacity as <see cref="TargetObject"/>
    /// and <see cref="CCNodeRGBA"/> do, so that starting a scale or a fade runs no code of its class.
    /// </summary>
    public static bool ReadsPlainly(CCNode node)
    {
        if (!IsPlain(node))
            return false;
        Type type = node.GetType();
        if (type == typeof(CCNodeRGBA) || type == typeof(CCNode))
            return true;
        if (!s_plainReaders.TryGetValue(type, out bool plain))
            s_plainReaders[type] = plain = ReadsPlainly(type);
        return plain;
    }

    private static bool ReadsPlainly(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (string getter in s_plainGetters)
        {
            if (type.GetMethod(getter, flags, Type.EmptyTypes)?.DeclaringType != typeof(TargetObject))
                return false;
        }
        return OpacityAsColourNode(type, "get_Opacity") && OpacityAsColourNode(type, "get_Color");
    }

    // What starting a scale or a turn reads.
    private static readonly string[] s_plainGetters = ["get_ScaleX", "get_ScaleY", "get_RotationX", "get_RotationY", "get_RotationZ"];

    private static bool WritesPlainly(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        bool From(string name, Type declaring, params Type[] args) =>
            type.GetMethod(name, flags, args) is not { } m || m.DeclaringType == declaring;
        if (!(From("get_Position", typeof(TargetObject)) && From("set_Position", typeof(TargetObject), typeof(CCPoint))
              && From(nameof(TargetObject.NotifyPosition), typeof(TargetObject), typeof(float), typeof(float))
              && From(nameof(TargetObject.NotifyScale), typeof(TargetObject), typeof(float), typeof(float))
              && From("set_RotationZ", typeof(TargetObject), typeof(float))
              && From(nameof(TargetObject.NotifyRotation), typeof(TargetObject), typeof(float), typeof(float), typeof(float))
              && From(nameof(TargetObject.NotifyAlpha), typeof(TargetObject), typeof(float))))
            return false;
        return OpacityAsColourNode(type, "set_Opacity");
    }

    // Whether a colour node's class reads or writes (accessor) its opacity as CCNodeRGBA does: fades go through the
    // colour interface, which a subclass may implement again. True for nodes without colour.
    private static bool OpacityAsColourNode(Type type, string accessor)
    {
        if (!typeof(CCNodeRGBA).IsAssignableFrom(type))
            return true;
        InterfaceMapping map = type.GetInterfaceMap(typeof(ICCRGBAProtocol));
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == accessor)
                return map.TargetMethods[i].DeclaringType == typeof(CCNodeRGBA);
        }
        return false;
    }

    #endregion
}

/// <summary>One kind of a lane leaf's write (see <see cref="ActionLane.Write"/>).</summary>
internal interface ILaneWrite
{
    static abstract void Write(CCNode target, ref LaneValues v, float t);
}

/// <summary>What the action at the end of a lane does.</summary>
internal enum LaneLeaf : byte
{
    /// <summary>Nothing (a delay, or a fade of a node without colour).</summary>
    None,
    MoveBy,
    MoveTo,
    Scale,

    /// <summary>The in-plane turn (the Z angle) from a start by a change.</summary>
    Turn,

    /// <summary>A colour node's colour, from a start by a change per component.</summary>
    Tint,

    // From here on the write reaches a canvas group, which calls its listeners.
    FadeTo,
    FadeIn,
    FadeOut,
}

/// <summary>
/// The acting action's own values: a move's start, previous and delta positions; a scale's start and delta factors; a
/// turn's start and change of the Z angle (and the X and Y angles at its start); a fade's start opacity and its change;
/// a tint's start colour and its change.
/// </summary>
internal struct LaneValues
{
    public float A, B, C, D, E, F;
}

/// <summary>
/// The part of a lane that the leaf's time comes from, besides the elapsed time: the stepped action's duration and the
/// path's sequence halves and eases. Lanes with equal clocks and elapsed times get the same time from the same delta, so
/// the step works it out once for a run of them (nodes that started the same animation in the same frame).
/// </summary>
internal struct LaneClock
{
    public float Duration;

    /// <summary><see cref="Duration"/>, at least <see cref="CCMacros.FLT_EPSILON"/>: what the elapsed time is divided by.</summary>
    public float Divisor;

    public int OpCount;

    /// <summary>What the frame's delta is multiplied by: a speed's rate at the top of the tree, or 1.</summary>
    public float Speed;

    public LaneOps Ops;

    /// <summary>A clock for a stepped action of <paramref name="duration"/> under <paramref name="speed"/>, without operations.</summary>
    public static LaneClock For(float duration, float speed) =>
        new() { Duration = duration, Divisor = Math.Max(duration, CCMacros.FLT_EPSILON), Speed = speed };

    public bool Add(int code, float value)
    {
        if (OpCount == ActionLane.MaxOps)
            return false;
        Ops[OpCount++] = new LaneOp { Code = code, Value = value };
        return true;
    }

    /// <summary>
    /// The time the leaf is updated with after a step of <paramref name="dt"/> from <paramref name="elapsed"/>, and the
    /// new elapsed time; false when the step would finish the stepped action or move any sequence on the path to its
    /// other half. The operations of <see cref="CCActionInterval.Step"/> and <see cref="CCSequence.Update"/>, in order.
    /// </summary>
    public readonly bool TryAdvance(float elapsed, float dt, out float next, out float t)
    {
        next = elapsed + Speed * dt;
        t = 0f;
        if (!(next < Duration))
            return false;
        t = Math.Clamp(next / Divisor, 0f, 1f);
        for (int i = 0; i < OpCount; i++)
        {
            LaneOp op = Ops[i];
            float split = op.Value;
            switch (op.Code)
            {
                case LaneOp.FirstHalf:
                    if (!(t < split))
                        return false;
                    t /= split;
                    break;
                case LaneOp.SecondHalf:
                    if (t < split)
                        return false;
                    t = split == 1f ? 1f : (t - split) / (1f - split);
                    break;
                case LaneOp.RepeatPass:
                    if (t >= split)
                        return false;
                    break;
                case LaneOp.RepeatTime:
                    t = split * t % 1f;
                    break;
                default:
                    t = CCEaseMath.Apply((EaseCurve)op.Code, op.Value, t);
                    break;
            }
        }
        return true;
    }

    /// <summary>Whether the two clocks hold the same bits (operations past the count are always zero).</summary>
    public static bool Same(ref LaneClock a, ref LaneClock b)
    {
        ref byte x = ref Unsafe.As<LaneClock, byte>(ref a);
        ref byte y = ref Unsafe.As<LaneClock, byte>(ref b);
        if (Vector128.IsHardwareAccelerated && Unsafe.SizeOf<LaneClock>() == 80)
        {
            return Vector128.LoadUnsafe(ref x) == Vector128.LoadUnsafe(ref y)
                   && Vector128.LoadUnsafe(ref x, 16) == Vector128.LoadUnsafe(ref y, 16)
                   && Vector128.LoadUnsafe(ref x, 32) == Vector128.LoadUnsafe(ref y, 32)
                   && Vector128.LoadUnsafe(ref x, 48) == Vector128.LoadUnsafe(ref y, 48)
                   && Vector128.LoadUnsafe(ref x, 64) == Vector128.LoadUnsafe(ref y, 64);
        }
        return MemoryMarshal.CreateReadOnlySpan(ref x, Unsafe.SizeOf<LaneClock>())
            .SequenceEqual(MemoryMarshal.CreateReadOnlySpan(ref y, Unsafe.SizeOf<LaneClock>()));
    }
}

/// <summary>
/// One step of a lane's path: a sequence half (its split in <see cref="Value"/>), a repeat's current pass (where it
/// ends, then the number of passes) or an ease (its rate or period).
/// </summary>
internal struct LaneOp
{
    public const int FirstHalf = -1, SecondHalf = -2, RepeatPass = -3, RepeatTime = -4;

    public float Value;

    /// <summary><see cref="FirstHalf"/>, <see cref="SecondHalf"/>, <see cref="RepeatPass"/>, <see cref="RepeatTime"/> or an <see cref="EaseCurve"/>.</summary>
    public int Code;
}

[InlineArray(ActionLane.MaxOps)]
internal struct LaneOps
{
    private LaneOp _first;
}
