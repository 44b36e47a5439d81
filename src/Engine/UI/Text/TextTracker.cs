namespace Engine.UI;

/// <summary>
/// The enabled texts of a world: they rebuild when their font's texture is replaced, and when the scale factor of their
/// canvas changed since their mesh was built (checked once per frame, just before canvases render).
/// </summary>
internal static class TextTracker
{
    private sealed class Set
    {
        public readonly HashSet<Text> Texts = new(ReferenceEqualityComparer.Instance);
        public readonly List<Text> Scratch = new();

        public Set() => Canvas.WillRenderCanvases += CheckScales;

        private void CheckScales()
        {
            Scratch.Clear();
            Scratch.AddRange(Texts);
            // Nothing here changes a canvas: the scale factor of the last text's canvas holds for the next text's.
            Canvas? canvas = null;
            float scale = 0f;
            foreach (Text t in Scratch)
                if (!t.IsDestroyed)
                    t.CheckScale(ref canvas, ref scale);
        }
    }

    public static void Track(Text text) => EngineWorld.Current.GetService(() => new Set()).Texts.Add(text);

    public static void Untrack(Text text)
    {
        if (EngineWorld.HasCurrent && EngineWorld.Current.TryGetService(out Set? s) && s is not null)
            s.Texts.Remove(text);
    }

    public static void FontTextureChanged(Font font)
    {
        if (!EngineWorld.HasCurrent || !EngineWorld.Current.TryGetService(out Set? s) || s is null)
            return;
        s.Scratch.Clear();
        s.Scratch.AddRange(s.Texts);
        foreach (Text t in s.Scratch)
            if (!t.IsDestroyed && t.Font == font)
                t.FontTextureChanged();
    }
}
