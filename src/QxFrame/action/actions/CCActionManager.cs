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
public partial class CCActionManager : ICCSelectorProtocol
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

        /// <summary>Whether a lane steps the element's action now (what <see cref="CCAction.Touch"/> looks at).</summary>
        internal bool HasLane;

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
        EnterLaneContext();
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
        EnterLaneContext();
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
        EnterLaneContext();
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
        EnterLaneContext();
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
            ClearEntry(element.Slot);
        element.Slot = -1;
        element.Owner = null;
    }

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
