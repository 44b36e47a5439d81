using System.Numerics;

namespace QxFrame;

/// <summary>Each frame spaces its object's children in depth: a child's local z is <see cref="distance"/> times its sibling index.</summary>
public class DepthLayout : QxBehaviour
{
    /// <summary>The depth step between neighbouring children; -10.</summary>
    public float distance = -10;

    protected override void Update()
    {
        base.Update();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Engine.Transform child = Transform.GetChild(i);
            Vector3 p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X, p.Y, distance * i);
        }
    }
}
