/*
 * Numbers the events that tie a Lua behaviour class to the engine components it needs.
 * LuaClassPlugin walks the events a class handles, reads each one's attribute through
 * GetEventNotifierType and collects the component types in a set, so events that share a notifier
 * need it only once. The values also index its lookup arrays, whose length is the number of
 * members, so they must stay unique and run from 0 without gaps. With 0 to 80 the length is 81; a
 * new member valued 90 would make it 82, fall outside, and get no notifier. LuaBinder registers
 * the enum, so scripts see these values too.
 */
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>
/// The events of Lua behaviours, numbered: a Lua class keys its event functions by these values. Each member from 11 on
/// names the notifier component that raises it (<see cref="NotifierAttribute"/>); 0 to 10 come from the binder and the
/// proxy themselves.
/// </summary>
public enum LuaClassFunc
{
    /// <summary>
    /// Carries no attribute, like the members up to 10, so the notifier lookup yields null and
    /// GetEventNotifier returns without adding a component.
    /// </summary>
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

    /// <summary>
    /// The three per-frame hooks each have their own notifier type, so a class pays only for those
    /// it handles. LuaFrameBatch calls them together from one Lua loop, and Update receives only
    /// the behaviour itself.
    /// </summary>
    [Notifier(typeof(UpdateNotifier))]
    Update = 11,
    /// <summary>
    /// Batched by elapsed time rather than frame number, since one frame may hold several fixed
    /// steps and each must run the batch again.
    /// </summary>
    [Notifier(typeof(FixedUpdateNotifier))]
    FixedUpdate = 12,
    /// <summary>
    /// The only batched hook that also receives the frame's delta time, as its second argument.
    /// </summary>
    [Notifier(typeof(LateUpdateNotifier))]
    LateUpdate = 13,
    [Notifier(typeof(AnimationEventNotifier))]
    OnKeyFrameI = 14,
    [Notifier(typeof(AnimationEventNotifier))]
    OnKeyFrameS = 15,
    /// <summary>
    /// A different component type from the AnimatorNotifier of OnAnimatorIK and OnAnimatorMove; a
    /// class handling events of both groups needs both.
    /// </summary>
    [Notifier(typeof(AnimatorEventNotifiler))]
    OnAnimatorStateEnter = 16,
    [Notifier(typeof(AnimatorEventNotifiler))]
    OnAnimatorStateExit = 17,
    [Notifier(typeof(PointerEventNotifier))]
    OnPointerClick = 18,
    [Notifier(typeof(PointerEventNotifier))]
    OnPointerDown = 19,
    [Notifier(typeof(PointerEventNotifier))]
    OnPointerUp = 20,
    [Notifier(typeof(PointerEventNotifier))]
    OnPointerEnter = 21,
    [Notifier(typeof(PointerEventNotifier))]
    OnPointerExit = 22,
    [Notifier(typeof(PointerEventNotifier))]
    OnScroll = 23,
    [Notifier(typeof(AxisEventNotifier))]
    OnMove = 24,
    [Notifier(typeof(DragEventNotifier))]
    OnInitializePotentialDrag = 25,
    [Notifier(typeof(DragEventNotifier))]
    OnBeginDrag = 26,
    [Notifier(typeof(DragEventNotifier))]
    OnDrag = 27,
    [Notifier(typeof(DragEventNotifier))]
    OnDrop = 28,
    [Notifier(typeof(DragEventNotifier))]
    OnEndDrag = 29,
    [Notifier(typeof(BaseEventNotifier))]
    OnSubmit = 30,
    [Notifier(typeof(BaseEventNotifier))]
    OnUpdateSelected = 31,
    [Notifier(typeof(BaseEventNotifier))]
    OnCancel = 32,
    [Notifier(typeof(BaseEventNotifier))]
    OnDeselect = 33,
    [Notifier(typeof(BaseEventNotifier))]
    OnSelect = 34,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseDown = 35,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseDrag = 36,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseEnter = 37,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseExit = 38,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseOver = 39,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseUp = 40,
    [Notifier(typeof(MouseNotifiler))]
    OnMouseUpAsButton = 41,
    [Notifier(typeof(CollisionNotifier))]
    OnCollisionEnter = 42,
    [Notifier(typeof(CollisionNotifier))]
    OnCollisionExit = 43,
    [Notifier(typeof(CollisionNotifier))]
    OnCollisionStay = 44,
    [Notifier(typeof(TriggerNotifier))]
    OnTriggerEnter = 45,
    [Notifier(typeof(TriggerNotifier))]
    OnTriggerExit = 46,
    [Notifier(typeof(TriggerNotifier))]
    OnTriggerStay = 47,
    /// <summary>
    /// Stay comes first here, unlike the 3D group, so a 2D value can't be had by adding 6:
    /// OnCollisionEnter (42) would give 48, which is Stay. The trigger groups do line up, 45 to 51.
    /// </summary>
    [Notifier(typeof(Collision2DNotifier))]
    OnCollisionStay2D = 48,
    [Notifier(typeof(Collision2DNotifier))]
    OnCollisionEnter2D = 49,
    [Notifier(typeof(Collision2DNotifier))]
    OnCollisionExit2D = 50,
    [Notifier(typeof(Trigger2DNotifier))]
    OnTriggerEnter2D = 51,
    [Notifier(typeof(Trigger2DNotifier))]
    OnTriggerExit2D = 52,
    [Notifier(typeof(Trigger2DNotifier))]
    OnTriggerStay2D = 53,
    [Notifier(typeof(JointBreakNotifier))]
    OnJointBreak = 54,
    [Notifier(typeof(GizmosNotifier))]
    OnDrawGizmos = 55,
    [Notifier(typeof(GizmosNotifier))]
    OnDrawGizmosSelected = 56,
    /// <summary>
    /// Shares the gizmo notifier, so handling OnGUI alone still requires that component.
    /// </summary>
    [Notifier(typeof(GizmosNotifier))]
    OnGUI = 57,
    [Notifier(typeof(TransformChangedNotifier))]
    OnTransformChildrenChanged = 58,
    [Notifier(typeof(TransformChangedNotifier))]
    OnTransformParentChanged = 59,
    [Notifier(typeof(TransformChangedNotifier))]
    OnBeforeTransformParentChanged = 60,
    [Notifier(typeof(LevelLoadNotifier))]
    OnSceneLoaded = 61,
    [Notifier(typeof(RenderNotifier))]
    OnPreCull = 62,
    [Notifier(typeof(RenderNotifier))]
    OnPreRender = 63,
    [Notifier(typeof(RenderNotifier))]
    OnRenderImage = 64,
    [Notifier(typeof(RenderNotifier))]
    OnWillRenderObject = 65,
    [Notifier(typeof(RenderNotifier))]
    OnRenderObject = 66,
    [Notifier(typeof(RenderNotifier))]
    OnPostRender = 67,
    [Notifier(typeof(VisibleNotifier))]
    OnBecameInvisible = 68,
    [Notifier(typeof(VisibleNotifier))]
    OnBecameVisible = 69,
    [Notifier(typeof(ParticleCollisionNotifier))]
    OnParticleCollision = 70,
    [Notifier(typeof(ControllerColliderNotifier))]
    OnControllerColliderHit = 71,
    [Notifier(typeof(ApplicationNotifier))]
    OnApplicationFocus = 72,
    [Notifier(typeof(ApplicationNotifier))]
    OnApplicationPause = 73,
    [Notifier(typeof(ApplicationNotifier))]
    OnApplicationQuit = 74,
    [Notifier(typeof(AnimatorNotifier))]
    OnAnimatorIK = 75,
    [Notifier(typeof(AnimatorNotifier))]
    OnAnimatorMove = 76,
    [Notifier(typeof(UIBehaviourNotifier))]
    OnRectTransformDimensionsChange = 77,
    [Notifier(typeof(UIBehaviourNotifier))]
    OnCanvasGroupChanged = 78,
    [Notifier(typeof(UIBehaviourNotifier))]
    OnCanvasHierarchyChanged = 79,
    /// <summary>
    /// The highest value; the next event takes 81, which keeps the lookup arrays in step.
    /// </summary>
    [Notifier(typeof(UIBehaviourNotifier))]
    OnDidApplyAnimationProperties = 80,
}
