using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>Coordinate space of a relative move or turn.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Placement of a scene object: parent, ordered children, local position / rotation / scale and the derived world placement.
/// </summary>
/// <remarks>
/// World matrices use System.Numerics' row-vector convention (v' = v * M) and are cached until something above changes.
/// Re-parenting always makes the object the last child of its new parent.
/// </remarks>
public class Transform : Component, IEnumerable<Transform>
{
    private Transform? _parent;
    internal readonly List<Transform> Children = new();
    private protected Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldToLocal;
    private bool _inverseValid;
    private protected bool _worldDirty = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>Set whenever the placement changes; the engine never clears it.</summary>
    public bool HasChanged { get; set; }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty(false);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty(false);
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty(false);
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (_parent is null)
                LocalPosition = value;
            else
                LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        // Kept with the world matrix: hit tests ask for it for every graphic under the pointer, deep in the UI tree.
        get
        {
            if (_worldDirty)
                _ = LocalToWorldMatrix;
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, as the product of the local scales up the chain (exact without rotated non-uniform scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Most UI elements are neither turned nor scaled: their placement is the translation alone.
                Matrix4x4 local = _localScale == Vector3.One && _localRotation == Quaternion.Identity
                    ? Matrix4x4.CreateTranslation(EffectiveLocalPosition())
                    : Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                      * Matrix4x4.CreateTranslation(EffectiveLocalPosition());
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldRotation = _parent is null ? _localRotation : _parent._worldRotation * _localRotation;
                _inverseValid = false;
                _worldDirty = false;
                ListClean(ref _worldOwner, ref _worldSlot, true);
            }
            return _localToWorld;
        }
    }

    /// <summary>The placement in the parent's space (scale, then rotation, then translation), without the world cache.</summary>
    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(EffectiveLocalPosition());

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4 m = LocalToWorldMatrix;
            if (!_inverseValid)
            {
                _worldToLocal = Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    /// <summary>The local position that the matrix uses; UI rectangles derive it from their anchors.</summary>
    private protected virtual Vector3 EffectiveLocalPosition() => _localPosition;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.World ? translation : TransformDirection(translation);

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = Engine.Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        if (dir.LengthSquared() > 1e-12f)
            Rotation = Engine.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    #region Hierarchy

    public int ChildCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == ancestor)
                return true;
        return false;
    }

    public int GetSiblingIndex() => _parent is not null ? _parent.Children.IndexOf(this) : SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            List<Transform> list = _parent.Children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.NoteSubtreeChange(true);
            _parent.NotifyChildrenChanged();
        }
        else
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            if (part == "..")
                next = current._parent;
            else
            {
                foreach (Transform child in current.Children)
                {
                    if (child.SceneObject.Name == part)
                    {
                        next = child;
                        break;
                    }
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: a root of its scene) as its last child.</summary>
    /// <param name="parent">The new parent; null makes this a root.</param>
    /// <param name="worldPositionStays">Keep the world placement (true) or the local values (false).</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        MainThread.Assert();
        if (IsDestroyed || parent == _parent)
            return;
        if (parent is not null && (parent.IsDestroyed || parent.IsChildOf(this)))
        {
            Log.Error("Cannot set the parent of '" + SceneObject.Name + "': the new parent is destroyed or lies inside its own tree.");
            return;
        }
        if (parent is not null && parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
        {
            Log.Error("Cannot set the parent of '" + SceneObject.Name + "': a template and a scene object cannot be parent and child; copy the template with Instantiate.");
            return;
        }

        NotifyTree<IBeforeTransformParentChangedHandler>(h => h.OnBeforeTransformParentChanged());

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Transform? oldParent = _parent;
        Scene oldScene = SceneObject.Scene;
        Unlist();
        if (oldParent is not null)
        {
            oldParent.Children.Remove(this);
            oldParent.NoteSubtreeChange(true);
        }
        else
        {
            oldScene.RemoveRoot(SceneObject);
        }

        _parent = parent;
        Scene newScene;
        if (parent is not null)
        {
            parent.Children.Add(this);
            newScene = parent.SceneObject.Scene;
        }
        else
        {
            newScene = oldScene;
            newScene.AddRoot(SceneObject);
        }
        if (newScene != oldScene)
            SceneObject.SetSceneRecursive(newScene);

        OnParentChanged(worldPositionStays);
        if (worldPositionStays)
        {
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            MarkDirty(true);
            Position = worldPos;
        }
        MarkDirty(true);

        SceneObject.RefreshActivation();
        NotifyTree<ITransformParentChangedHandler>(h => h.OnTransformParentChanged());
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
    }

    /// <summary>Hook for UI rectangles, which re-express their position against the new parent's rectangle.</summary>
    private protected virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>Moves every child to the scene's roots, keeping world placement.</summary>
    public void DetachChildren()
    {
        foreach (Transform child in Children.ToArray())
            child.SetParent(null, true);
    }

    internal void RemoveChildForDestroy(Transform child)
    {
        child.Unlist();
        Children.Remove(child);
        NoteSubtreeChange(true);
    }

    internal void NotifyChildrenChanged()
    {
        if (IsDestroyed)
            return;
        foreach (Component c in SceneObject.Components.ToArray())
        {
            if (c is ITransformChildrenChangedHandler h and Behaviour { IsActiveAndEnabled: true })
                Safe(() => h.OnTransformChildrenChanged());
        }
    }

    private void NotifyTree<T>(Action<T> call) where T : class
    {
        foreach (T h in SceneObject.GetComponentsInChildren<T>(true))
        {
            if (h is Behaviour { IsActiveAndEnabled: true })
                Safe(() => call(h));
        }
    }

    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)Children.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    #endregion

    #region Invalidation

    [ThreadStatic] private static Stack<(Transform T, bool Rect)>? t_dirtyStack;

    // Children whose cached world matrix (or, for UI rectangles, rectangle) is up to date, each listed once with its
    // place in the list. Invalidation walks only these: the children already stale need nothing, so moving a parent of
    // thousands of children of which a few were drawn costs the few.
    private List<Transform>? _cleanWorld, _cleanRect;
    private Transform? _worldOwner, _rectOwner;
    private int _worldSlot, _rectSlot;

    /// <summary>Counts changes below this transform (its children's placement, rectangles, set or order, and theirs).</summary>
    internal long BelowVersion;

    /// <summary>Something below the ancestors (and, with <paramref name="includeSelf"/>, below this transform) changed.</summary>
    internal void NoteSubtreeChange(bool includeSelf)
    {
        for (Transform? t = includeSelf ? this : _parent; t is not null; t = t._parent)
            t.BelowVersion++;
    }

    /// <summary>Lists this transform with its parent as clean (its world matrix, or with <paramref name="world"/> false its rectangle).</summary>
    private protected void ListClean(ref Transform? owner, ref int slot, bool world)
    {
        Transform? p = _parent;
        if (p is null || ReferenceEquals(owner, p))
            return;
        if (owner is not null)
            Unlist(world);
        List<Transform> list = world ? p._cleanWorld ??= new List<Transform>() : p._cleanRect ??= new List<Transform>();
        owner = p;
        slot = list.Count;
        list.Add(this);
    }

    private protected void ListCleanRect() => ListClean(ref _rectOwner, ref _rectSlot, false);

    // Takes this transform out of its parent's lists (re-parenting, destruction).
    private void Unlist()
    {
        Unlist(true);
        Unlist(false);
    }

    private void Unlist(bool world)
    {
        Transform? owner = world ? _worldOwner : _rectOwner;
        if (owner is null)
            return;
        List<Transform> list = (world ? owner._cleanWorld : owner._cleanRect)!;
        int slot = world ? _worldSlot : _rectSlot;
        Transform last = list[^1];
        list[slot] = last;
        if (world)
            last._worldSlot = slot;
        else
            last._rectSlot = slot;
        list.RemoveAt(list.Count - 1);
        if (world)
            _worldOwner = null;
        else
            _rectOwner = null;
    }

    // Pushes the listed children and empties the lists (the children are about to be marked).
    private static void TakeListed(List<Transform>? list, bool world, bool rect, Stack<(Transform T, bool Rect)> stack)
    {
        if (list is null || list.Count == 0)
            return;
        foreach (Transform child in list)
        {
            if (world)
                child._worldOwner = null;
            else
                child._rectOwner = null;
            stack.Push((child, rect));
        }
        list.Clear();
    }

    /// <summary>Invalidates cached world placement below and including this transform; with <paramref name="rect"/> also UI rectangles.</summary>
    internal void MarkDirty(bool rect)
    {
        HasChanged = true;
        // A move changes this transform's place in its parent; a new rectangle also moves what is anchored to it.
        NoteSubtreeChange(rect);
        if (_cleanWorld is not { Count: > 0 } && (!rect || _cleanRect is not { Count: > 0 }))
        {
            // Nothing below holds a cached placement: no walk.
            _worldDirty = true;
            if (rect && this is RectTransform leaf)
                leaf.MarkRectDirty();
            return;
        }
        // One stack serves every call: moving a parent of thousands of UI elements happens every frame of a drag.
        Stack<(Transform T, bool Rect)> stack = t_dirtyStack ??= new Stack<(Transform T, bool Rect)>();
        stack.Clear();
        stack.Push((this, rect));
        while (stack.Count > 0)
        {
            (Transform t, bool r) = stack.Pop();
            bool changed = false;
            if (!t._worldDirty)
            {
                t._worldDirty = true;
                t.HasChanged = true;
                changed = true;
            }
            if (r && t is RectTransform rt)
            {
                if (rt.MarkRectDirty())
                {
                    changed = true;
                    t.BelowVersion++; // its children's rectangles follow its own
                }
            }
            else
            {
                r = false; // a plain transform has no rectangle for its children to follow
            }
            if (!changed && t != this)
                continue;
            TakeListed(t._cleanWorld, true, r, stack);
            if (r)
                TakeListed(t._cleanRect, false, r, stack);
        }
    }

    #endregion

    /// <summary>Copies the placement of another transform (used when copying trees and replacing transforms).</summary>
    internal virtual void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty(true);
    }

    /// <summary>Takes the place of <paramref name="old"/> in its hierarchy (when a plain transform becomes a UI rectangle).</summary>
    internal void TakeOver(Transform old)
    {
        _parent = old._parent;
        if (_parent is not null)
        {
            int i = _parent.Children.IndexOf(old);
            _parent.Children[i] = this;
        }
        old.Unlist();
        foreach (Transform child in old.Children)
        {
            child.Unlist();
            child._parent = this;
            Children.Add(child);
        }
        old.Children.Clear();
        CopyPlacementFrom(old);
        // The children's cached placement followed the old transform; they were listed with it, not with this one.
        foreach (Transform child in Children)
            child.MarkDirty(true);
    }
}
