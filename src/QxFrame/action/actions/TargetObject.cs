using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using QxFrame;

namespace QxAction;

/// <summary>
/// The bridge from a node to one scene object. It holds the values that actions change (position, rotation, scale,
/// skew, visibility) and mirrors every change onto the bound object: local position, local Euler angles, local scale
/// and own active flag; alpha goes to the object's canvas group and tint to the canvas renderers of its UI elements.
/// </summary>
/// <remarks>
/// <para>Getters return the stored values and never read the object. Values pass through unchanged: engine local units,
/// degrees. The 2D and 3D values are held apart (<see cref="Position"/> and <see cref="Position3D"/>, the 2D and 3D
/// scales) and write the same values of the object, so the last write wins there.</para>
/// <para>The 2D <see cref="Rotation"/> is the in-plane turn: the Z Euler angle.</para>
/// <para>Unbound, or bound to a destroyed object, setters only store. The object is never destroyed by the node.
/// Main thread only.</para>
/// </remarks>
public class TargetObject : QxObject
{
    protected SceneObject? m_pSceneObject;
    protected bool m_bVisible;
    protected float m_fRotationX;
    protected float m_fRotationY;
    protected float m_fRotationZ;
    protected float m_fScaleX;
    protected float m_fScaleY;
    protected float m_fScaleX3D;
    protected float m_fScaleY3D;
    protected float m_fScaleZ3D;
    protected float m_fSkewX;
    protected float m_fSkewY;
    protected CCPoint m_obPosition;
    protected Vector3 m_vPosition3D;
    private CanvasGroup? _canvasGroup;
    private Transform? _transform;

    /// <summary>The bound scene object as stored, or none.</summary>
    public SceneObject? sceneObject => m_pSceneObject;

