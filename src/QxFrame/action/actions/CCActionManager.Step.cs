using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace QxAction;

public partial class CCActionManager
{
    /// <summary>
    /// What the step reads of an element first: whether it is paused, and the lane of its single action. Entries sit in
    /// one dense array in the order their targets got their first action, so the step walks them in sequence; a frame
    /// stepped from a lane reads nothing else but the node (and what the node writes).
    /// </summary>
    private struct Entry
    {
        public HashElement? Element;

        /// <summary>The element's node, which a lane's leaf acts on.</summary>
        public CCNode? Target;

        /// <summary>The lane's elapsed time, and the number of its clock (see <see cref="LaneClock"/>).</summary>
        public float Elapsed;
        public int Clock;

        public LaneValues Values;

        public LaneLeaf Kind;
        public bool Paused;

        /// <summary>Whether a lane steps the element's single action.</summary>
        public bool HasLane;
    }

    /// <summary>What the step reads of an element when it goes through the actions, beside its entry.</summary>
    private struct Tree
    {
        /// <summary>The element's action when it has exactly one.</summary>
        public CCAction? Only;

        /// <summary>What a step of <see cref="Only"/> reads besides itself (<see cref="CCAction.CollectParts"/>).</summary>
        public object[]? Parts;

        /// <summary>Whether <see cref="Only"/> and all its parts belong to this element alone, so a lane may run them.</summary>
        public bool Laned;

        /// <summary>The lane's stepped interval action and leaf (see <see cref="ActionLane"/>).</summary>
        public CCActionInterval? Stepped;
        public CCAction? Leaf;
        public LaneClock Clock;

        /// <summary>The tree as data, which steps the frames that change the lane's phase (see <see cref="LaneProgram"/>).</summary>
        public LaneProgram? Program;

        /// <summary>Whether <see cref="Program"/> holds the laid tree; and whether the tree could not be captured.</summary>
        public bool ProgramReady, NoProgram;
    }

    [ThreadStatic] private static List<object>? t_parts;

    private Entry[] _entries = new Entry[64];
    private Tree[] _trees = new Tree[64];
    private int _entryCount;
    private int _holes;
    private bool _walking;

    // The clock last worked out in this walk and what it gave: a run of entries on the same clock at the same elapsed
    // time shares it.
    private int _lastClock;
    private float _lastElapsed, _lastNext, _lastTime;
    private bool _lastRuns;

    // Clocks get numbers when laid; a lane laid with the clock of the lane laid just before (the next node of a group
    // that started together) takes its number, so equal numbers mean equal clocks.
    private int _clockNumber;
    private LaneClock _laidClock;

    private readonly EaseMemo _eases = new();

