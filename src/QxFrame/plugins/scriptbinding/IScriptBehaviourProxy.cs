using Engine;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;

namespace QxPlugins.ScriptBinding;

/// <summary>
/// The script side of a <see cref="ScriptBehaviourBinder"/>: the binder forwards its own lifecycle and pool steps here,
/// the notifier components (<see cref="EventNotifier"/>) the engine events they receive. Main thread only.
/// </summary>
public interface IScriptBehaviourProxy
{
    /// <summary>The script-side instance (for a Lua behaviour, its Lua table); made on first use.</summary>
    object? GetScriptHandle();

    void OnCreate();
    void OnActivate();
    void OnBegin();
    void OnDeactivate();
    void OnTeardown();

    /// <summary>An editor-time frame; nothing calls it in the running game.</summary>
    void OnEditorFrame();

    void OnPooledAlloc(Component spawner);
    void OnPooledGet();
    void OnPooledRelease();

    void OnFrame();
    void OnPhysicsStep();
    void OnLateFrame();

    void OnKeyFrameI(int i);
    void OnKeyFrameS(string s);

    /// <summary>An animator entered a state carrying <paramref name="dispatcher"/>: its short-name hash, and its speed as <paramref name="length"/>.</summary>
    void OnAnimatorStateEnter(AnimatorEventDispatcher dispatcher, int stateHash, float length);

    /// <summary>An animator left a state carrying <paramref name="dispatcher"/>: <paramref name="stateHash"/> is its full-path hash.</summary>
    void OnAnimatorStateExit(AnimatorEventDispatcher dispatcher, int stateHash);

    void OnPointerClick(PointerEventData eventData);
    void OnPointerDown(PointerEventData eventData);
    void OnPointerUp(PointerEventData eventData);
    void OnPointerEnter(PointerEventData eventData);
    void OnPointerExit(PointerEventData eventData);
    void OnScroll(PointerEventData eventData);

    void OnInitializePotentialDrag(PointerEventData eventData);
    void OnBeginDrag(PointerEventData eventData);
    void OnDrag(PointerEventData eventData);
    void OnDrop(PointerEventData eventData);
    void OnEndDrag(PointerEventData eventData);

    void OnMove(AxisEventData eventData);

    void OnCancel(BaseEventData eventData);
    void OnDeselect(BaseEventData eventData);
    void OnSelect(BaseEventData eventData);
    void OnSubmit(BaseEventData eventData);
    void OnUpdateSelected(BaseEventData eventData);

    void OnMouseDown();
    void OnMouseDrag();
    void OnMouseEnter();
    void OnMouseExit();
    void OnMouseOver();
    void OnMouseUp();
    void OnMouseUpAsButton();

    void OnContactEnter(Collision collision);
    void OnContactExit(Collision collision);
    void OnContactStay(Collision collision);

    void OnOverlapEnter(Collider other);
    void OnOverlapExit(Collider other);
    void OnOverlapStay(Collider other);

    void OnContactStay2D(Collision2D collision);
    void OnContactEnter2D(Collision2D collision);
    void OnContactExit2D(Collision2D collision);

    void OnOverlapEnter2D(Collider2D other);
    void OnOverlapExit2D(Collider2D other);
    void OnOverlapStay2D(Collider2D other);

    void OnJointBreak(float breakForce);

    void OnDrawGizmos();
    void OnDrawGizmosSelected();
    void OnGUI();

    void OnTransformChildrenChanged();
    void OnTransformParentChanged();

    void OnSceneLoaded();

    void OnPostRender();
    void OnPreCull();
    void OnPreRender();
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
    void OnRenderObject();
    void OnWillRenderObject();

    void OnBecameInvisible();
    void OnBecameVisible();

    void OnParticleCollision(SceneObject other);
    void OnControllerColliderHit(ControllerColliderHit hit);

    void OnApplicationFocus(bool hasFocus);
    void OnApplicationPause(bool hasPause);
    void OnApplicationQuit();

    void OnAnimatorIK(int layerIndex);
    void OnAnimatorMove();

    void OnBeforeTransformParentChanged();

    void OnCanvasGroupChanged();
    void OnCanvasHierarchyChanged();
    void OnDidApplyAnimationProperties();
    void OnRectTransformDimensionsChange();
}
