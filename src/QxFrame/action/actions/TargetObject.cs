using System.Numerics;
using Engine;
using QxFrame;

namespace QxAction;

/// <summary>The bridge from a node to one scene object: holds the values actions change, loaded from the object when bound.</summary>
public class TargetObject : QxObject
{
    protected SceneObject? m_pSceneObject;
    protected bool m_bVisible;
    protected float m_fRotationX, m_fRotationY, m_fRotationZ;
    protected float m_fScaleX, m_fScaleY;
    protected float m_fScaleX3D, m_fScaleY3D, m_fScaleZ3D;
    protected float m_fSkewX, m_fSkewY;
    protected Vector3 m_vPosition3D;

    /// <summary>The bound scene object as stored, or none.</summary>
    public SceneObject? sceneObject => m_pSceneObject;

    /// <summary>The bound object's transform; none when nothing is bound or the object was destroyed.</summary>
    public Transform? sceneTransform => EngineObject.IsAlive(m_pSceneObject) ? m_pSceneObject.Transform : null;

    public bool Visible => m_bVisible;
    public Vector3 Position3D => m_vPosition3D;
    public float RotationX => m_fRotationX;
    public float RotationY => m_fRotationY;
    public float RotationZ => m_fRotationZ;
    public float ScaleX => m_fScaleX;
    public float ScaleY => m_fScaleY;

    /// <summary>
    /// Binds <paramref name="obj"/> (none unbinds) and takes its active state and local transform as the starting values;
    /// without a live object the values reset to visible, position and rotation 0, scale 1. Skew is kept.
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
            m_vPosition3D = pos;
            (m_fScaleX3D, m_fScaleY3D, m_fScaleZ3D) = (scale.X, scale.Y, scale.Z);
        }
        else
        {
            m_bVisible = true;
            m_fRotationX = m_fRotationY = m_fRotationZ = 0;
            m_fScaleX = m_fScaleY = 1;
            m_fScaleX3D = m_fScaleY3D = m_fScaleZ3D = 1;
            m_vPosition3D = Vector3.Zero;
        }
    }
}
