using Engine;
using Engine.Content;
using Engine.Rendering;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// Draws the renderers under the row's object with another shader; "不渲染" switches them off. Each renderer gets its
/// own copy of its first material for the new shader, so renderers outside the row that share the material stay as
/// they are; "default" gives every renderer its own materials back.
/// </summary>
public class TreeItemRenderShader : NodeItemSelector<Shader, Renderer>
{
    /// <summary>The shaders offered.</summary>
    public List<Shader> shaders = new();

    private List<Shader?>? options;
    private readonly Dictionary<Renderer, (Material?[] Original, Material Copy)> _copies = new();

    public override IReadOnlyList<Shader?> getItems() => options ??= [null, .. shaders];

    public override Shader? getItemProperty(Renderer comp) => comp.SharedMaterial?.Shader;

    public override void setItemProperty(Shader? obj, Renderer comp)
    {
        comp.Enabled = obj is not null;
        if (obj is null)
            return;
        if (!_copies.TryGetValue(comp, out var entry))
        {
            Material?[] original = comp.SharedMaterials;
            if (original.Length == 0 || original[0] is not { } shared)
                return;
            entry = (original, new Material(shared));
            _copies[comp] = entry;
            var swapped = (Material?[])original.Clone();
            swapped[0] = entry.Copy;
            comp.SharedMaterials = swapped;
        }
        entry.Copy.Shader = obj;
    }

    protected override void restoreItemProperty(Renderer comp, Shader? saved, bool enabled)
    {
        if (_copies.TryGetValue(comp, out var entry))
            comp.SharedMaterials = entry.Original;
        comp.Enabled = enabled;
    }

    protected override void onReverted()
    {
        foreach (var entry in _copies.Values)
            Destroy(entry.Copy);
        _copies.Clear();
    }
}