    /// <summary>The bound object's transform; none when nothing is bound or the object was destroyed.</summary>
    public Transform? sceneTransform
    {
        // Actions write through here every frame: the transform is kept, and looked up again only when it was
        // destroyed (with its object, or replaced by a UI rectangle).
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            Transform? t = _transform;
            if (t is not null && !t.IsDestroyed && ReferenceEquals(t.SceneObject, m_pSceneObject))
                return t;
            return LookUpTransform();
        }
    }

    private Transform? LookUpTransform() => _transform = EngineObject.IsAlive(m_pSceneObject) ? m_pSceneObject.Transform : null;

    /// <summary>
    /// Binds <paramref name="obj"/> (none unbinds) and takes its active state and local transform as the starting values;
    /// without a live object they reset to visible, position and rotation 0, scale 1. Skew is kept. Nothing is written
    /// to the object.
    /// </summary>
    public virtual void CombineGameObject(SceneObject? obj)
    {
        m_pSceneObject = obj;
        if (EngineObject.IsAlive(obj))
        {
            Transform t = obj.Transform;
            Vector3 euler = t.LocalEulerAngles, scale = t.LocalScale, pos = t.LocalPosition;
            m_bVisible = obj.ActiveInHierarchy;
            (m_fRotationX, m_fRotationY, m_fRotationZ) = (euler.X, euler.Y, euler.Z);
            (m_fScaleX, m_fScaleY) = (scale.X, scale.Y);
            m_obPosition = new CCPoint(pos.X, pos.Y);
            m_vPosition3D = pos;
            (m_fScaleX3D, m_fScaleY3D, m_fScaleZ3D) = (scale.X, scale.Y, scale.Z);
        }
        else
        {
            m_bVisible = true;
            m_fRotationX = m_fRotationY = m_fRotationZ = 0f;
            m_fScaleX = m_fScaleY = 1f;
            m_fScaleX3D = m_fScaleY3D = m_fScaleZ3D = 1f;
            m_obPosition = CCPoint.Zero;
            m_vPosition3D = Vector3.Zero;
        }
    }


    #region Properties

    public virtual CCPoint Position
    {
        get => m_obPosition;
        set
        {
            m_obPosition = value;
            NotifyPosition(value.X, value.Y);
        }
    }

    public virtual Vector3 Position3D
    {
        get => m_vPosition3D;
        set
        {
            m_vPosition3D = value;
            NotifyPosition3D(value.X, value.Y, value.Z);
        }
    }

    public virtual void SetPosition(float x, float y)
    {
        m_obPosition = new CCPoint(x, y);
        NotifyPosition(x, y);
    }

    public float PositionX
    {
        get => m_obPosition.X;
        set => SetPosition(value, m_obPosition.Y);
    }

    public float PositionY
    {
        get => m_obPosition.Y;
        set => SetPosition(m_obPosition.X, value);
    }

    public void GetPosition(out float x, out float y)
    {
        x = m_obPosition.X;
        y = m_obPosition.Y;
    }

    /// <summary>The in-plane turn in degrees: the Z Euler angle (X and Y are left as they are).</summary>
    public virtual float Rotation
    {
        get => m_fRotationZ;
        set
        {
            m_fRotationZ = value;
            NotifyRotation(m_fRotationX, m_fRotationY, value);
        }
    }

    /// <summary>All three Euler angles at once, in degrees.</summary>
    public virtual void SetRotation(Vector3 r)
    {
        (m_fRotationX, m_fRotationY, m_fRotationZ) = (r.X, r.Y, r.Z);
        NotifyRotation(r.X, r.Y, r.Z);
    }

    public virtual float RotationX
    {
        get => m_fRotationX;
        set
        {
            m_fRotationX = value;
            NotifyRotation(value, m_fRotationY, m_fRotationZ);
        }
    }

    public virtual float RotationY
    {
        get => m_fRotationY;
        set
        {
            m_fRotationY = value;
            NotifyRotation(m_fRotationX, value, m_fRotationZ);
        }
    }

    public virtual float RotationZ
    {
        get => m_fRotationZ;
        set
        {
            m_fRotationZ = value;
            NotifyRotation(m_fRotationX, m_fRotationY, value);
        }
    }

    /// <summary>Both 2D factors at once; reads the X factor.</summary>
    public virtual float Scale
    {
        get => m_fScaleX;
        set
        {
            m_fScaleX = m_fScaleY = value;
            NotifyScale(value, value);
        }
    }

    public virtual float ScaleX
    {
        get => m_fScaleX;
        set
        {
            m_fScaleX = value;
            NotifyScale(value, m_fScaleY);
        }
    }

    public virtual float ScaleY
    {
        get => m_fScaleY;
        set
        {
            m_fScaleY = value;
            NotifyScale(m_fScaleX, value);
        }
    }

    /// <summary>Both 2D factors in one write (as <see cref="ScaleX"/> then <see cref="ScaleY"/> would leave them).</summary>
    internal void SetScale(float x, float y)
    {
        m_fScaleX = x;
        m_fScaleY = y;
        NotifyScale(x, y);
    }

    /// <summary>The stored position, for a lane's write (see <see cref="ActionLane.IsPlain"/>).</summary>
    internal CCPoint PlainPosition => m_obPosition;

    /// <summary>What setting <see cref="Position"/> does on a node whose class leaves it as it is, without the calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetPlainPosition(CCPoint position)
    {
        m_obPosition = position;
        MirrorPosition(position.X, position.Y);
    }

    /// <summary>What <see cref="SetScale"/> does on a node whose class leaves the scale as it is, without the calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetPlainScale(float x, float y)
    {
        m_fScaleX = x;
        m_fScaleY = y;
        MirrorScale(x, y);
    }

    /// <summary>What setting <see cref="RotationZ"/> does on a node whose class leaves the turn as it is, without the calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetPlainRotationZ(float z)
    {
        m_fRotationZ = z;
        if (sceneTransform is { } t)
            t.LocalEulerAngles = new Vector3(m_fRotationX, m_fRotationY, z);
    }

    /// <summary>The three 3D factors in one write.</summary>
    internal void SetScale3D(float x, float y, float z)
    {
        (m_fScaleX3D, m_fScaleY3D, m_fScaleZ3D) = (x, y, z);
        NotifyScale3D(x, y, z);
    }

    public virtual float ScaleX3D
    {
        get => m_fScaleX3D;
        set
        {
            m_fScaleX3D = value;
            NotifyScale3D(value, m_fScaleY3D, m_fScaleZ3D);
        }
    }

    public virtual float ScaleY3D
    {
        get => m_fScaleY3D;
        set
        {
            m_fScaleY3D = value;
            NotifyScale3D(m_fScaleX3D, value, m_fScaleZ3D);
        }
    }

    public virtual float ScaleZ3D
    {
        get => m_fScaleZ3D;
        set
        {
            m_fScaleZ3D = value;
            NotifyScale3D(m_fScaleX3D, m_fScaleY3D, value);
        }
    }

    /// <summary>Skew in degrees; stored only, since the scene object has no skew to show it with.</summary>
    public virtual float SkewX
    {
        get => m_fSkewX;
        set
        {
            m_fSkewX = value;
            NotifySkew(value, m_fSkewY);
        }
    }

    public virtual float SkewY
    {
        get => m_fSkewY;
        set
        {
            m_fSkewY = value;
            NotifySkew(m_fSkewX, value);
        }
    }

    public virtual bool Visible
    {
        get => m_bVisible;
        set
        {
            m_bVisible = value;
            NotifyVisible(value);
        }
    }

    #endregion

    #region Mirroring onto the scene object

    public virtual void NotifyPosition(float x, float y) => MirrorPosition(x, y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MirrorPosition(float x, float y)
    {
        if (sceneTransform is { } t)
            t.LocalPosition = new Vector3(x, y, t.LocalPosition.Z);
    }

    public virtual void NotifyPosition3D(float x, float y, float z)
    {
        if (sceneTransform is { } t)
            t.LocalPosition = new Vector3(x, y, z);
    }

    public virtual void NotifyScale(float x, float y) => MirrorScale(x, y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MirrorScale(float x, float y)
    {
        if (sceneTransform is { } t)
            t.LocalScale = new Vector3(x, y, t.LocalScale.Z);
    }

    public virtual void NotifyScale3D(float x, float y, float z)
    {
        if (sceneTransform is { } t)
            t.LocalScale = new Vector3(x, y, z);
    }

    /// <summary>Local Euler angles in degrees.</summary>
    public virtual void NotifyRotation(float x, float y, float z)
    {
        if (sceneTransform is { } t)
            t.LocalEulerAngles = new Vector3(x, y, z);
    }

    /// <summary>Does nothing: the scene object has no skew.</summary>
    public virtual void NotifySkew(float x, float y) { }

    /// <summary>Sets the object's own active flag when it differs.</summary>
    public virtual void NotifyVisible(bool visible)
    {
        if (EngineObject.IsAlive(m_pSceneObject) && m_pSceneObject.ActiveSelf != visible)
            m_pSceneObject.SetActive(visible);
    }

    /// <summary>One alpha (0 to 1) for the object's whole UI subtree, through its <see cref="CanvasGroup"/> (added when missing).</summary>
    public virtual void NotifyAlpha(float alpha) => MirrorAlpha(alpha);

    /// <summary>Whether the object's canvas group, which fades write, is already known and live.</summary>
    internal bool HasOwnCanvasGroup => _canvasGroup is { IsDestroyed: false } group && group.SceneObject == m_pSceneObject;

    private protected void MirrorAlpha(float alpha)
    {
        // Fades set the alpha every frame: the group is looked up again only when the object or the group changed. A
        // live group on the object means a live object (an object's components are destroyed with it).
        CanvasGroup? group = _canvasGroup;
        if (group is null || group.IsDestroyed || group.SceneObject != m_pSceneObject)
        {
            if (!EngineObject.IsAlive(m_pSceneObject))
                return;
            _canvasGroup = group = m_pSceneObject.GetOrAddComponent<CanvasGroup>();
        }
        group.Alpha = alpha;
    }

    /// <summary>
    /// Gives the canvas renderers of the object and of its active descendants the colour (r, g, b)/255 with alpha 1
    /// (their own alpha is replaced; fades go through the canvas group).
    /// </summary>
    public virtual void NotifyTint(byte r, byte g, byte b) => MirrorTint(r, g, b);

    private protected void MirrorTint(byte r, byte g, byte b)
    {
        if (EngineObject.IsAlive(m_pSceneObject))
            SceneGraphics.Tint(m_pSceneObject, r / 255f, g / 255f, b / 255f);
    }

    #endregion
}
