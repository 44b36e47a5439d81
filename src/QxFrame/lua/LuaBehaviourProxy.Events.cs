/*
 * Turns engine callbacks into calls of a script class's Lua functions, one short forwarder per
 * callback. Two routes are used: Call looks up the function itself, pushes the instance as first
 * argument, then the event's values in order; dispacthEvent leaves a call without event values to
 * the class record. Both do nothing while the binder is disabled or no live instance exists, and
 * neither makes one. So events take effect only after OnCreate or another caller of EnsureInstance
 * has made the instance, and stop once OnTeardown drops it. No event is stored for later.
 */
using Engine;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

// The engine events from the notifiers, each to the class's function of its LuaClassFunc value (the mapping is listed
// in the folder's README). Calls with arguments and per-frame calls run only while the binder is enabled.
public partial class LuaBehaviourProxy
{
    /// <summary>
    /// Reaches Lua as Update with the instance alone, as no delta time is pushed. FrameTarget gives
    /// the frame batch the same kind of function and instance without passing through here, so keep
    /// the two in step when changing what is checked.
    /// </summary>
    public void OnFrame() => Call(LuaClassFunc.Update);

    public void OnPhysicsStep() => Call(LuaClassFunc.FixedUpdate);

    /// <summary>
    /// Unlike Update and FixedUpdate, LateUpdate gets a value after the instance: the frame's delta
    /// time, read before Call checks whether the function can run.
    /// </summary>
    public void OnLateFrame() => Call(LuaClassFunc.LateUpdate, Time.DeltaTime);

    public void OnKeyFrameI(int i) => Call(LuaClassFunc.OnKeyFrameI, i);

    /// <summary>
    /// A null string still picks the one-argument Call, so it is pushed as the argument and not
    /// left out.
    /// </summary>
    public void OnKeyFrameS(string s) => Call(LuaClassFunc.OnKeyFrameS, s);

    /// <summary>
    /// Lua receives four values in this order: instance, dispatcher, stateHash, length. The exit
    /// event below has no length, so its function receives three.
    /// </summary>
    public void OnAnimatorStateEnter(AnimatorEventDispatcher dispatcher, int stateHash, float length) => Call(LuaClassFunc.OnAnimatorStateEnter, dispatcher, stateHash, length);

    public void OnAnimatorStateExit(AnimatorEventDispatcher dispatcher, int stateHash) => Call(LuaClassFunc.OnAnimatorStateExit, dispatcher, stateHash);

    public void OnPointerClick(PointerEventData eventData) => Call(LuaClassFunc.OnPointerClick, eventData);

