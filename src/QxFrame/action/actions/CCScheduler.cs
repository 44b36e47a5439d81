using QxFrame;

namespace QxAction;

/// <summary>
/// Calls targets back as time passes: a per-frame update per target, ordered by priority (negative, then 0, then
/// positive; equal priorities in registration order), and any number of timed selectors per target.
/// </summary>
/// <remarks>
/// <para>Targets may schedule, unschedule, pause and resume themselves and each other from inside their callbacks: a
/// per-frame update removed during the step is only marked and unlinked at its end, and a timer removed during its
/// target's walk moves the walk's index instead of the list under it.</para>
/// <para>Exceptions of per-frame updates go to <see cref="OnUnhandledException"/> when it has subscribers and are
/// logged otherwise; the step goes on either way. Timers log and unschedule a selector that throws.</para>
/// <para>Main thread only, except that <see cref="ScheduleSelector"/> locks the timer map while it finds the entry.</para>
/// </remarks>
public class CCScheduler
{
    public const uint kCCRepeatForever = uint.MaxValue;
    public const int kCCPrioritySystem = int.MinValue;
    public const int kCCPriorityNonSystemMin = int.MinValue + 1;

    /// <summary>Which list a per-frame update lives in.</summary>
    public enum UpdateList
    {
        Negative,
        Zero,
        Positive,
    }

    /// <summary>The timers of one target.</summary>
    public sealed class HashTimeEntry
    {
        public CCTimer? CurrentTimer;
        public bool CurrentTimerSalvaged;
        public bool Paused;
        public ICCSelectorProtocol? Target;
        public int TimerIndex;
        public List<CCTimer> Timers = new();
    }

    /// <summary>A target's per-frame update and the list that holds it.</summary>
    public sealed class HashUpdateEntry
    {
        public ListEntry Entry = null!;
        public UpdateList List;
        public ICCSelectorProtocol Target = null!;
        internal LinkedListNode<ListEntry> Node = null!;
    }

    /// <summary>One per-frame update in its list.</summary>
    public sealed class ListEntry
    {
        public bool MarkedForDeletion;
        public bool Paused;
        public int Priority;
        public ICCSelectorProtocol Target = null!;
    }

    // Shared by all schedulers and only ever grown, so the step allocates nothing in the steady state.
    private static HashTimeEntry?[] s_timerEntries = new HashTimeEntry?[128];
    private static ICCSelectorProtocol?[] s_timerTargets = new ICCSelectorProtocol?[128];

    private readonly Dictionary<ICCSelectorProtocol, HashTimeEntry> timersByTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ICCSelectorProtocol, HashUpdateEntry> updatesByTarget = new(ReferenceEqualityComparer.Instance);
    private readonly LinkedList<ListEntry> zeroList = new();
    private readonly LinkedList<ListEntry> negativeList = new();
    private readonly LinkedList<ListEntry> positiveList = new();
    private HashTimeEntry? currentTimerEntry;
    private bool currentEntrySalvaged;
    private bool updateLocked;

    /// <summary>Multiplier of every step's delta time; 1 after construction.</summary>
    public float TimeScale = 1f;

    /// <summary>Receives exceptions thrown by per-frame updates (not by timer selectors, which log their own).</summary>
    public event Action<Exception>? OnUnhandledException;

    #region Scheduling

    /// <summary>
    /// Schedules <paramref name="selector"/> for <paramref name="target"/>: every <paramref name="interval"/> seconds,
    /// <paramref name="repeat"/> + 1 times (or for ever), the first time after <paramref name="delay"/> seconds when
    /// that is positive. A new target's timers start paused when <paramref name="paused"/>.
    /// </summary>
    /// <returns>The selector; null when it was already scheduled for the target, whose timer then only takes the new interval.</returns>
    public Action<float>? ScheduleSelector(Action<float> selector, ICCSelectorProtocol target, float interval, uint repeat, float delay, bool paused)
    {
        ArgumentNullException.ThrowIfNull(selector);
        ArgumentNullException.ThrowIfNull(target);
        HashTimeEntry? element;
        lock (timersByTarget)
        {
            if (!timersByTarget.TryGetValue(target, out element))
            {
                element = new HashTimeEntry { Target = target, Paused = paused };
                timersByTarget.Add(target, element);
            }
        }
        foreach (CCTimer timer in element.Timers)
        {
            if (selector.Equals(timer.Selector))
            {
                CCLog.Log("CCSheduler#scheduleSelector. Selector already scheduled. Updating interval from: {0} to {1}", timer.Interval, interval);
                timer.Interval = interval;
                return null;
            }
        }
        element.Timers.Add(new CCTimer(this, target, selector, interval, repeat, delay));
        return selector;
    }

