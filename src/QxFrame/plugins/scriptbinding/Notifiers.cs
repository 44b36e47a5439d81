using Engine;
using Engine.Animation;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace QxPlugins.ScriptBinding;

// The notifier kinds: each forwards one family of engine events, arguments unchanged, to its binder's proxy.

/// <summary>Forwards each frame to the binder's proxy (a Lua behaviour's in its frame's batch).</summary>
public sealed class UpdateNotifier : FrameNotifier
{
    internal override FrameHookKind Kind => FrameHookKind.Update;

    protected override void Update() => Forward();

    internal override void CallAlone(IScriptBehaviourProxy proxy) => proxy.OnFrame();
}

/// <summary>Forwards after each frame's updates to the binder's proxy (a Lua behaviour's in its frame's batch).</summary>
public sealed class LateUpdateNotifier : FrameNotifier
{
    internal override FrameHookKind Kind => FrameHookKind.LateUpdate;

    protected override void LateUpdate() => Forward();

    internal override void CallAlone(IScriptBehaviourProxy proxy) => proxy.OnLateFrame();
}

/// <summary>Forwards each physics step to the binder's proxy (a Lua behaviour's in its step's batch).</summary>
public sealed class FixedUpdateNotifier : FrameNotifier
{
    internal override FrameHookKind Kind => FrameHookKind.FixedUpdate;

    protected override void FixedUpdate() => Forward();

    internal override void CallAlone(IScriptBehaviourProxy proxy) => proxy.OnPhysicsStep();
}

/// <summary>Forwards 3D contacts to the binder's proxy.</summary>
public sealed class CollisionNotifier : EventNotifier, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public void OnCollisionEnter(Collision collision) => binder?.proxy?.OnContactEnter(collision);
    public void OnCollisionStay(Collision collision) => binder?.proxy?.OnContactStay(collision);
    public void OnCollisionExit(Collision collision) => binder?.proxy?.OnContactExit(collision);
}

/// <summary>Forwards 2D contacts to the binder's proxy.</summary>
public sealed class Collision2DNotifier : EventNotifier, ICollisionEnter2DHandler, ICollisionStay2DHandler, ICollisionExit2DHandler
{
    public void OnCollisionEnter2D(Collision2D collision) => binder?.proxy?.OnContactEnter2D(collision);
    public void OnCollisionStay2D(Collision2D collision) => binder?.proxy?.OnContactStay2D(collision);
    public void OnCollisionExit2D(Collision2D collision) => binder?.proxy?.OnContactExit2D(collision);
}

/// <summary>Forwards 3D trigger overlaps to the binder's proxy.</summary>
public sealed class TriggerNotifier : EventNotifier, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public void OnTriggerEnter(Collider other) => binder?.proxy?.OnOverlapEnter(other);
    public void OnTriggerStay(Collider other) => binder?.proxy?.OnOverlapStay(other);
    public void OnTriggerExit(Collider other) => binder?.proxy?.OnOverlapExit(other);
}

/// <summary>Forwards 2D trigger overlaps to the binder's proxy.</summary>
public sealed class Trigger2DNotifier : EventNotifier, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
{
    public void OnTriggerEnter2D(Collider2D other) => binder?.proxy?.OnOverlapEnter2D(other);
    public void OnTriggerStay2D(Collider2D other) => binder?.proxy?.OnOverlapStay2D(other);
    public void OnTriggerExit2D(Collider2D other) => binder?.proxy?.OnOverlapExit2D(other);
}

/// <summary>Forwards character-controller hits (the engine has no character controllers: never raised) to the binder's proxy.</summary>
public sealed class ControllerColliderNotifier : EventNotifier, IControllerColliderHitHandler
{
    public void OnControllerColliderHit(ControllerColliderHit hit) => binder?.proxy?.OnControllerColliderHit(hit);
}

/// <summary>Forwards particle collisions (the engine has none: never raised) to the binder's proxy.</summary>
public sealed class ParticleCollisionNotifier : EventNotifier, IParticleCollisionHandler
{
    public void OnParticleCollision(SceneObject other) => binder?.proxy?.OnParticleCollision(other);
}

/// <summary>Forwards joint breaks (the engine has no joints: never raised) to the binder's proxy.</summary>
public sealed class JointBreakNotifier : EventNotifier, IJointBreakHandler
{
    public void OnJointBreak(float breakForce) => binder?.proxy?.OnJointBreak(breakForce);
}

