using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Fits the 3D content under its child "container" into its UI rectangle: the container is scaled so that the content's
/// world bounds fill the rectangle's width and height (non-uniformly; the depth scale follows the two by
/// <see cref="ZMatch"/>), then moved so that the content's centre sits on the rectangle's pivot, shifted in depth by
/// <see cref="ZOffsetValue"/> and <see cref="ZOffsetRatio"/> of the content's depth. It refits when an object is added
/// and, from its first update on, whenever the rectangle's size changes. Flat or empty content, a collapsed rectangle and
/// a world scale with a zero component leave the container as it is. Main thread only.
/// </summary>
public class Container3D : UIBehaviour
{
    private const float MinBoundsSize = 1e-5f;
    private const float MinRectSize = 0.001f;
    private const string ContainerName = "container";

    /// <summary>The layers whose objects count in the bounds (bit L: layer L); all.</summary>
    public int layerMask = -1;

    /// <summary>Which components give the bounds; <see cref="AlignMode.ByRenderer"/>.</summary>
    public AlignMode alignMode = AlignMode.ByRenderer;

    /// <summary>Depth offset as a fraction of the content's depth; 0.</summary>
    public float ZOffsetRatio;

    /// <summary>How the depth scale follows the horizontal (0) or the vertical (1) scale; 0.5.</summary>
    public float ZMatch = 0.5f;

    /// <summary>Depth offset in world units; 0.</summary>
    public float ZOffsetValue;

    private bool started;
    private readonly List<Bounds> boundsList = new();
    private RectTransform? _rectTransform;
    private readonly List<SceneObject> addedObjects = new();
    private Transform? _container;

    /// <summary>The child "container", made (with a UI rectangle, local placement unchanged) when there is none.</summary>
    public Transform container
    {
        get
        {
            if (_container is not null && EngineObject.IsAlive(_container))
                return _container;
            _container = Transform.Find(ContainerName);
            if (_container is null)
            {
                var so = new SceneObject(ContainerName, typeof(RectTransform));
                so.Transform.SetParent(Transform, false);
                _container = so.Transform;
            }
            return _container;
        }
    }

    /// <summary>The component's own UI rectangle.</summary>
    public RectTransform rectTransform => _rectTransform ??= RectTransform;

    protected override void Start()
    {
        base.Start();
        started = true;
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (started)
            UpdateContainer();
    }

    /// <summary>Puts <paramref name="obj"/> into the container at its origin with scale 1, and refits.</summary>
    public void AddObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.SetParent(container, true);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        addedObjects.Add(obj);
        UpdateContainer();
    }

    /// <summary>Destroys the added objects still directly in the container and forgets them all (those moved elsewhere stay alive).</summary>
    public void ClearObjects()
    {
        Transform holder = container;
        foreach (SceneObject obj in addedObjects)
        {
            if (EngineObject.IsAlive(obj) && obj.Transform.Parent == holder)
                Destroy(obj);
        }
        addedObjects.Clear();
    }

    /// <summary>Refits the container to the rectangle.</summary>
    public void UpdateContainer()
    {
        CollectBounds(out Bounds b);
        if (b.Size.X < MinBoundsSize || b.Size.Y < MinBoundsSize)
            return;
        Vector2 size = rectTransform.Rect.Size;
        if (size.X < MinRectSize || size.Y < MinRectSize)
            return;
        Vector3 lossy = Transform.LossyScale;
        if (lossy.X == 0 || lossy.Y == 0 || lossy.Z == 0)
            return;
        Transform holder = container;
        Vector3 current = holder.LocalScale;
        float sx = current.X * (lossy.X * size.X / b.Size.X);
        float sy = current.Y * (lossy.Y * size.Y / b.Size.Y);
        float sz = sx * (1 - ZMatch) + sy * ZMatch;
        holder.LocalScale = new Vector3(sx, sy, sz);

        CollectBounds(out Bounds scaled);
        Vector3 p = Transform.Position;
        Vector3 c = scaled.Center;
        float d = scaled.Size.Z;
        holder.LocalPosition += new Vector3((p.X - c.X) / lossy.X, (p.Y - c.Y) / lossy.Y, (p.Z - c.Z + ZOffsetValue + ZOffsetRatio * d) / lossy.Z);
    }

    // The merged world bounds of the counting components under the container; a zero box at the origin without any.
    private void CollectBounds(out Bounds merged)
    {
        boundsList.Clear();
        Transform holder = container;
        switch (alignMode)
        {
            case AlignMode.ByRenderer:
                foreach (Renderer r in holder.SceneObject.GetComponentsInChildren<Renderer>())
                    if (r.Enabled && Counts(r.SceneObject))
                        boundsList.Add(r.Bounds);
                break;
            case AlignMode.ByCollider:
                foreach (Collider c in holder.SceneObject.GetComponentsInChildren<Collider>())
                    if (c.Enabled && Counts(c.SceneObject))
                        boundsList.Add(c.Bounds);
                break;
            case AlignMode.ByContainer3DCollider:
                foreach (Container3DCollider marker in holder.SceneObject.GetComponentsInChildren<Container3DCollider>())
                    if (marker.Enabled && Counts(marker.SceneObject) && marker.GetCollider() is { Enabled: true } c)
                        boundsList.Add(c.Bounds);
                break;
        }
        merged = default;
        if (boundsList.Count == 0)
            return;
        merged = boundsList[0];
        for (int i = 1; i < boundsList.Count; i++)
            merged.Encapsulate(boundsList[i]);
        boundsList.Clear();
    }

    private bool Counts(SceneObject so) => (layerMask & (1 << so.Layer)) != 0;
}
