namespace QxAction;

/// <summary>
/// What actions run on and timers are scheduled for: a <see cref="TargetObject"/> bound to a scene object, with the
/// shared action manager and scheduler it forwards to, a z order and order of arrival, a tag index of children, user
/// slots, transform records and an optional camera.
/// </summary>
/// <remarks>
/// <para>A node is running from construction, so its actions and timers start unpaused. It keeps no list of children
/// and draws nothing: <see cref="Draw"/> and <see cref="Update"/> are hooks for subclasses. Whoever creates a node
/// disposes it; <see cref="Dispose"/> unschedules its timers and stops its actions.</para>
/// <para>Main thread only.</para>
/// </remarks>
public class CCNode : TargetObject, ICCSelectorProtocol, IComparer<CCNode>
{
    public const int kCCNodeTagInvalid = -1;

    /// <summary>Touch handling modes; no node operation uses them (scripts may).</summary>
    public enum CCTouchMode
    {
        AllAtOnce = 0,
        OneByOne = 1,
    }

    // Order of arrival among siblings of equal z; the first stamp handed out is 1.
    private static uint s_uGlobalOrderOfArrival = 1;

    protected bool m_bIgnoreAnchorPointForPosition;
    protected CCAffineTransform m_sTransform;
    protected bool m_bInverseDirty;
    protected bool m_bRunning;
    protected bool m_bTransformDirty;
    protected bool m_bReorderChildDirty;
    protected bool m_bWorldTransformIsDirty;
    protected CCAffineTransform m_NodeToWorldTransform;
    protected float m_fVertexZ;
    protected uint m_uOrderOfArrival;
    protected int m_nTag;
    protected int m_nZOrder;
    protected CCActionManager m_pActionManager;
    protected Dictionary<int, List<CCNode>>? m_pChildrenByTag;
    protected CCNode? m_pParent;
    protected CCScheduler m_pScheduler;
    protected object? m_pUserData;
    protected CCPoint m_obAnchorPoint;
    protected CCPoint m_obAnchorPointInPoints;
    protected CCAffineTransform m_sInverseTransform;
    protected bool m_bHasFocus;
    protected bool m_bAdditionalTransformDirty;
    protected CCAffineTransform m_sAdditionalTransform;
    protected string? m_sName;
    protected object? m_pUserObject;
    protected int m_nLocalMaxZForChildren;
    protected int m_nLocalMinZForChildren;
    protected CCCamera? m_pCamera;

    /// <summary>A running node on the shared action manager and scheduler (the first node may bring them into being).</summary>
    public CCNode()
    {
        m_bWorldTransformIsDirty = true;
        m_NodeToWorldTransform = CCAffineTransform.Identity;
        m_nLocalMaxZForChildren = int.MinValue;
        m_nLocalMinZForChildren = int.MaxValue;
        m_nTag = kCCNodeTagInvalid;
        m_sTransform = CCAffineTransform.Identity;
        m_bInverseDirty = true;
        m_bRunning = true;
        m_pActionManager = QxActionBehaviour.GetActionManagerInstance();
        m_pScheduler = QxActionBehaviour.GetSchedulerInstance();
    }

    public virtual bool Init() => true;

    #region Properties

    public object? UserData
    {
        get => m_pUserData;
        set => m_pUserData = value;
    }

    public object? UserObject
    {
        get => m_pUserObject;
        set => m_pUserObject = value;
    }

    public string? Name
    {
        get => m_sName;
        set => m_sName = value;
    }

    public virtual float VertexZ
    {
        get => m_fVertexZ;
        set => m_fVertexZ = value;
    }

    public CCCamera? Camera
    {
        get => m_pCamera;
        set => m_pCamera = value;
    }

    public virtual bool HasFocus
    {
        get => m_bHasFocus;
        set => m_bHasFocus = value;
    }

    public virtual bool CanReceiveFocus => Visible;

    public int LocalMaxZForChildren => m_nLocalMaxZForChildren;

    public int LocalMInZForChildren => m_nLocalMinZForChildren;

    public bool IsRunning => m_bRunning;

    public uint OrderOfArrival => m_uOrderOfArrival;

    public virtual CCPoint AnchorPointInPoints => m_obAnchorPointInPoints;

    /// <summary>The manager that runs this node's actions; another one stops the node's actions on the old one first.</summary>
    public CCActionManager ActionManager
    {
        get => m_pActionManager;
        set
        {
            if (value == m_pActionManager)
                return;
            StopAllActions();
            m_pActionManager = value;
        }
    }

    /// <summary>The scheduler of this node's timers and update; another one unschedules them on the old one first.</summary>
    public CCScheduler Scheduler
    {
        get => m_pScheduler;
        set
        {
            if (value == m_pScheduler)
                return;
            UnscheduleAllSelectors();
            m_pScheduler = value;
        }
    }

    /// <summary>The z order; on a node with a parent, setting it also reorders the node under that parent.</summary>
    public int ZOrder
    {
        get => m_nZOrder;
        set
        {
            m_nZOrder = value;
            m_pParent?.ReorderChild(this, value);
        }
    }

    public CCAffineTransform AdditionalTransform
    {
        get => m_sAdditionalTransform;
        set
        {
            m_sAdditionalTransform = value;
            m_bTransformDirty = true;
            m_bAdditionalTransformDirty = true;
        }
    }

    #endregion

    #region Order and children

