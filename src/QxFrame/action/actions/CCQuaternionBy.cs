using System.Numerics;
using Engine;

namespace QxAction;

/// <summary>
/// Turns its node by a rotation over its duration. Turns that others apply while it runs are folded into its start, so
/// they add to the result.
/// </summary>
/// <remarks>Euler angles in degrees, applied Z, X, then Y; <c>a * b</c> rotates by b first, then by a.</remarks>
public class CCQuaternionBy : CCActionInterval
{
    protected Quaternion _rotation;
    protected Quaternion _startRotation;
    protected Quaternion _previousPosition;

    public CCQuaternionBy(float duration, Quaternion rotation) : base(duration) => _rotation = rotation;

    public CCQuaternionBy(CCQuaternionBy other) : base(other) => _rotation = other._rotation;

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCQuaternionBy(this);
        var ret = (CCQuaternionBy)zone;
        base.Copy(zone);
        ret._rotation = _rotation;
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        _startRotation = _previousPosition = Engine.Rotation.Euler(target.RotationX, target.RotationY, target.RotationZ);
    }

    public override void Update(float time)
    {
        if (m_pTarget is not { } target)
            return;
        Quaternion current = Engine.Rotation.Euler(target.RotationX, target.RotationY, target.RotationZ);
        _startRotation *= current * Quaternion.Inverse(_previousPosition);
        Quaternion end = _startRotation * _rotation;
        Quaternion q = Engine.Rotation.LerpUnclamped(_startRotation, end, time);
        _previousPosition = q;
        target.SetRotation(Engine.Rotation.ToEuler(q));
    }

    public override CCFiniteTimeAction? Reverse() => new CCQuaternionBy(m_fDuration, Quaternion.Inverse(_rotation));
}