/// <summary>Forwards mouse events on the object's colliders to the binder's proxy.</summary>
public sealed class MouseNotifiler : EventNotifier, IMouseDownHandler, IMouseDragHandler, IMouseEnterHandler, IMouseExitHandler, IMouseOverHandler, IMouseUpHandler, IMouseUpAsButtonHandler
{
    public void OnMouseDown() => binder?.proxy?.OnMouseDown();
    public void OnMouseDrag() => binder?.proxy?.OnMouseDrag();
    public void OnMouseEnter() => binder?.proxy?.OnMouseEnter();
    public void OnMouseExit() => binder?.proxy?.OnMouseExit();
    public void OnMouseOver() => binder?.proxy?.OnMouseOver();
    public void OnMouseUp() => binder?.proxy?.OnMouseUp();
    public void OnMouseUpAsButton() => binder?.proxy?.OnMouseUpAsButton();
}

/// <summary>Forwards UI pointer events to the binder's proxy.</summary>
public sealed class PointerEventNotifier : EventNotifier, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    public void OnPointerDown(PointerEventData eventData) => binder?.proxy?.OnPointerDown(eventData);
    public void OnPointerUp(PointerEventData eventData) => binder?.proxy?.OnPointerUp(eventData);
    public void OnPointerClick(PointerEventData eventData) => binder?.proxy?.OnPointerClick(eventData);
    public void OnPointerEnter(PointerEventData eventData) => binder?.proxy?.OnPointerEnter(eventData);
    public void OnPointerExit(PointerEventData eventData) => binder?.proxy?.OnPointerExit(eventData);
    public void OnScroll(PointerEventData eventData) => binder?.proxy?.OnScroll(eventData);
}

/// <summary>Forwards UI drags and drops to the binder's proxy.</summary>
public sealed class DragEventNotifier : EventNotifier, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IDropHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => binder?.proxy?.OnInitializePotentialDrag(eventData);
    public void OnBeginDrag(PointerEventData eventData) => binder?.proxy?.OnBeginDrag(eventData);
    public void OnDrag(PointerEventData eventData) => binder?.proxy?.OnDrag(eventData);
    public void OnDrop(PointerEventData eventData) => binder?.proxy?.OnDrop(eventData);
    public void OnEndDrag(PointerEventData eventData) => binder?.proxy?.OnEndDrag(eventData);
}

/// <summary>Forwards UI navigation moves to the binder's proxy.</summary>
public sealed class AxisEventNotifier : EventNotifier, IMoveHandler
{
    public void OnMove(AxisEventData eventData) => binder?.proxy?.OnMove(eventData);
}

/// <summary>Forwards UI cancel, deselect, select, submit and update-selected to the binder's proxy.</summary>
public sealed class BaseEventNotifier : EventNotifier, ICancelHandler, IDeselectHandler, ISelectHandler, ISubmitHandler, IUpdateSelectedHandler
{
    public void OnCancel(BaseEventData eventData) => binder?.proxy?.OnCancel(eventData);
    public void OnDeselect(BaseEventData eventData) => binder?.proxy?.OnDeselect(eventData);
    public void OnSelect(BaseEventData eventData) => binder?.proxy?.OnSelect(eventData);
    public void OnSubmit(BaseEventData eventData) => binder?.proxy?.OnSubmit(eventData);
    public void OnUpdateSelected(BaseEventData eventData) => binder?.proxy?.OnUpdateSelected(eventData);
}

/// <summary>Forwards the render callbacks of a camera on this object, and the renderer's will-render and render-object notices to the binder's proxy.</summary>
public sealed class RenderNotifier : EventNotifier, ICameraPreCullHandler, ICameraPreRenderHandler, ICameraImageHandler, IWillRenderObjectHandler, IRenderObjectHandler, ICameraPostRenderHandler
{
    public void OnPreCull() => binder?.proxy?.OnPreCull();
    public void OnPreRender() => binder?.proxy?.OnPreRender();
    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => binder?.proxy?.OnRenderImage(source, destination);
    public void OnWillRenderObject() => binder?.proxy?.OnWillRenderObject();
    public void OnRenderObject() => binder?.proxy?.OnRenderObject();
    public void OnPostRender() => binder?.proxy?.OnPostRender();
}

