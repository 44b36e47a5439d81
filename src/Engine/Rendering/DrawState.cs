namespace Engine.Rendering;

/// <summary>
/// A stencil test and update for a draw. Disabled by default; the UI toolkit's masks write a reference value where they
/// draw and test against it where their children draw.
/// </summary>
public readonly record struct StencilState(
    bool Enabled,
    int Reference = 0,
    int ReadMask = 255,
    int WriteMask = 255,
    CompareFunction Compare = CompareFunction.Always,
    StencilOp Pass = StencilOp.Keep,
    StencilOp Fail = StencilOp.Keep,
    StencilOp DepthFail = StencilOp.Keep)
{
    public static StencilState Disabled => default;
}

/// <summary>
/// Per-draw state beyond the shader's own: a clip rectangle in target pixels (origin at the lower left; null draws the whole
/// view), a stencil test and the colour channels written.
/// </summary>
public readonly record struct DrawState(Rect? Clip = null, StencilState Stencil = default, ColorWriteMask ColorMask = ColorWriteMask.All)
{
    public static DrawState Default => new(null, default, ColorWriteMask.All);
}
