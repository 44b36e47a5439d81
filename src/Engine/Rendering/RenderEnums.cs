namespace Engine.Rendering;

/// <summary>What a camera clears before it draws. There is no sky here: <see cref="Skybox"/> clears like <see cref="SolidColor"/>.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Only the depth buffer.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>Colour formats of render textures; every one is stored as 8-bit RGBA.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    Default = 7,
}

/// <summary>How a depth or stencil test compares.</summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>What a stencil test does to the stored value.</summary>
public enum StencilOp
{
    Keep = 0,
    Zero = 1,
    Replace = 2,
    IncrementSaturate = 3,
    DecrementSaturate = 4,
    Invert = 5,
    IncrementWrap = 6,
    DecrementWrap = 7,
}

/// <summary>Colour channels a draw writes.</summary>
[Flags]
public enum ColorWriteMask
{
    None = 0,
    Alpha = 1,
    Blue = 2,
    Green = 4,
    Red = 8,
    All = 15,
}

/// <summary>How a shader's output is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target.</summary>
    Off = 0,
    /// <summary>src × α + dst × (1 − α).</summary>
    Alpha = 1,
    /// <summary>src × α + dst: every draw adds (the overdraw view uses it).</summary>
    Additive = 2,
    /// <summary>src + dst × (1 − α), for colours already multiplied by their alpha.</summary>
    Premultiplied = 3,
    /// <summary>src × dst.</summary>
    Multiply = 4,
}

/// <summary>Which faces are not drawn.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

/// <summary>The built-in meshes.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}