    /// <summary>
    /// Calls <paramref name="target"/>'s own <c>Update</c> every step, after the updates of lower priorities. A target
    /// that has one keeps it (with its priority and paused state); only a pending removal is cancelled.
    /// </summary>
    public void ScheduleUpdateForTarget(ICCSelectorProtocol target, int priority, bool paused)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (updatesByTarget.TryGetValue(target, out HashUpdateEntry? existing))
        {
            existing.Entry.MarkedForDeletion = false;
            return;
        }
        var entry = new ListEntry { Target = target, Paused = paused, Priority = priority };
        UpdateList which = priority == 0 ? UpdateList.Zero : priority < 0 ? UpdateList.Negative : UpdateList.Positive;
        LinkedList<ListEntry> list = ListOf(which);
        LinkedListNode<ListEntry> node;
        if (which == UpdateList.Zero)
        {
            node = list.AddLast(entry);
        }
        else
        {
            LinkedListNode<ListEntry>? after = list.First;
            while (after is not null && after.Value.Priority <= priority)
                after = after.Next;
            node = after is null ? list.AddLast(entry) : list.AddBefore(after, entry);
        }
        updatesByTarget.Add(target, new HashUpdateEntry { Entry = entry, List = which, Target = target, Node = node });
    }

    #endregion

    #region Unscheduling

    /// <summary>Removes the target's timer of this selector; nothing when either is null or it is not scheduled.</summary>
    public void UnscheduleSelector(Action<float>? selector, ICCSelectorProtocol? target)
    {
        if (selector is null || target is null || !timersByTarget.TryGetValue(target, out HashTimeEntry? element))
            return;
        for (int i = 0; i < element.Timers.Count; i++)
        {
            CCTimer timer = element.Timers[i];
            if (!selector.Equals(timer.Selector))
                continue;
            if (timer == element.CurrentTimer && !element.CurrentTimerSalvaged)
                element.CurrentTimerSalvaged = true;
            element.Timers.RemoveAt(i);
            // The running walk neither skips nor repeats a timer.
            if (element.TimerIndex >= i)
                element.TimerIndex--;
            if (element.Timers.Count == 0)
            {
                if (currentTimerEntry == element)
                    currentEntrySalvaged = true;
                else
                    RemoveTimerEntry(element);
            }
            return;
        }
    }

    /// <summary>Removes the target's per-frame update (during a step: at the end of it).</summary>
    public void UnscheduleUpdateForTarget(ICCSelectorProtocol? target)
    {
        if (target is null || !updatesByTarget.TryGetValue(target, out HashUpdateEntry? element))
            return;
        if (updateLocked)
            element.Entry.MarkedForDeletion = true;
        else
            RemoveUpdateEntry(element);
    }

    /// <summary>Removes the target's timers and its per-frame update.</summary>
    public void UnscheduleAllForTarget(ICCSelectorProtocol? target)
    {
        if (target is null)
            return;
        if (timersByTarget.TryGetValue(target, out HashTimeEntry? element))
        {
            if (element.CurrentTimer is not null && element.Timers.Contains(element.CurrentTimer))
                element.CurrentTimerSalvaged = true;
            element.Timers.Clear();
            if (currentTimerEntry == element)
                currentEntrySalvaged = true;
            else
                RemoveTimerEntry(element);
        }
        UnscheduleUpdateForTarget(target);
    }

    public void UnscheduleAll() => UnscheduleAllWithMinPriority(kCCPrioritySystem);

    /// <summary>
    /// Removes every timer (and the per-frame updates of their targets), then the per-frame updates of priority
    /// <paramref name="minPriority"/> and above.
    /// </summary>
    public void UnscheduleAllWithMinPriority(int minPriority)
    {
        int n = timersByTarget.Count;
        if (n > 0)
        {
            EnsureCapacity(ref s_timerEntries, n);
            int i = 0;
            foreach (HashTimeEntry entry in timersByTarget.Values)
                s_timerEntries[i++] = entry;
            for (i = 0; i < n; i++)
            {
                UnscheduleAllForTarget(s_timerEntries[i]!.Target);
                s_timerEntries[i] = null;
            }
        }
        if (minPriority < 0)
            UnscheduleUpdates(negativeList, minPriority);
        if (minPriority <= 0)
            UnscheduleUpdates(zeroList, minPriority);
        UnscheduleUpdates(positiveList, minPriority);
    }

    private void UnscheduleUpdates(LinkedList<ListEntry> list, int minPriority)
    {
        LinkedListNode<ListEntry>? node = list.First;
        while (node is not null)
        {
            LinkedListNode<ListEntry>? next = node.Next;
            if (node.Value.Priority >= minPriority)
                UnscheduleAllForTarget(node.Value.Target);
            node = next;
        }
    }

    #endregion

    #region Pausing

    public void PauseTarget(ICCSelectorProtocol target) => SetPaused(target, true);

    public void ResumeTarget(ICCSelectorProtocol target) => SetPaused(target, false);

    private void SetPaused(ICCSelectorProtocol target, bool paused)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (timersByTarget.TryGetValue(target, out HashTimeEntry? timers))
            timers.Paused = paused;
        if (updatesByTarget.TryGetValue(target, out HashUpdateEntry? update))
            update.Entry.Paused = paused;
    }

    /// <summary>The timer entry's paused state when the target has timers, else its per-frame entry's, else false.</summary>
    public bool IsTargetPaused(ICCSelectorProtocol target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (timersByTarget.TryGetValue(target, out HashTimeEntry? timers))
            return timers.Paused;
        return updatesByTarget.TryGetValue(target, out HashUpdateEntry? update) && update.Entry.Paused;
    }

    public List<ICCSelectorProtocol> PauseAllTargets() => PauseAllTargetsWithMinPriority(kCCPrioritySystem);

    /// <summary>
    /// Pauses every timer entry, then the per-frame updates of priority <paramref name="minPriority"/> and above, and
    /// returns their targets (a target with both kinds of registration is listed twice).
    /// </summary>
    public List<ICCSelectorProtocol> PauseAllTargetsWithMinPriority(int minPriority)
    {
        var paused = new List<ICCSelectorProtocol>();
        foreach (HashTimeEntry entry in timersByTarget.Values)
        {
            entry.Paused = true;
            paused.Add(entry.Target!);
        }
        if (minPriority < 0)
            PauseUpdates(negativeList, minPriority, paused);
        if (minPriority <= 0)
            PauseUpdates(zeroList, minPriority, paused);
        PauseUpdates(positiveList, minPriority, paused);
        return paused;
    }

    private static void PauseUpdates(LinkedList<ListEntry> list, int minPriority, List<ICCSelectorProtocol> paused)
    {
        for (LinkedListNode<ListEntry>? node = list.First; node is not null; node = node.Next)
        {
            if (node.Value.Priority < minPriority)
                continue;
            node.Value.Paused = true;
            paused.Add(node.Value.Target);
        }
    }

    public void ResumeTargets(List<ICCSelectorProtocol> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        foreach (ICCSelectorProtocol target in targets)
            ResumeTarget(target);
    }

    #endregion

    #region Step

    /// <summary>One frame: the per-frame updates by priority, then the timers, then the removals marked meanwhile.</summary>
    /// <param name="dt">The frame's delta in seconds; <see cref="TimeScale"/> is applied here.</param>
    public void update(float dt)
    {
        if (TimeScale != 1f)
            dt = TimeScale * dt;
        updateLocked = true;
        int n = 0;
        try
        {
            RunUpdates(negativeList, dt);
            RunUpdates(zeroList, dt);
            RunUpdates(positiveList, dt);

            n = timersByTarget.Count;
            if (n > 0)
            {
                EnsureCapacity(ref s_timerTargets, n);
                int k = 0;
                foreach (ICCSelectorProtocol target in timersByTarget.Keys)
                    s_timerTargets[k++] = target;
                for (int i = 0; i < n; i++)
                    RunTimers(s_timerTargets[i]!, dt);
            }

            RemoveMarked(negativeList);
            RemoveMarked(zeroList);
            RemoveMarked(positiveList);
        }
        finally
        {
            currentTimerEntry = null;
            updateLocked = false;
            if (n > 0)
                Array.Clear(s_timerTargets, 0, n);
        }
    }

    private void RunUpdates(LinkedList<ListEntry> list, float dt)
    {
        LinkedListNode<ListEntry>? node = list.First;
        while (node is not null)
        {
            // Read before the call: the callback may schedule new entries behind this one.
            LinkedListNode<ListEntry>? next = node.Next;
            ListEntry entry = node.Value;
            if (!entry.Paused && !entry.MarkedForDeletion)
                GuardedUpdate(entry.Target, dt);
            node = next;
        }
    }

    private void RunTimers(ICCSelectorProtocol target, float dt)
    {
        if (!timersByTarget.TryGetValue(target, out HashTimeEntry? element))
            return;
        currentTimerEntry = element;
        currentEntrySalvaged = false;
        if (!element.Paused)
        {
            for (element.TimerIndex = 0; element.TimerIndex < element.Timers.Count; element.TimerIndex++)
            {
                element.CurrentTimer = element.Timers[element.TimerIndex];
                element.CurrentTimerSalvaged = false;
                GuardedUpdate(element.CurrentTimer, dt);
                element.CurrentTimer = null;
            }
        }
        if (currentEntrySalvaged && element.Timers.Count == 0)
            RemoveTimerEntry(element);
        currentTimerEntry = null;
    }

    // A failing callback never ends the step: the others still run this frame.
    private void GuardedUpdate(ICCSelectorProtocol target, float dt)
    {
        try
        {
            target.Update(dt);
        }
        catch (Exception e)
        {
            Action<Exception>? handler = OnUnhandledException;
            if (handler is null)
            {
                Diagnostic.Error(string.Format("Scheduler Exception condition={0} \n stackTrace={1}", e.Message, e.StackTrace), true);
                return;
            }
            try
            {
                handler(e);
            }
            catch (Exception inHandler)
            {
                Diagnostic.Error("Scheduler OnUnhandledException error:" + inHandler.Message + " stack:" + inHandler.StackTrace, true);
            }
        }
    }

    private void RemoveMarked(LinkedList<ListEntry> list)
    {
        LinkedListNode<ListEntry>? node = list.First;
        while (node is not null)
        {
            LinkedListNode<ListEntry>? next = node.Next;
            if (node.Value.MarkedForDeletion)
                RemoveUpdateEntry(updatesByTarget[node.Value.Target]);
            node = next;
        }
    }

    #endregion

    private LinkedList<ListEntry> ListOf(UpdateList which) => which switch
    {
        UpdateList.Negative => negativeList,
        UpdateList.Zero => zeroList,
        _ => positiveList,
    };

    private void RemoveTimerEntry(HashTimeEntry element)
    {
        if (element.Target is not null)
            timersByTarget.Remove(element.Target);
        element.Timers.Clear();
        element.Target = null;
    }

    private void RemoveUpdateEntry(HashUpdateEntry element)
    {
        ListOf(element.List).Remove(element.Node);
        updatesByTarget.Remove(element.Target);
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length >= count)
            return;
        int length = array.Length;
        while (length < count)
            length *= 2;
        array = new T[length];
    }
}
