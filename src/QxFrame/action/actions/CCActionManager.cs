namespace QxAction;

/// <summary>
/// Runs actions per target node: steps them once per frame in the order they were added, and stops and drops each one
/// in the step where it is done. Actions may remove themselves, other actions or their whole target during a step.
/// Main thread only.
/// </summary>
public class CCActionManager
{
    public sealed class HashElement
    {
        public int ActionIndex;
        public readonly List<CCAction> Actions = new();
        public CCAction? CurrentAction;
        public bool CurrentActionSalvaged;
        public bool Paused;
        public object? Target;
    }

    private readonly Dictionary<object, HashElement> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<HashElement> _stepping = new();
    private HashElement? _currentTarget;
    private bool _currentTargetSalvaged;

    /// <summary>Adds the action for the target (paused when a new target starts paused) and starts it on the target.</summary>
    public void AddAction(CCAction action, CCNode target, bool paused)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.TryGetValue(target, out HashElement? element))
        {
            element = new HashElement { Paused = paused, Target = target };
            _targets.Add(target, element);
        }
        element.Actions.Add(action);
        action.StartWithTarget(target);
    }

    /// <summary>Drops every action of the target without stopping them.</summary>
    public void RemoveAllActionsFromTarget(object? target)
    {
        if (target is null || !_targets.TryGetValue(target, out HashElement? element))
            return;
        if (element.CurrentAction is not null && element.Actions.Contains(element.CurrentAction))
            element.CurrentActionSalvaged = true;
        element.Actions.Clear();
        if (_currentTarget == element)
            _currentTargetSalvaged = true;
        else
            DeleteElement(element);
    }

    public int NumberOfRunningActionsInTarget(object target) =>
        _targets.TryGetValue(target, out HashElement? element) ? element.Actions.Count : 0;

    /// <summary>Steps every action of every target that is not paused by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        if (_targets.Count == 0)
            return;
        _stepping.AddRange(_targets.Values);
        try
        {
            foreach (HashElement element in _stepping)
            {
                if (element.Target is null || !_targets.ContainsKey(element.Target))
                    continue;
                _currentTarget = element;
                _currentTargetSalvaged = false;
                if (!element.Paused)
                {
                    for (element.ActionIndex = 0; element.ActionIndex < element.Actions.Count; element.ActionIndex++)
                    {
                        CCAction action = element.Actions[element.ActionIndex];
                        element.CurrentAction = action;
                        element.CurrentActionSalvaged = false;
                        action.Step(dt);
                        if (!element.CurrentActionSalvaged && action.IsDone)
                        {
                            action.Stop();
                            element.CurrentAction = null;
                            RemoveActionAt(element, element.Actions.IndexOf(action));
                        }
                        element.CurrentAction = null;
                    }
                }
                if (_currentTargetSalvaged && element.Actions.Count == 0)
                    DeleteElement(element);
            }
        }
        finally
        {
            _currentTarget = null;
            _stepping.Clear();
        }
    }

    private void RemoveActionAt(HashElement element, int index)
    {
        if (index < 0)
            return;
        if (element.Actions[index] == element.CurrentAction && !element.CurrentActionSalvaged)
            element.CurrentActionSalvaged = true;
        element.Actions.RemoveAt(index);
        if (element.ActionIndex >= index)
            element.ActionIndex--;
        if (element.Actions.Count > 0)
            return;
        if (_currentTarget == element)
            _currentTargetSalvaged = true;
        else
            DeleteElement(element);
    }

    private void DeleteElement(HashElement element)
    {
        element.Actions.Clear();
        if (element.Target is not null)
            _targets.Remove(element.Target);
        element.Target = null;
    }
}