/// <summary>Forwards visibility of the object's renderers to the binder's proxy.</summary>
public sealed class VisibleNotifier : EventNotifier, IBecameInvisibleHandler, IBecameVisibleHandler
{
    public void OnBecameInvisible() => binder?.proxy?.OnBecameInvisible();
    public void OnBecameVisible() => binder?.proxy?.OnBecameVisible();
}

/// <summary>Forwards application focus, pause and quit to the binder's proxy.</summary>
public sealed class ApplicationNotifier : EventNotifier, IApplicationFocusHandler, IApplicationPauseHandler, IApplicationQuitHandler
{
    public void OnApplicationFocus(bool hasFocus) => binder?.proxy?.OnApplicationFocus(hasFocus);
    public void OnApplicationPause(bool paused) => binder?.proxy?.OnApplicationPause(paused);
    public void OnApplicationQuit() => binder?.proxy?.OnApplicationQuit();
}

/// <summary>Forwards changes of the object's children and parent to the binder's proxy.</summary>
public sealed class TransformChangedNotifier : EventNotifier, ITransformChildrenChangedHandler, ITransformParentChangedHandler, IBeforeTransformParentChangedHandler
{
    public void OnTransformChildrenChanged() => binder?.proxy?.OnTransformChildrenChanged();
    public void OnTransformParentChanged() => binder?.proxy?.OnTransformParentChanged();
    public void OnBeforeTransformParentChanged() => binder?.proxy?.OnBeforeTransformParentChanged();
}

/// <summary>Forwards canvas-group, canvas-hierarchy, applied-animation and rectangle-size notices to the binder's proxy.</summary>
public sealed class UIBehaviourNotifier : EventNotifier, ICanvasGroupChangedHandler, ICanvasHierarchyChangedHandler, IDidApplyAnimationPropertiesHandler, IRectTransformDimensionsChangeHandler
{
    public void OnCanvasGroupChanged() => binder?.proxy?.OnCanvasGroupChanged();
    public void OnCanvasHierarchyChanged() => binder?.proxy?.OnCanvasHierarchyChanged();
    public void OnDidApplyAnimationProperties() => binder?.proxy?.OnDidApplyAnimationProperties();
    public void OnRectTransformDimensionsChange() => binder?.proxy?.OnRectTransformDimensionsChange();
}

/// <summary>Forwards clip events calling "OnKeyFrameI" (an integer) or "OnKeyFrameS" (a text) to the binder's proxy.</summary>
public sealed class AnimationEventNotifier : EventNotifier
{
    public void OnKeyFrameI(int i) => binder?.proxy?.OnKeyFrameI(i);
    public void OnKeyFrameS(string s) => binder?.proxy?.OnKeyFrameS(s);
}

/// <summary>Forwards the animator's IK passes and root-motion moves to the binder's proxy.</summary>
public sealed class AnimatorNotifier : EventNotifier, IAnimatorIKHandler, IAnimatorMoveHandler
{
    public void OnAnimatorIK(int layerIndex) => binder?.proxy?.OnAnimatorIK(layerIndex);
    public void OnAnimatorMove() => binder?.proxy?.OnAnimatorMove();
}

/// <summary>Forwards state changes that an AnimatorEventDispatcher reports (not an engine event) to the binder's proxy.</summary>
public sealed class AnimatorEventNotifiler : EventNotifier
{
    public void OnAnimatorStateEnter(AnimatorEventDispatcher dispatcher, int stateHash, float length) => binder?.proxy?.OnAnimatorStateEnter(dispatcher, stateHash, length);
    public void OnAnimatorStateExit(AnimatorEventDispatcher dispatcher, int stateHash) => binder?.proxy?.OnAnimatorStateExit(dispatcher, stateHash);
}

/// <summary>Forwards editor drawing; nothing in the running game to the binder's proxy.</summary>
public sealed class GizmosNotifier : EventNotifier
{
}

/// <summary>
/// Forwards every finished scene load (engine-wide) to the binder's proxy, after the console line
/// "LevelLoadNotifier OnSceneLoaded:" + scene + " mode:" + mode; subscribed from creation to destruction.
/// </summary>
public sealed class LevelLoadNotifier : EventNotifier
{
    private bool _subscribed;

    protected override void Awake()
    {
        base.Awake();
        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Engine.Log.Info("LevelLoadNotifier OnSceneLoaded:" + scene + " mode:" + mode);
        binder?.proxy?.OnSceneLoaded();
    }
}