    /// <summary>Stamps <paramref name="child"/> with the next order of arrival and gives it <paramref name="zOrder"/>.</summary>
    public virtual void ReorderChild(CCNode child, int zOrder)
    {
        m_bReorderChildDirty = true;
        child.m_uOrderOfArrival = s_uGlobalOrderOfArrival++;
        child.m_nZOrder = zOrder;
    }

    /// <summary>By z order, then by order of arrival; 0 only for nodes that neither orders apart.</summary>
    public virtual int Compare(CCNode? n1, CCNode? n2)
    {
        ArgumentNullException.ThrowIfNull(n1);
        ArgumentNullException.ThrowIfNull(n2);
        if (n1.m_nZOrder != n2.m_nZOrder)
            return n1.m_nZOrder < n2.m_nZOrder ? -1 : 1;
        if (n1.m_uOrderOfArrival != n2.m_uOrderOfArrival)
            return n1.m_uOrderOfArrival < n2.m_uOrderOfArrival ? -1 : 1;
        return 0;
    }

    /// <summary>The first child filed under <paramref name="tag"/>, or null.</summary>
    public CCNode? GetChildByTag(int tag)
    {
        if (m_pChildrenByTag is null || !m_pChildrenByTag.TryGetValue(tag, out List<CCNode>? list) || list.Count == 0)
            return null;
        return list[0];
    }

    /// <summary>Removal from a parent has no effect: a node keeps no children.</summary>
    public void RemoveFromParent() { }

    public void RemoveFromParentAndCleanup(bool cleanup) { }

    #endregion

    #region Transform records

    public void SetTransform(CCAffineTransform tx)
    {
        m_sTransform = tx;
        m_bTransformDirty = false;
    }

    public virtual void ForceTransformRefresh()
    {
        m_bWorldTransformIsDirty = true;
        m_bTransformDirty = true;
        m_bAdditionalTransformDirty = true;
        m_bInverseDirty = true;
    }

    #endregion

    /// <summary>The scheduler's per-frame call; does nothing here.</summary>
    public virtual void Update(float dt) { }

    public virtual void Draw() { }

    #region Actions

    /// <summary>Runs <paramref name="action"/> on this node (paused while the node is not running) and returns it.</summary>
    public CCAction RunAction(CCAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_pActionManager.AddAction(action, this, !m_bRunning);
        return action;
    }

    /// <summary>Drops every action of this node without stopping them.</summary>
    public void StopAllActions() => m_pActionManager.RemoveAllActionsFromTarget(this);

    public void StopAction(CCAction action) => m_pActionManager.RemoveAction(action);

    public void StopActionByTag(int tag) => m_pActionManager.RemoveActionByTag(tag, this);

    public CCAction? GetActionByTag(int tag) => m_pActionManager.GetActionByTag(tag, this);

    public int NumberOfRunningActions() => m_pActionManager.NumberOfRunningActionsInTarget(this);

    #endregion

    #region Scheduling

    /// <summary>Calls <paramref name="selector"/> every frame until it is unscheduled.</summary>
    public Action<float>? Schedule(Action<float> selector) => Schedule(selector, 0f, CCScheduler.kCCRepeatForever, 0f);

    /// <summary>Calls <paramref name="selector"/> every <paramref name="interval"/> seconds until it is unscheduled.</summary>
    public Action<float>? Schedule(Action<float> selector, float interval) => Schedule(selector, interval, CCScheduler.kCCRepeatForever, 0f);

    /// <summary>
    /// Calls <paramref name="selector"/> every <paramref name="interval"/> seconds, <paramref name="repeat"/> + 1 times,
    /// the first time after <paramref name="delay"/> seconds when that is positive.
    /// </summary>
    /// <returns>The selector; null when it was already scheduled for this node (then only its interval changed).</returns>
    public Action<float>? Schedule(Action<float> selector, float interval, uint repeat, float delay) =>
        m_pScheduler.ScheduleSelector(selector, this, interval, repeat, delay, !m_bRunning);

    /// <summary>Calls <paramref name="selector"/> once, <paramref name="delay"/> seconds from now.</summary>
    public Action<float>? ScheduleOnce(Action<float> selector, float delay) => Schedule(selector, 0f, 0, delay);

    public void Unschedule(Action<float>? selector)
    {
        if (selector is not null)
            m_pScheduler.UnscheduleSelector(selector, this);
    }

    /// <summary>Removes this node's timers and its per-frame update.</summary>
    public void UnscheduleAllSelectors() => m_pScheduler.UnscheduleAllForTarget(this);

    public void ScheduleUpdate() => ScheduleUpdateWithPriority(0);

    /// <summary>Has the scheduler call <see cref="Update"/> every frame, after lower priorities.</summary>
    public void ScheduleUpdateWithPriority(int priority) => m_pScheduler.ScheduleUpdateForTarget(this, priority, !m_bRunning);

    public void UnscheduleUpdate() => m_pScheduler.UnscheduleUpdateForTarget(this);

    public void PauseSchedulerAndActions()
    {
        m_pScheduler.PauseTarget(this);
        m_pActionManager.PauseTarget(this);
    }

    public void ResumeSchedulerAndActions()
    {
        m_pScheduler.ResumeTarget(this);
        m_pActionManager.ResumeTarget(this);
    }

    public void Cleanup()
    {
        UnscheduleAllSelectors();
        StopAllActions();
    }

    #endregion

    /// <summary>Unschedules the node's timers and update, stops its actions, then marks it disposed.</summary>
    public override void Dispose()
    {
        UnscheduleAllSelectors();
        StopAllActions();
        base.Dispose();
    }
}