    public void OnPointerDown(PointerEventData eventData) => Call(LuaClassFunc.OnPointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Call(LuaClassFunc.OnPointerUp, eventData);

    public void OnPointerEnter(PointerEventData eventData) => Call(LuaClassFunc.OnPointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Call(LuaClassFunc.OnPointerExit, eventData);

    public void OnScroll(PointerEventData eventData) => Call(LuaClassFunc.OnScroll, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Call(LuaClassFunc.OnInitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Call(LuaClassFunc.OnBeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Call(LuaClassFunc.OnDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Call(LuaClassFunc.OnDrop, eventData);

    public void OnEndDrag(PointerEventData eventData) => Call(LuaClassFunc.OnEndDrag, eventData);

    public void OnMove(AxisEventData eventData) => Call(LuaClassFunc.OnMove, eventData);

    public void OnCancel(BaseEventData eventData) => Call(LuaClassFunc.OnCancel, eventData);

    public void OnDeselect(BaseEventData eventData) => Call(LuaClassFunc.OnDeselect, eventData);

    public void OnSelect(BaseEventData eventData) => Call(LuaClassFunc.OnSelect, eventData);

    public void OnSubmit(BaseEventData eventData) => Call(LuaClassFunc.OnSubmit, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Call(LuaClassFunc.OnUpdateSelected, eventData);

    /// <summary>
    /// The mouse events carry no data, so the Lua function gets only the instance, unlike the
    /// pointer events above, which pass their eventData.
    /// </summary>
    public void OnMouseDown() => dispacthEvent(LuaClassFunc.OnMouseDown);

    public void OnMouseDrag() => dispacthEvent(LuaClassFunc.OnMouseDrag);

    public void OnMouseEnter() => dispacthEvent(LuaClassFunc.OnMouseEnter);

    public void OnMouseExit() => dispacthEvent(LuaClassFunc.OnMouseExit);

    public void OnMouseOver() => dispacthEvent(LuaClassFunc.OnMouseOver);

    public void OnMouseUp() => dispacthEvent(LuaClassFunc.OnMouseUp);

    public void OnMouseUpAsButton() => dispacthEvent(LuaClassFunc.OnMouseUpAsButton);

    /// <summary>
    /// The engine's Contact names map to Lua's Collision names, and Overlap to Trigger, so a script
    /// must define OnCollisionEnter, not OnContactEnter. Enter and exit are gated separately: if
    /// the binder is disabled between them, Lua sees one enter and no exit.
    /// </summary>
    public void OnContactEnter(Collision collision) => Call(LuaClassFunc.OnCollisionEnter, collision);

    public void OnContactExit(Collision collision) => Call(LuaClassFunc.OnCollisionExit, collision);

    public void OnContactStay(Collision collision) => Call(LuaClassFunc.OnCollisionStay, collision);

    public void OnOverlapEnter(Collider other) => Call(LuaClassFunc.OnTriggerEnter, other);

    public void OnOverlapExit(Collider other) => Call(LuaClassFunc.OnTriggerExit, other);

    public void OnOverlapStay(Collider other) => Call(LuaClassFunc.OnTriggerStay, other);

    /// <summary>
    /// The 2D events have their own LuaClassFunc values, so a class that defines only
    /// OnCollisionStay gets nothing from 2D contacts.
    /// </summary>
    public void OnContactStay2D(Collision2D collision) => Call(LuaClassFunc.OnCollisionStay2D, collision);

    public void OnContactEnter2D(Collision2D collision) => Call(LuaClassFunc.OnCollisionEnter2D, collision);

    public void OnContactExit2D(Collision2D collision) => Call(LuaClassFunc.OnCollisionExit2D, collision);

    public void OnOverlapEnter2D(Collider2D other) => Call(LuaClassFunc.OnTriggerEnter2D, other);

    public void OnOverlapExit2D(Collider2D other) => Call(LuaClassFunc.OnTriggerExit2D, other);

    public void OnOverlapStay2D(Collider2D other) => Call(LuaClassFunc.OnTriggerStay2D, other);

    public void OnJointBreak(float breakForce) => Call(LuaClassFunc.OnJointBreak, breakForce);

    public void OnDrawGizmos() => dispacthEvent(LuaClassFunc.OnDrawGizmos);

    public void OnDrawGizmosSelected() => dispacthEvent(LuaClassFunc.OnDrawGizmosSelected);

    public void OnGUI() => dispacthEvent(LuaClassFunc.OnGUI);

    public void OnTransformChildrenChanged() => dispacthEvent(LuaClassFunc.OnTransformChildrenChanged);

    public void OnTransformParentChanged() => dispacthEvent(LuaClassFunc.OnTransformParentChanged);

    public void OnSceneLoaded() => dispacthEvent(LuaClassFunc.OnSceneLoaded);

    public void OnPostRender() => dispacthEvent(LuaClassFunc.OnPostRender);

    public void OnPreCull() => dispacthEvent(LuaClassFunc.OnPreCull);

    public void OnPreRender() => dispacthEvent(LuaClassFunc.OnPreRender);

    public void OnRenderObject() => dispacthEvent(LuaClassFunc.OnRenderObject);

    public void OnWillRenderObject() => dispacthEvent(LuaClassFunc.OnWillRenderObject);

    /// <summary>
    /// A script that disables its binder here will not get the later OnBecameVisible, because that
    /// call is gated by Enabled too; something else has to enable it again.
    /// </summary>
    public void OnBecameInvisible() => dispacthEvent(LuaClassFunc.OnBecameInvisible);

    public void OnBecameVisible() => dispacthEvent(LuaClassFunc.OnBecameVisible);

    /// <summary>
    /// Skipped for a disabled binder, whereas OnTeardown forces OnDestroy through regardless, so
    /// cleanup that must run belongs there.
    /// </summary>
    public void OnApplicationQuit() => dispacthEvent(LuaClassFunc.OnApplicationQuit);

    public void OnAnimatorMove() => dispacthEvent(LuaClassFunc.OnAnimatorMove);

    public void OnBeforeTransformParentChanged() => dispacthEvent(LuaClassFunc.OnBeforeTransformParentChanged);

    public void OnCanvasGroupChanged() => dispacthEvent(LuaClassFunc.OnCanvasGroupChanged);

    public void OnCanvasHierarchyChanged() => dispacthEvent(LuaClassFunc.OnCanvasHierarchyChanged);

    public void OnDidApplyAnimationProperties() => dispacthEvent(LuaClassFunc.OnDidApplyAnimationProperties);

    public void OnRectTransformDimensionsChange() => dispacthEvent(LuaClassFunc.OnRectTransformDimensionsChange);

    /// <summary>
    /// A null destination is still pushed, so source and destination keep their positions after the
    /// instance.
    /// </summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Call(LuaClassFunc.OnRenderImage, source, destination);

    public void OnParticleCollision(SceneObject other) => Call(LuaClassFunc.OnParticleCollision, other);

    public void OnControllerColliderHit(ControllerColliderHit hit) => Call(LuaClassFunc.OnControllerColliderHit, hit);

    public void OnApplicationFocus(bool hasFocus) => Call(LuaClassFunc.OnApplicationFocus, hasFocus);

    /// <summary>
    /// A change that comes while the binder is disabled is not replayed: OnActivate dispatches only
    /// OnEnable, so a script may hold an outdated pause state after being enabled.
    /// </summary>
    public void OnApplicationPause(bool hasPause) => Call(LuaClassFunc.OnApplicationPause, hasPause);

    /// <summary>
    /// The index is passed on unchanged, not shifted to Lua's counting from one: layer 0 arrives as
    /// 0.
    /// </summary>
    public void OnAnimatorIK(int layerIndex) => Call(LuaClassFunc.OnAnimatorIK, layerIndex);
}
