using System.Numerics;

namespace Engine;

/// <summary>
/// A transform with a UI rectangle: anchors (fractions of the parent's rectangle), a pivot, a size delta and an anchored
/// position, from which the rectangle and the local position follow.
/// </summary>
/// <remarks>
/// The rectangle is in local units, with the pivot at the origin. A rectangle whose parent is not a UI rectangle is
/// anchored to a zero-size rectangle at the parent's origin, so its size is its size delta.
/// </remarks>
public sealed class RectTransform : Transform
{
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _anchoredPosition;

    private Rect _rect;
    private Vector2 _anchorReference;
    private bool _rectDirty = true;
    private Rect _notifiedRect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; MarkDirty(true); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; MarkDirty(true); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; MarkDirty(true); }
    }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; MarkDirty(true); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; MarkDirty(false); }
    }

    /// <summary>Anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, _localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _localPosition.Z = value.Z;
            MarkDirty(false);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkDirty(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkDirty(true);
        }
    }

    /// <summary>The rectangle in local units: (-pivot × size, size).</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The pivot's local position: the anchor reference point plus the anchored position, and the local z.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            Refresh();
            return new Vector3(_anchorReference + _anchoredPosition, _localPosition.Z);
        }
        set
        {
            Refresh();
            _anchoredPosition = new Vector2(value.X, value.Y) - _anchorReference;
            _localPosition = value;
            MarkDirty(false);
        }
    }

    private protected override Vector3 EffectiveLocalPosition() => LocalPosition;

    private void Refresh()
    {
        if (!_rectDirty)
            return;
        Rect parentRect = Parent is RectTransform p ? p.Rect : default;
        Vector2 parentSize = parentRect.Size;
        Vector2 minPos = parentRect.Position + _anchorMin * parentSize;
        Vector2 maxPos = parentRect.Position + _anchorMax * parentSize;
        Vector2 size = maxPos - minPos + _sizeDelta;
        _rect = new Rect(-_pivot * size, size);
        _anchorReference = minPos + (maxPos - minPos) * _pivot;
        _rectDirty = false;
        ListCleanRect();
    }

    /// <summary>Marks the rectangle for recomputation; false when it was marked already.</summary>
    internal bool MarkRectDirty()
    {
        bool wasClean = !_rectDirty;
        _rectDirty = true;
        if (!SceneObject.IsTemplate)
            EngineWorld.Current.NoteDirtyRect(this); // templates send no notices and stay out of the world's lists
        return wasClean;
    }

    /// <summary>
    /// Sends the size-changed notice when the rectangle differs from the last one reported: its size, or where it lies
    /// around the pivot (a new pivot moves what the graphics built in local units).
    /// </summary>
    internal void ReportSizeChange()
    {
        if (IsDestroyed)
            return;
        Rect rect = Rect;
        if (rect == _notifiedRect)
            return;
        _notifiedRect = rect;
        foreach (Component c in SceneObject.Components.ToArray())
        {
            if (c is IRectTransformDimensionsChangeHandler h and Behaviour { IsActiveAndEnabled: true })
            {
                try
                {
                    h.OnRectTransformDimensionsChange();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    /// <summary>Recomputes rectangles now and sends pending size-changed notices.</summary>
    public void ForceUpdateRectTransforms()
    {
        Refresh();
        EngineWorld.Current.ProcessDirtyRects();
    }

    /// <summary>Corners in local units: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("Needs an array of at least four corners.", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Anchors one axis to a parent edge, at <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 min = _anchorMin, max = _anchorMax, sd = _sizeDelta, ap = _anchoredPosition;
        Set(ref min, axis, anchor);
        Set(ref max, axis, anchor);
        Set(ref sd, axis, size);
        float p = axis == 0 ? _pivot.X : _pivot.Y;
        Set(ref ap, axis, end ? -inset - size * (1f - p) : inset + size * p);
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        MarkDirty(true);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        Vector2 parentSize = Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
        float span = a == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        Vector2 sd = _sizeDelta;
        Set(ref sd, a, size - span);
        SizeDelta = sd;
    }

    /// <summary>Anchors at the parent's corners, no offsets, scale one: the rectangle fills its parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _localPosition.Z = 0;
        LocalScale = Vector3.One;
        MarkDirty(true);
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is RectTransform o)
        {
            _anchorMin = o._anchorMin;
            _anchorMax = o._anchorMax;
            _pivot = o._pivot;
            _sizeDelta = o._sizeDelta;
            _anchoredPosition = o._anchoredPosition;
        }
        else
        {
            // A plain transform becoming a rectangle keeps its position: anchor it at the centre.
            _anchoredPosition = new Vector2(other.LocalPosition.X, other.LocalPosition.Y);
        }
        MarkDirty(true);
    }

    internal override void Detach() => EngineWorld.Current.ForgetDirtyRect(this);
}
