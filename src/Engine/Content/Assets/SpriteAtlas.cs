namespace Engine.Content;

/// <summary>A named set of sprites looked up by name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Sprite[] _sprites;

    public SpriteAtlas(IEnumerable<Sprite> sprites, string name = "")
    {
        ArgumentNullException.ThrowIfNull(sprites);
        _sprites = sprites.Where(s => s is not null).ToArray();
        Name = name;
    }

    public int SpriteCount => _sprites.Length;

    /// <summary>The first sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.FirstOrDefault(s => s.Name == name);

    /// <summary>Fills <paramref name="into"/> with the sprites (as many as fit) and returns how many were written.</summary>
    public int GetSprites(Sprite[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, _sprites.Length);
        Array.Copy(_sprites, into, n);
        return n;
    }

    public bool CanBindTo(Sprite? sprite) => sprite is not null && Array.IndexOf(_sprites, sprite) >= 0;

    internal IReadOnlyList<Sprite> Sprites => _sprites;
}
