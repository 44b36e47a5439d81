using System.Numerics;
using Engine;

namespace Client.Demo;

/// <summary>Places copies of a template in a row under its own object when it starts.</summary>
public sealed class DemoSpawner : Behaviour
{
    public SceneObject? Template;
    public int Count = 1;
    public float Spacing = 2f;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(Template))
            return;
        for (int i = 0; i < Count; i++)
        {
            SceneObject copy = EngineObject.Instantiate(Template, Transform);
            copy.Transform.LocalPosition = new Vector3((i - (Count - 1) / 2f) * Spacing, 0, 0);
        }
    }
}
