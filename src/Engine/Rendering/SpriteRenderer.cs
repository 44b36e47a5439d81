using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad in the object's XY plane, sized by the sprite's pixels per unit and placed by its pivot, tinted
/// by <see cref="Color"/>. Uses the built-in "Sprites/Default" material unless given another.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;

    public Sprite? Sprite
    {
        get => _sprite is { IsDestroyed: false } s ? s : null;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite is not { } s)
                return default;
            (Vector2 min, Vector2 max) = Corners(s);
            return new Bounds(new Vector3((min + max) / 2f, 0), new Vector3(max - min, 0));
        }
    }

    internal override bool HasGeometry => Sprite is { Texture.IsDestroyed: false };

    protected override void Awake()
    {
        base.Awake();
        if (MaterialCount == 0)
            SharedMaterial = BuiltinMaterials.SpritesDefault;
    }

    private (Vector2 Min, Vector2 Max) Corners(Sprite s)
    {
        Vector2 size = s.Size;
        var min = new Vector2(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y);
        Vector2 max = min + size;
        if (_flipX)
            (min.X, max.X) = (-max.X, -min.X);
        if (_flipY)
            (min.Y, max.Y) = (-max.Y, -min.Y);
        return (min, max);
    }

    internal override void Draw(IRenderer renderer, int slot, Material material)
    {
        if (Sprite is not { } s)
            return;
        (Vector2 min, Vector2 max) = Corners(s);
        (Vector2 uv0, Vector2 uv1) = s.Uv;
        if (_flipX)
            (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (_flipY)
            (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Color32 c = _color;
        Span<QuadVertex> q = stackalloc QuadVertex[4];
        q[0] = new QuadVertex(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), uv0, c);
        q[1] = new QuadVertex(Vector3.Transform(new Vector3(min.X, max.Y, 0), m), new Vector2(uv0.X, uv1.Y), c);
        q[2] = new QuadVertex(Vector3.Transform(new Vector3(max.X, max.Y, 0), m), uv1, c);
        q[3] = new QuadVertex(Vector3.Transform(new Vector3(max.X, min.Y, 0), m), new Vector2(uv1.X, uv0.Y), c);
        renderer.DrawQuads(q, material, s.Texture, -1, DrawState.Default, this);
    }
}
