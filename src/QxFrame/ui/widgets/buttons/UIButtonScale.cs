using System.Collections;
using Engine;
using QxAction;

namespace QxFrame;

/// <summary>
/// Shrinks a target to 0.9 of its scale while its button is pressed (0.05 s each way), through the object's
/// <see cref="PointerDownUpListener"/> (added when missing) and an action node bound to the target.
/// </summary>
/// <remarks>
/// The base scale is the target's x scale as read at the first press. A release during the shrink waits for the shrink
/// to end before scaling back; a new press cancels that wait. Main thread only.
/// </remarks>
public class UIButtonScale : QxBehaviour
{
    /// <summary>Seconds of the shrink and of the scale back.</summary>
    public const float ScaleTime = 0.05f;

    /// <summary>The transform that shrinks; the component's own when not set.</summary>
    public Transform? target;

    private PointerDownUpListener? _listener;
    private float _baseScale = 1f;
    private bool _isScaleRead;
    private readonly CCNode _node = new();
    private Routine? _scaleBackWait;

    /// <summary>The node the scale actions run on.</summary>
    public CCNode Node => _node;

    /// <summary>The scale the target returns to.</summary>
    public float BaseScale => _baseScale;

    protected override void Start()
    {
        base.Start();
        _listener = GetComponent<PointerDownUpListener>() ?? SceneObject.AddComponent<PointerDownUpListener>();
        if (!EngineObject.IsAlive(target))
            target = Transform;
        // The target is what shrinks, so the node acts on the target's object.
        _node.CombineGameObject(target.SceneObject);
        _baseScale = target.LocalScale.X;
        if (_listener is null)
            return;
        _listener.onDown.AddListener(OnDown);
        _listener.onUp.AddListener(OnUp);
    }

    private void OnDown(SceneObject _)
    {
        Log.Info("UIButtonScale:OnPointerDown" + (_isScaleRead ? "True" : "False"));
        if (!EngineObject.IsAlive(target))
            return;
        if (!_isScaleRead)
        {
            _isScaleRead = true;
            // The node keeps the values it was bound with: bind again so that the shrink starts from the scale read now.
            _node.CombineGameObject(target.SceneObject);
            _baseScale = target.LocalScale.X;
        }
        // A scale back still waiting for an earlier shrink must not pop the button up under the finger.
        if (_scaleBackWait is not null)
        {
            StopRoutine(_scaleBackWait);
            _scaleBackWait = null;
        }
        _node.StopAllActions();
        _node.RunAction(new CCScaleTo(ScaleTime, _baseScale * 0.9f));
    }

    private void OnUp(SceneObject _)
    {
        Log.Info("UIButtonScale:OnPointerUp" + (_isScaleRead ? "True" : "False") + _node.NumberOfRunningActions());
        if (!_isScaleRead)
            return;
        if (_node.NumberOfRunningActions() > 0)
            _scaleBackWait = StartRoutine(ScaleBackWhenShrunk());
        else
            ScaleBack();
    }

    private IEnumerator ScaleBackWhenShrunk()
    {
        while (_node.NumberOfRunningActions() > 0)
        {
            Log.Info("UIButtonScale" + _node.NumberOfRunningActions());
            yield return WaitForEndOfFrame.Instance;
        }
        _scaleBackWait = null;
        ScaleBack();
    }

    private void ScaleBack() => _node.RunAction(new CCScaleTo(ScaleTime, _baseScale));

    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_listener))
        {
            _listener.onDown.RemoveListener(OnDown);
            _listener.onUp.RemoveListener(OnUp);
        }
        _node.Dispose();
        base.OnDestroy();
    }
}
