namespace Engine.Physics;

/// <summary>How the values of two touching materials are combined into the one the contact uses.</summary>
/// <remarks>When the two materials ask for different modes the one listed later wins (Maximum over all).</remarks>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 2,
    Multiply = 1,
    Maximum = 3,
}

/// <summary>Surface of a collider: friction and bounce. Shared by reference between the colliders that use it.</summary>
public sealed class PhysicsMaterial : EngineObject
{
    /// <summary>The values colliders without a material use.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");

    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial(string name = "")
    {
        Name = name;
    }

    /// <summary>Friction while sliding, 0 or more. The solver has one friction value per contact and uses this one.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set => _dynamicFriction = MathF.Max(0, value);
    }

    /// <summary>Friction at rest, 0 or more (kept for callers; the solver uses <see cref="DynamicFriction"/>).</summary>
    public float StaticFriction
    {
        get => _staticFriction;
        set => _staticFriction = MathF.Max(0, value);
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        PhysicsMaterialCombine mode = Rank(ma) >= Rank(mb) ? ma : mb;
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    private static int Rank(PhysicsMaterialCombine m) => m switch
    {
        PhysicsMaterialCombine.Average => 0,
        PhysicsMaterialCombine.Minimum => 1,
        PhysicsMaterialCombine.Multiply => 2,
        _ => 3,
    };
}
