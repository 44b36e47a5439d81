using QxFrame;

namespace QxAction;

/// <summary>
/// Runs actions per target node: steps them once per frame in the order they were added, and stops and drops each one
/// in the step where it is done.
/// </summary>
/// <remarks>
/// <para>Actions may remove themselves, other actions or whole targets from inside their step: removals only move the
/// walk's index or set salvage flags, and an emptied element is deleted when the walk has finished with it.</para>
/// <para>An action that throws from its step is logged with its stack, stopped and dropped; the other actions still run
/// this frame. Main thread only.</para>
/// </remarks>
public class CCActionManager : ICCSelectorProtocol
{
    /// <summary>The actions of one target.</summary>
    public sealed class HashElement
    {
        public int ActionIndex;
        public List<CCAction> Actions = new();
        public CCAction? CurrentAction;
        public bool CurrentActionSalvaged;
        private bool paused;
        public CCNode? Target;

        // The manager's entry for this element (see Entry); -1 once deleted.
        internal CCActionManager? Owner;
        internal int Slot = -1;

        public bool Paused
        {
            get => paused;
            set
            {
                paused = value;
                Owner?.Mirror(this);
            }
        }
    }

    /// <summary>
    /// What the step needs to know of an element without reading it: whether it is paused, and its action when it has
    /// exactly one. Entries sit in one dense array in the order their targets got their first action, so the step walks
    /// them in sequence and goes straight to the action; the element itself is only written, which costs no wait.
    /// </summary>
    private struct Entry
    {
        public HashElement? Element;
        public CCAction? Only;
        public bool Paused;
        public CCNode? Target;
        /// <summary>What a step of <see cref="Only"/> reads besides itself (<see cref="CCAction.CollectParts"/>).</summary>
        public object[]? Parts;
    }

    // How many entries ahead of the one being stepped its objects are fetched: first the list of parts, then the parts,
    // the action, the element and the node, then the node's transform (read through the node, so fetched last).
    private const int FetchPartsAhead = 16, FetchObjectsAhead = 10, FetchBindingAhead = 5;

    [ThreadStatic] private static List<object>? t_parts;

    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private int _holes;

    // Shared by all managers, only ever grown, and cleared after each use so that it keeps no node alive.
    private static CCNode?[] s_removeTargets = new CCNode?[128];

