namespace LuaFramework;

/// <summary>
/// The events of Lua behaviours, numbered: a Lua class keys its event functions by these values. Each member from 11 on
/// names the notifier component that raises it (<see cref="NotifierAttribute"/>); 0 to 10 come from the binder and the
/// proxy themselves.
/// </summary>
// Provisional(plugins): the notifier components do not exist yet, so each member names its notifier by type name
// (resolved in QxPlugins.ScriptBinding on first use); with the notifiers the names become typeof.
public enum LuaClassFunc
{
    nil = 0,
    initLuaBehaviour = 1,
    Awake = 2,
    OnEnable = 3,
    Start = 4,
    OnPooledAlloc = 5,
    OnPooledGet = 6,
    OnPooledRelease = 7,
    OnDisable = 8,
    OnDestroy = 9,
    OnDestroyed = 10,

    [Notifier("UpdateNotifier")]
    Update = 11,
    [Notifier("FixedUpdateNotifier")]
    FixedUpdate = 12,
    [Notifier("LateUpdateNotifier")]
    LateUpdate = 13,
    [Notifier("AnimationEventNotifier")]
    OnKeyFrameI = 14,
    [Notifier("AnimationEventNotifier")]
    OnKeyFrameS = 15,
    [Notifier("AnimatorEventNotifiler")]
    OnAnimatorStateEnter = 16,
    [Notifier("AnimatorEventNotifiler")]
    OnAnimatorStateExit = 17,
    [Notifier("PointerEventNotifier")]
    OnPointerClick = 18,
    [Notifier("PointerEventNotifier")]
    OnPointerDown = 19,
    [Notifier("PointerEventNotifier")]
    OnPointerUp = 20,
    [Notifier("PointerEventNotifier")]
    OnPointerEnter = 21,
    [Notifier("PointerEventNotifier")]
    OnPointerExit = 22,
    [Notifier("PointerEventNotifier")]
    OnScroll = 23,
    [Notifier("AxisEventNotifier")]
    OnMove = 24,
    [Notifier("DragEventNotifier")]
    OnInitializePotentialDrag = 25,
    [Notifier("DragEventNotifier")]
    OnBeginDrag = 26,
    [Notifier("DragEventNotifier")]
    OnDrag = 27,
    [Notifier("DragEventNotifier")]
    OnDrop = 28,
    [Notifier("DragEventNotifier")]
    OnEndDrag = 29,
    [Notifier("BaseEventNotifier")]
    OnSubmit = 30,
    [Notifier("BaseEventNotifier")]
    OnUpdateSelected = 31,
    [Notifier("BaseEventNotifier")]
    OnCancel = 32,
    [Notifier("BaseEventNotifier")]
    OnDeselect = 33,
    [Notifier("BaseEventNotifier")]
    OnSelect = 34,
    [Notifier("MouseNotifiler")]
    OnMouseDown = 35,
    [Notifier("MouseNotifiler")]
    OnMouseDrag = 36,
    [Notifier("MouseNotifiler")]
    OnMouseEnter = 37,
    [Notifier("MouseNotifiler")]
    OnMouseExit = 38,
    [Notifier("MouseNotifiler")]
    OnMouseOver = 39,
    [Notifier("MouseNotifiler")]
    OnMouseUp = 40,
    [Notifier("MouseNotifiler")]
    OnMouseUpAsButton = 41,
    [Notifier("CollisionNotifier")]
    OnCollisionEnter = 42,
    [Notifier("CollisionNotifier")]
    OnCollisionExit = 43,
    [Notifier("CollisionNotifier")]
    OnCollisionStay = 44,
    [Notifier("TriggerNotifier")]
    OnTriggerEnter = 45,
    [Notifier("TriggerNotifier")]
    OnTriggerExit = 46,
    [Notifier("TriggerNotifier")]
    OnTriggerStay = 47,
    [Notifier("Collision2DNotifier")]
    OnCollisionStay2D = 48,
    [Notifier("Collision2DNotifier")]
    OnCollisionEnter2D = 49,
    [Notifier("Collision2DNotifier")]
    OnCollisionExit2D = 50,
    [Notifier("Trigger2DNotifier")]
    OnTriggerEnter2D = 51,
    [Notifier("Trigger2DNotifier")]
    OnTriggerExit2D = 52,
    [Notifier("Trigger2DNotifier")]
    OnTriggerStay2D = 53,
    [Notifier("JointBreakNotifier")]
    OnJointBreak = 54,
    [Notifier("GizmosNotifier")]
    OnDrawGizmos = 55,
    [Notifier("GizmosNotifier")]
    OnDrawGizmosSelected = 56,
    [Notifier("GizmosNotifier")]
    OnGUI = 57,
    [Notifier("TransformChangedNotifier")]
    OnTransformChildrenChanged = 58,
    [Notifier("TransformChangedNotifier")]
    OnTransformParentChanged = 59,
    [Notifier("TransformChangedNotifier")]
    OnBeforeTransformParentChanged = 60,
    [Notifier("LevelLoadNotifier")]
    OnSceneLoaded = 61,
    [Notifier("RenderNotifier")]
    OnPreCull = 62,
    [Notifier("RenderNotifier")]
    OnPreRender = 63,
    [Notifier("RenderNotifier")]
    OnRenderImage = 64,
    [Notifier("RenderNotifier")]
    OnWillRenderObject = 65,
    [Notifier("RenderNotifier")]
    OnRenderObject = 66,
    [Notifier("RenderNotifier")]
    OnPostRender = 67,
    [Notifier("VisibleNotifier")]
    OnBecameInvisible = 68,
    [Notifier("VisibleNotifier")]
    OnBecameVisible = 69,
    [Notifier("ParticleCollisionNotifier")]
    OnParticleCollision = 70,
    [Notifier("ControllerColliderNotifier")]
    OnControllerColliderHit = 71,
    [Notifier("ApplicationNotifier")]
    OnApplicationFocus = 72,
    [Notifier("ApplicationNotifier")]
    OnApplicationPause = 73,
    [Notifier("ApplicationNotifier")]
    OnApplicationQuit = 74,
    [Notifier("AnimatorNotifier")]
    OnAnimatorIK = 75,
    [Notifier("AnimatorNotifier")]
    OnAnimatorMove = 76,
    [Notifier("UIBehaviourNotifier")]
    OnRectTransformDimensionsChange = 77,
    [Notifier("UIBehaviourNotifier")]
    OnCanvasGroupChanged = 78,
    [Notifier("UIBehaviourNotifier")]
    OnCanvasHierarchyChanged = 79,
    [Notifier("UIBehaviourNotifier")]
    OnDidApplyAnimationProperties = 80,
}