    /// <summary>Steps every action of every target that is not paused by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        // Elements made meanwhile wait for the next frame; the array is read afresh, as making one may replace it.
        int n = _entryCount;
        if (n == 0)
            return;
        _walking = true;
        _lastClock = 0;
        try
        {
            // No fetching ahead: the objects a lane reads (its node and what the node writes) stay in the caches from
            // frame to frame, and fetches of them only took the slots the misses of other work needed.
            for (int i = 0; i < n; i++)
            {
                ref Entry entry = ref _entries[i];
                HashElement? element = entry.Element;
                if (element is null || entry.Paused)
                    continue; // deleted meanwhile, or paused
                Exception? laneError = null;
                bool byLane = false;
                // Read before the lane's write, which may change the element's actions; a write that runs no outside
                // code reads nothing of the tree (its slot would cost a line of memory per entry).
                CCAction? only;
                if (entry.HasLane)
                {
                    if (Advance(i, dt, out float time))
                    {
                        // The entries after this one that share its clock, elapsed time and kind of write are written in
                        // the same loop. A write that runs no code but the node's and the transform's changes nothing
                        // meanwhile.
                        if (!ActionLane.CallsOut(entry.Kind))
                        {
                            i = WriteRun(i, n, time) - 1;
                            continue;
                        }
                        int end = FadeRun(i, n, time, out element, out laneError);
                        if (element is null)
                        {
                            i = end - 1;
                            continue;
                        }
                        // The write at entry end changed the manager: its step finishes as a step of the action does.
                        i = end;
                        only = _laneOnly;
                        _laneOnly = null;
                        byLane = true;
                    }
                    else
                    {
                        Phase phase = _trees[i].ProgramReady ? ChangePhase(i, dt, out laneError) : Phase.NotRun;
                        if (phase == Phase.Stepped)
                            continue;
                        if (phase == Phase.Changed)
                        {
                            // A callback changed or read the actions or the manager: the actions finished the step, which
                            // ends as a step of the action does.
                            only = _laneOnly;
                            _laneOnly = null;
                            byLane = true;
                        }
                        else
                        {
                            only = _trees[i].Only;
                            HandBack(i);
                        }
                    }
                }
                else
                {
                    only = _trees[i].Only;
                }
                if (!byLane)
                {
                    currentTarget = element;
                    currentTargetSalvaged = false;
                    element.ActionIndex = 0;
                }
                if (only is not null)
                {
                    if (byLane)
                    {
                        AfterLaneWrite(element, only, i, laneError);
                    }
                    else
                    {
                        element.CurrentAction = only;
                        StepCurrent(element, dt);
                    }
                    element.CurrentAction = null;
                    // Still the one action it was: nothing was added or removed, and the walk is over.
                    if (ReferenceEquals(_trees[i].Only, only) && element.ActionIndex == 0)
                    {
                        LayLane(i);
                        continue;
                    }
                    element.ActionIndex++;
                }
                // The length is read afresh: actions added meanwhile are stepped in this walk.
                for (; element.ActionIndex < element.Actions.Count; element.ActionIndex++)
                {
                    element.CurrentAction = element.Actions[element.ActionIndex];
                    if (element.CurrentAction is not null)
                        StepCurrent(element, dt);
                    element.CurrentAction = null;
                }
                if (currentTargetSalvaged && element.Actions.Count == 0)
                    DeleteHashElement(element);
            }
        }
        finally
        {
            currentTarget = null;
            _laneElement = null;
            _laneOnly = null;
            _walking = false;
            CompactEntries();
        }
    }

    private void StepCurrent(HashElement element, float dt)
    {
        CCAction action = element.CurrentAction!;
        element.CurrentActionSalvaged = false;
        try
        {
            action.Step(dt);
            if (element.CurrentActionSalvaged || !action.IsDone)
                return;
        }
        catch (Exception e)
        {
            Report("CCActionManager Update error:", e);
            // Not retried every frame: a failing action leaves its node, as a failing timer leaves the scheduler.
            if (element.CurrentActionSalvaged)
                return;
        }
        StopStepped(element, action);
    }

    private void StopStepped(HashElement element, CCAction action)
    {
        try
        {
            action.Stop();
        }
        catch (Exception e)
        {
            Report("CCActionManager Stop error:", e);
        }
        element.CurrentAction = null;
        RemoveStepped(element, action);
    }

    private static void Report(string what, Exception e) => QxFrame.Diagnostic.Error(what + e.Message + " stack:" + e.StackTrace, true);

    #region Lanes

    /// <summary>
    /// Advances entry <paramref name="i"/>'s lane by <paramref name="dt"/> and gives the leaf's time; false (nothing
    /// changed) when the lane cannot step this frame (see <see cref="LaneClock.TryAdvance"/>).
    /// </summary>
    private bool Advance(int i, float dt, out float time)
    {
        ref Entry entry = ref _entries[i];
        if (entry.Clock != _lastClock || BitConverter.SingleToInt32Bits(entry.Elapsed) != BitConverter.SingleToInt32Bits(_lastElapsed))
        {
            _lastRuns = _trees[i].Clock.TryAdvance(entry.Elapsed, dt, out _lastNext, out _lastTime);
            _lastClock = entry.Clock;
            _lastElapsed = entry.Elapsed;
        }
        time = _lastTime;
        if (!_lastRuns)
            return false;
        entry.Elapsed = _lastNext;
        return true;
    }

    // The element whose lane writes through code outside the action system now, and its slot. That code may change the
    // manager (add, stop or remove actions): the first such call makes the step's state what a step of the action itself
    // would have made it (EnterLaneContext), and the step then finishes as that one does, with the element's action as it
    // was before the write (_laneOnly).
    private HashElement? _laneElement;
    private int _laneSlot;
    private CCAction? _laneOnly;

    // Whether entry e goes on the run of lanes written with the given clock, elapsed time (its bits) and kind of write.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Follows(ref Entry e, LaneLeaf kind, int clock, int elapsed) =>
        e.HasLane && !e.Paused && e.Kind == kind && e.Clock == clock && BitConverter.SingleToInt32Bits(e.Elapsed) == elapsed;

    /// <summary>
    /// Writes entry <paramref name="i"/>'s lane, which <see cref="Advance"/> has just advanced, at the leaf's
    /// <paramref name="time"/>, and those of the entries after it on the same run (<see cref="Follows"/>); the first
    /// entry past them. For writes that run no code outside the action system.
    /// </summary>
    private int WriteRun(int i, int n, float time) => _entries[i].Kind switch
    {
        LaneLeaf.MoveBy => WriteRun<ActionLane.MoveByWrite>(i, n, time),
        LaneLeaf.MoveTo => WriteRun<ActionLane.MoveToWrite>(i, n, time),
        LaneLeaf.Scale => WriteRun<ActionLane.ScaleWrite>(i, n, time),
        LaneLeaf.Turn => WriteRun<ActionLane.TurnWrite>(i, n, time),
        LaneLeaf.Tint => WriteRun<ActionLane.TintWrite>(i, n, time),
        _ => WriteRun<ActionLane.NoWrite>(i, n, time),
    };

    private int WriteRun<TWrite>(int i, int n, float time) where TWrite : struct, ILaneWrite
    {
        Entry[] entries = _entries;
        ref Entry e = ref entries[i];
        LaneLeaf kind = e.Kind;
        int clock = _lastClock, elapsed = BitConverter.SingleToInt32Bits(_lastElapsed);
        float next = _lastNext;
        TWrite.Write(e.Target!, ref e.Values, time);
        for (i++; i < n; i++)
        {
            e = ref entries[i];
            if (!Follows(ref e, kind, clock, elapsed))
                break;
            e.Elapsed = next;
            TWrite.Write(e.Target!, ref e.Values, time);
        }
        return i;
    }

    /// <summary>
    /// <see cref="WriteRun(int, int, float)"/> for fades, whose writes reach canvas groups and their listeners. When a
    /// write changed the manager (or threw: <paramref name="error"/>), stops at that entry and gives its
    /// <paramref name="element"/>; the step's state is then that of a step of the action. Otherwise
    /// <paramref name="element"/> is null.
    /// </summary>
    private int FadeRun(int i, int n, float time, out HashElement? element, out Exception? error) => _entries[i].Kind switch
    {
        LaneLeaf.FadeTo => FadeRun<ActionLane.FadeToWrite>(i, n, time, out element, out error),
        LaneLeaf.FadeIn => FadeRun<ActionLane.FadeInWrite>(i, n, time, out element, out error),
        _ => FadeRun<ActionLane.FadeOutWrite>(i, n, time, out element, out error),
    };

    private int FadeRun<TWrite>(int i, int n, float time, out HashElement? element, out Exception? error) where TWrite : struct, ILaneWrite
    {
        error = null;
        LaneLeaf kind = _entries[i].Kind;
        int clock = _lastClock, elapsed = BitConverter.SingleToInt32Bits(_lastElapsed);
        float next = _lastNext;
        try
        {
            while (true)
            {
                // Read afresh: the listeners' code may make elements, which may replace the array.
                ref Entry e = ref _entries[i];
                element = e.Element;
                _laneElement = element;
                _laneSlot = i;
                TWrite.Write(e.Target!, ref e.Values, time);
                if (_laneElement is null)
                    return i;
                if (++i == n)
                    break;
                e = ref _entries[i];
                if (!Follows(ref e, kind, clock, elapsed))
                    break;
                e.Elapsed = next;
            }
        }
        catch (Exception e)
        {
            element = _entries[i].Element;
            EnterLaneContext();
            error = e;
            return i;
        }
        _laneElement = null;
        element = null;
        return i;
    }

    /// <summary>Gives the step the state a step of the action itself would have, if a lane's write is running.</summary>
    private void EnterLaneContext()
    {
        if (_laneElement is not { } element)
            return;
        _laneElement = null;
        currentTarget = element;
        currentTargetSalvaged = false;
        element.ActionIndex = 0;
        _laneOnly = _trees[_laneSlot].Only;
        element.CurrentAction = _laneOnly;
        element.CurrentActionSalvaged = false;
    }

    // The rest of StepCurrent after a lane's write that changed the manager: a lane that still runs has not finished its
    // action; one handed back leaves that to the action.
    private void AfterLaneWrite(HashElement element, CCAction action, int i, Exception? error)
    {
        if (error is null)
        {
            try
            {
                if (element.CurrentActionSalvaged || (_entries[i].HasLane && ReferenceEquals(_trees[i].Only, action)) || !action.IsDone)
                    return;
            }
            catch (Exception e)
            {
                error = e;
            }
        }
        if (error is not null)
        {
            Report("CCActionManager Update error:", error);
            if (element.CurrentActionSalvaged)
                return;
        }
        StopStepped(element, action);
    }

    /// <summary>
    /// Lays a lane for entry <paramref name="i"/>'s action after a step of the actions themselves, when its tree is the
    /// element's alone and the action that acts now is one a lane can step.
    /// </summary>
    private void LayLane(int i)
    {
        ref Tree tree = ref _trees[i];
        ref Entry entry = ref _entries[i];
        if (!tree.Laned || entry.HasLane || tree.Only is not { } only)
            return;
        // A speed at the top scales the frame's delta for what it holds; a repeat-forever at the top (or under the speed)
        // steps its inner action; anything else is stepped itself.
        CCAction top = only;
        float speed = 1f;
        if (only.GetType() == typeof(CCSpeed))
        {
            var scaled = (CCSpeed)only;
            (top, speed) = (scaled.InnerAction, scaled.Speed);
        }
        CCActionInterval? stepped = top.GetType() == typeof(CCRepeatForever) ? ((CCRepeatForever)top).InnerAction : top as CCActionInterval;
        if (stepped is null || stepped.FirstTick)
            return;
        // Laid in place: neither is read while the entry has no lane, and a lane that cannot be laid leaves it so.
        tree.Clock = LaneClock.For(stepped.Duration, speed);
        var lane = new ActionLane(ref tree.Clock, ref entry.Values);
        if (!stepped.Lay(ref lane) || lane.Target != entry.Target)
            return;
        tree.Stepped = stepped;
        tree.Leaf = lane.Leaf;
        entry.Clock = NumberClock(ref tree.Clock);
        entry.Elapsed = stepped.LaneElapsed;
        entry.Kind = lane.Kind;
        entry.HasLane = true;
        entry.Element!.HasLane = true;
        CaptureProgram(ref tree, top as CCRepeatForever, stepped, entry.Target!);
    }

    // Lanes laid one after another with the same clock share its number.
    private int NumberClock(ref LaneClock clock)
    {
        if (_clockNumber == 0 || !LaneClock.Same(ref clock, ref _laidClock))
        {
            if (++_clockNumber == int.MaxValue)
                RenumberClocks();
            _laidClock = clock;
        }
        return _clockNumber;
    }

    // A tree that cannot be captured is not tried again until it changes.
    private static void CaptureProgram(ref Tree tree, CCRepeatForever? forever, CCActionInterval stepped, CCNode node)
    {
        if (tree.NoProgram)
            return;
        LaneProgram program = tree.Program ??= new LaneProgram();
        // A repeat-forever restarts its inner action on its own target, which must be the lane's node.
        if ((forever is not null && !ReferenceEquals(forever.Target, node)) || !program.Capture(stepped, node, forever) || !program.FindLeaf(tree.Leaf!))
        {
            program.Clear();
            tree.NoProgram = true;
            return;
        }
        tree.ProgramReady = true;
    }

    private enum Phase : byte
    {
        /// <summary>Nothing done: the frame goes through the actions.</summary>
        NotRun,

        /// <summary>Stepped from the program, the lane laid anew (or handed back, when the new path cannot be laid).</summary>
        Stepped,

        /// <summary>
        /// A callback changed or read the actions or the manager: the actions finished the step from the state of that
        /// moment, the lane is gone, and the step's state is that of a step of the action.
        /// </summary>
        Changed,
    }

    /// <summary>
    /// Steps entry <paramref name="i"/>'s frame that changes its lane's phase from the lane's program, and lays the
    /// lane's new path; nothing where the frame must go through the actions: it finishes the tree, or a listener could
    /// hear its fades. <paramref name="error"/> holds what the actions threw when they finished a step cut short.
    /// </summary>
    private Phase ChangePhase(int i, float dt, out Exception? error)
    {
        error = null;
        FetchAhead(i);
        ref Tree tree = ref _trees[i];
        ref Entry entry = ref _entries[i];
        LaneProgram program = tree.Program!;
        float duration = program.Steps[0].Duration, speed = tree.Clock.Speed;
        dt = speed * dt; // as a speed at the top steps what it holds (by 1 where there is none)
        if (!(dt >= 0f) || (!program.Forever && !(entry.Elapsed + dt < duration)) || program.EndsRepeat(entry.Elapsed + dt) || !program.CanRun())
            return Phase.NotRun;
        program.Steps[program.Leaf].Values = entry.Values;
        program.Leaf = -1; // the leaf's values are the program's until a new lane is laid
        _callSlot = i;
        float elapsed = program.Step(entry.Elapsed, dt, _eases, this);
        if (program.Aborted)
            return FinishThroughActions(i, program, out error);
        // Read afresh: a callback may have made elements, which may replace the arrays.
        tree = ref _trees[i];
        entry = ref _entries[i];
        entry.Elapsed = elapsed;
        tree.Clock = LaneClock.For(duration, speed);
        var lane = new ActionLane(ref tree.Clock, ref entry.Values);
        if (!program.Lay(ref lane) || lane.Target != entry.Target)
        {
            // The actions could not be laid here either: they take the program's state and step from the next frame.
            program.Leaf = -1;
            HandBack(i);
            return Phase.Stepped;
        }
        // The leaf's action is the program's now (tree.Leaf is read only when the program has not moved on).
        entry.Clock = NumberClock(ref tree.Clock);
        entry.Kind = lane.Kind;
        return Phase.Stepped;
    }

    // The program whose callback runs now, its entry and step, and whether the actions took the program's state meanwhile.
    private LaneProgram? _callProgram;
    private int _callSlot, _callStep;
    private bool _callRestored;
    private Exception? _callError;

    /// <summary>
    /// Calls out the callback of step <paramref name="k"/> of the program stepping entry <see cref="_callSlot"/>, as its
    /// own update at <paramref name="t"/> does; false when the callback changed or read the actions or the manager (the
    /// actions then hold the state of that moment, and the step's state is that of a step of the action).
    /// </summary>
    /// <remarks>
    /// The callback's action gets its own state first; the others get theirs only when the callback reaches them:
    /// every member that reads or changes an action hands its lane back, which here gives the actions the program's
    /// state of the moment.
    /// </remarks>
    internal bool CallOut(LaneProgram program, int k, float t)
    {
        int i = _callSlot;
        CCAction call = program.Actions[k];
        call.RestoreLane(in program.Steps[k], program.Node);
        (_callProgram, _callStep, _callRestored, _callError) = (program, k, false, null);
        _laneElement = _entries[i].Element;
        _laneSlot = i;
        try
        {
            call.Update(t);
        }
        catch (Exception e)
        {
            EnterLaneContext();
            _callError = e;
        }
        _callProgram = null;
        if (_laneElement is not null && !_callRestored && _callError is null)
        {
            _laneElement = null;
            return true;
        }
        EnterLaneContext();
        if (!_callRestored)
            program.RestoreSteps(k);
        _callRestored = true;
        return false;
    }

    // Entry i's lane handed back while its program's callback runs: the actions take the program's state of the moment,
    // and the program, cut short, stays until the actions have finished the step.
    private void DropForCall(int i)
    {
        ref Entry entry = ref _entries[i];
        entry.HasLane = false;
        entry.Element!.HasLane = false;
        if (!_callRestored)
            _callProgram!.RestoreSteps(_callStep);
        _callRestored = true;
    }

    // The rest of a step whose callback changed or read the actions or the manager, through the actions; the lane and
    // its program are dropped.
    private Phase FinishThroughActions(int i, LaneProgram program, out Exception? error)
    {
        error = _callError;
        _callError = null;
        if (_entries[i].HasLane)
        {
            _entries[i].HasLane = false;
            _entries[i].Element!.HasLane = false;
        }
        program.Changed = false;
        if (error is null)
        {
            try
            {
                program.FinishThroughActions();
            }
            catch (Exception e)
            {
                error = e;
            }
        }
        ref Tree tree = ref _trees[i];
        if (ReferenceEquals(tree.Program, program))
        {
            tree.ProgramReady = false;
            tree.Stepped = null;
            tree.Leaf = null;
        }
        program.Clear();
        return Phase.Changed;
    }

    // Nodes that started together change phase in the same frame, one after another, and their programs have not been
    // read since their last change of phase: the trees and programs of the next few are fetched ahead, each level once
    // the one that leads to it has arrived.
    private unsafe void FetchAhead(int i)
    {
        if (!Sse.IsSupported)
            return;
        Tree[] trees = _trees;
        int n = _entryCount;
        if (i + 3 < n)
        {
            byte* tree = (byte*)Unsafe.AsPointer(ref trees[i + 3]);
            Sse.Prefetch0(tree);
            Sse.Prefetch0(tree + 64);
            Sse.Prefetch0(tree + Unsafe.SizeOf<Tree>() - 1);
        }
        if (i + 2 < n && trees[i + 2].Program is { } second)
            Sse.Prefetch0((void*)Unsafe.As<LaneProgram, nint>(ref second));
        if (i + 1 < n && trees[i + 1].Program is { } first && first.Count > 0)
        {
            byte* steps = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(first.Steps));
            int bytes = first.Count * Unsafe.SizeOf<LaneStep>();
            for (int b = 0; b < bytes; b += 64)
                Sse.Prefetch0(steps + b);
        }
    }

    // Numbers never come back while a lane holds them: when they run out, every lane goes back to its actions.
    private void RenumberClocks()
    {
        for (int i = 0; i < _entryCount; i++)
        {
            if (_entries[i].HasLane)
                HandBack(i);
        }
        _clockNumber = 1;
    }

    /// <summary>Gives the actions back what entry <paramref name="i"/>'s lane kept and drops the lane.</summary>
    private void HandBack(int i)
    {
        if (_callProgram is not null && i == _callSlot)
        {
            DropForCall(i);
            return;
        }
        ref Entry entry = ref _entries[i];
        ref Tree tree = ref _trees[i];
        entry.HasLane = false;
        entry.Element!.HasLane = false;
        if (tree.ProgramReady && tree.Program!.Changed)
        {
            tree.Program.Restore(in entry.Values, entry.Elapsed);
        }
        else
        {
            tree.Stepped!.LaneElapsed = entry.Elapsed;
            tree.Leaf!.TakeBack(in entry.Values);
        }
        if (tree.ProgramReady)
        {
            tree.ProgramReady = false;
            tree.Program!.Clear();
        }
        tree.Stepped = null;
        tree.Leaf = null;
    }

    /// <summary>Whether the target's action runs from a lane now, and whether the lane can change its phase by itself.</summary>
    internal (bool Laned, bool Program) LaneOf(CCNode target) =>
        targets.TryGetValue(target, out HashElement? element) && element.Slot >= 0 && _entries[element.Slot].HasLane
            ? (true, _trees[element.Slot].ProgramReady)
            : (false, false);

    /// <summary>Hands the element's lane back to its actions (see <see cref="CCAction.Touch"/>).</summary>
    internal void ReleaseLane(HashElement element)
    {
        if (element.Slot < 0 || !ReferenceEquals(element.Owner, this) || !_entries[element.Slot].HasLane)
            return;
        EnterLaneContext();
        HandBack(element.Slot);
    }

    /// <summary>Looks at the element's tree again after one of its actions took new parts (see <see cref="CCAction.TouchTree"/>).</summary>
    internal void RescanTree(HashElement element)
    {
        EnterLaneContext();
        Mirror(element, true);
    }

    // Hands back entry i's lane and frees its actions for other lanes.
    private void Unlane(int i)
    {
        if (_entries[i].HasLane)
            HandBack(i);
        ref Tree tree = ref _trees[i];
        if (!tree.Laned)
            return;
        tree.Laned = false;
        HashElement? element = _entries[i].Element;
        if (tree.Only is { } only && only.LaneOwner == element)
            only.LaneOwner = null;
        if (tree.Parts is null)
            return;
        foreach (object part in tree.Parts)
        {
            if (part is CCAction action && action.LaneOwner == element)
                action.LaneOwner = null;
        }
    }

    // Claims the tree for the element: false when it is too large to be known whole, or when any of its actions belongs
    // to another element's tree (the same action run twice steps through the actions, as each run changes it).
    private static bool Claim(HashElement element, CCAction only, List<object> parts)
    {
        if (parts.Count > CCAction.MaxParts || IsClaimedElsewhere(only, element))
            return false;
        foreach (object part in parts)
        {
            if (part is CCAction action && IsClaimedElsewhere(action, element))
                return false;
        }
        only.LaneOwner = element;
        foreach (object part in parts)
        {
            if (part is CCAction action)
                action.LaneOwner = element;
        }
        return true;
    }

    private static bool IsClaimedElsewhere(CCAction action, HashElement element) =>
        action.LaneOwner is { Owner: not null } owner && owner != element;

    #endregion

    #region Entries

    private void AddEntry(HashElement element)
    {
        if (_holes * 2 >= _entryCount)
            CompactEntries();
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entryCount * 2);
            Array.Resize(ref _trees, _entryCount * 2);
        }
        element.Owner = this;
        element.Slot = _entryCount;
        ref Entry entry = ref _entries[_entryCount++];
        entry.Element = element;
        entry.Target = element.Target;
    }

    // Empties slot i of a deleted element.
    private void ClearEntry(int i)
    {
        Unlane(i);
        _entries[i] = default;
        _trees[i] = default;
        _holes++;
    }

    /// <summary>
    /// Copies the element's paused flag and single action into its entry; a new single action (or, with
    /// <paramref name="rescan"/>, a changed tree) has its parts collected and claimed for a lane.
    /// </summary>
    private void Mirror(HashElement element, bool rescan = false)
    {
        if (element.Slot < 0 || !ReferenceEquals(element.Owner, this))
            return;
        int i = element.Slot;
        _entries[i].Paused = element.Paused;
        CCAction? only = element.Actions.Count == 1 ? element.Actions[0] : null;
        ref Tree tree = ref _trees[i];
        if (ReferenceEquals(only, tree.Only) && !rescan)
            return;
        Unlane(i);
        tree.Only = only;
        tree.Parts = null;
        tree.NoProgram = false;
        if (only is null)
            return;
        List<object> parts = t_parts ??= new List<object>();
        only.CollectParts(parts);
        if (parts.Count > 0)
            tree.Parts = parts.ToArray();
        tree.Laned = Claim(element, only, parts);
        parts.Clear();
    }

    // Deleted elements leave holes, closed after each step, and before an addition when they are half the entries
    // (never during a step, which walks the entries by place).
    private void CompactEntries()
    {
        if (_holes == 0 || _walking)
            return;
        int kept = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            HashElement? element = _entries[i].Element;
            if (element is null)
                continue;
            if (kept != i)
            {
                _entries[kept] = _entries[i];
                _trees[kept] = _trees[i];
                element.Slot = kept;
            }
            kept++;
        }
        Array.Clear(_entries, kept, _entryCount - kept);
        Array.Clear(_trees, kept, _entryCount - kept);
        _entryCount = kept;
        _holes = 0;
    }

    #endregion
}