    private bool currentTargetSalvaged;
    private HashElement? currentTarget;
    private readonly Dictionary<CCNode, HashElement> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Appends <paramref name="action"/> to the target's actions and starts it on the target. A new target starts
    /// paused when <paramref name="paused"/>; a known one keeps its state.
    /// </summary>
    public void AddAction(CCAction action, CCNode target, bool paused)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.TryGetValue(target, out HashElement? element))
        {
            element = new HashElement { Paused = paused, Target = target };
            targets.Add(target, element);
            AddEntry(element);
        }
        element.Actions.Add(action);
        Mirror(element);
        action.StartWithTarget(target);
    }

    /// <summary>Removes the action from the target it was started on, without stopping it.</summary>
    public void RemoveAction(CCAction? action)
    {
        if (action?.OriginalTarget is not { } target)
            return;
        if (!targets.TryGetValue(target, out HashElement? element))
        {
            CCLog.Log("CCActionManager: removeAction: Target not found");
            return;
        }
        int i = element.Actions.IndexOf(action);
        if (i < 0)
        {
            CCLog.Log("CCActionManager: removeAction: Action not found");
            return;
        }
        RemoveActionAtIndex(i, element);
    }

    /// <summary>Removes the first action of the target with this tag that was started on it.</summary>
    public void RemoveActionByTag(int tag, CCNode target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.TryGetValue(target, out HashElement? element))
        {
            CCLog.Log("CCActionManager : removeActionByTag: Target not found");
            return;
        }
        for (int i = 0; i < element.Actions.Count; i++)
        {
            CCAction action = element.Actions[i];
            if (action.Tag == tag && action.OriginalTarget == target)
            {
                RemoveActionAtIndex(i, element);
                return;
            }
        }
        CCLog.Log("CCActionManager : removeActionByTag: Tag " + tag + " not found");
    }

    /// <summary>The target's first action with this tag, or null.</summary>
    public CCAction? GetActionByTag(int tag, CCNode target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.TryGetValue(target, out HashElement? element))
        {
            CCLog.Log("CCActionManager : getActionByTag: Target not found");
            return null;
        }
        foreach (CCAction action in element.Actions)
        {
            if (action.Tag == tag)
                return action;
        }
        CCLog.Log("CCActionManager : getActionByTag: Tag " + tag + " not found");
        return null;
    }

    /// <summary>Drops every action of the target, without stopping them.</summary>
    public void RemoveAllActionsFromTarget(CCNode? target)
    {
        if (target is null || !targets.TryGetValue(target, out HashElement? element))
            return;
        if (element.CurrentAction is not null && element.Actions.Contains(element.CurrentAction))
            element.CurrentActionSalvaged = true;
        element.Actions.Clear();
        Mirror(element);
        if (currentTarget == element)
            currentTargetSalvaged = true;
        else
            DeleteHashElement(element);
    }

    public void RemoveAllActions()
    {
        int n = targets.Count;
        if (n == 0)
            return;
        EnsureCapacity(ref s_removeTargets, n);
        int i = 0;
        foreach (CCNode target in targets.Keys)
            s_removeTargets[i++] = target;
        for (i = 0; i < n; i++)
            RemoveAllActionsFromTarget(s_removeTargets[i]);
        Array.Clear(s_removeTargets, 0, n);
    }

    public void PauseTarget(CCNode target)
    {
        if (targets.TryGetValue(target, out HashElement? element))
            element.Paused = true;
    }

    public void ResumeTarget(CCNode target)
    {
        if (targets.TryGetValue(target, out HashElement? element))
            element.Paused = false;
    }

    /// <summary>Pauses every target that was running and returns them.</summary>
    public List<CCNode> PauseAllRunningActions()
    {
        var paused = new List<CCNode>();
        foreach (HashElement element in targets.Values)
        {
            if (element.Paused)
                continue;
            element.Paused = true;
            paused.Add(element.Target!);
        }
        return paused;
    }

    public void ResumeTargets(List<CCNode> targetsToResume)
    {
        ArgumentNullException.ThrowIfNull(targetsToResume);
        foreach (CCNode target in targetsToResume)
            ResumeTarget(target);
    }

    /// <summary>How many actions the target runs; 0 for an unknown target.</summary>
    public int NumberOfRunningActionsInTarget(CCNode target) =>
        targets.TryGetValue(target, out HashElement? element) ? element.Actions.Count : 0;

    /// <summary>Steps every action of every target that is not paused by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        // Elements made meanwhile wait for the next frame; the array is read afresh, as making one may replace it.
        int n = _entryCount;
        if (n == 0)
            return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                FetchAhead(i, n);
                ref Entry entry = ref _entries[i];
                HashElement? element = entry.Element;
                if (element is null || entry.Paused)
                    continue; // deleted meanwhile, or paused
                currentTarget = element;
                currentTargetSalvaged = false;
                CCAction? only = entry.Only;
                element.ActionIndex = 0;
                if (only is not null)
                {
                    element.CurrentAction = only;
                    StepCurrent(element, dt);
                    element.CurrentAction = null;
                    // Still the one action it was: nothing was added or removed, and the walk is over.
                    if (ReferenceEquals(_entries[i].Only, only) && element.ActionIndex == 0)
                        continue;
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

    private static void Report(string what, Exception e) => Diagnostic.Error(what + e.Message + " stack:" + e.StackTrace, true);

    // By its place in the element being walked: the action may also run elsewhere (added twice, or to another node),
    // where a lookup by its original target would find the wrong one.
    private void RemoveStepped(HashElement element, CCAction action)
    {
        int i = element.ActionIndex;
        if (i < 0 || i >= element.Actions.Count || element.Actions[i] != action)
            i = element.Actions.IndexOf(action);
        if (i >= 0)
            RemoveActionAtIndex(i, element);
    }

    private void RemoveActionAtIndex(int index, HashElement element)
    {
        CCAction action = element.Actions[index];
        if (action == element.CurrentAction && !element.CurrentActionSalvaged)
            element.CurrentActionSalvaged = true;
        element.Actions.RemoveAt(index);
        Mirror(element);
        if (element.ActionIndex >= index)
            element.ActionIndex--;
        if (element.Actions.Count > 0)
            return;
        if (currentTarget == element)
            currentTargetSalvaged = true;
        else
            DeleteHashElement(element);
    }

    private void DeleteHashElement(HashElement element)
    {
        element.Actions.Clear();
        if (element.Target is not null)
            targets.Remove(element.Target);
        element.Target = null;
        if (element.Slot >= 0 && ReferenceEquals(element.Owner, this))
        {
            _entries[element.Slot] = default;
            _holes++;
        }
        element.Slot = -1;
        element.Owner = null;
    }

    #region Entries

    private void AddEntry(HashElement element)
    {
        if (_holes * 2 >= _entryCount)
            CompactEntries();
        if (_entryCount == _entries.Length)
            Array.Resize(ref _entries, _entryCount * 2);
        element.Owner = this;
        element.Slot = _entryCount;
        ref Entry entry = ref _entries[_entryCount++];
        entry.Element = element;
        entry.Target = element.Target;
    }

    /// <summary>Copies the element's paused flag and single action into its entry.</summary>
    private void Mirror(HashElement element)
    {
        if (element.Slot < 0 || !ReferenceEquals(element.Owner, this))
            return;
        ref Entry entry = ref _entries[element.Slot];
        entry.Paused = element.Paused;
        CCAction? only = element.Actions.Count == 1 ? element.Actions[0] : null;
        if (ReferenceEquals(only, entry.Only))
            return;
        entry.Only = only;
        entry.Parts = null;
        if (only is null)
            return;
        List<object> parts = t_parts ??= new List<object>();
        only.CollectParts(parts);
        if (parts.Count > 0)
            entry.Parts = parts.ToArray();
        parts.Clear();
    }

    // Each stage reads only what an earlier one fetched, so no fetch waits for memory itself.
    private void FetchAhead(int i, int n)
    {
        Entry[] entries = _entries;
        if (i + FetchPartsAhead < n)
            CachePrefetch.Object(entries[i + FetchPartsAhead].Parts, 2);
        if (i + FetchObjectsAhead < n)
        {
            ref Entry ahead = ref entries[i + FetchObjectsAhead];
            CachePrefetch.Object(ahead.Only);
            CachePrefetch.Object(ahead.Element);
            CachePrefetch.Object(ahead.Target, 3);
            CachePrefetch.All(ahead.Parts);
        }
        if (i + FetchBindingAhead < n)
            entries[i + FetchBindingAhead].Target?.FetchBinding();
    }

    // Deleted elements leave holes, closed after each step, and before an addition when they are half the entries
    // (never during a step, which walks the entries by place).
    private void CompactEntries()
    {
        if (_holes == 0 || currentTarget is not null)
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
                element.Slot = kept;
            }
            kept++;
        }
        Array.Clear(_entries, kept, _entryCount - kept);
        _entryCount = kept;
        _holes = 0;
    }

    #endregion

    private static void EnsureCapacity<T>(ref T?[] array, int count)
    {
        if (array.Length >= count)
            return;
        int length = array.Length;
        while (length < count)
            length *= 2;
        array = new T?[length];
    }
}
