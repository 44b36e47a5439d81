using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Replaces the material of the UI images under the row's object; "不渲染" switches them off.</summary>
public class TreeItemImageMat : NodeItemSelector<Material, Image>
{
    /// <summary>The materials offered.</summary>
    public List<Material> materials = new();

    private List<Material?>? options;

    public override IReadOnlyList<Material?> getItems() => options ??= [null, .. materials];

    public override Material? getItemProperty(Image comp) => comp.Material;

    public override void setItemProperty(Material? obj, Image comp)
    {
        comp.Enabled = obj is not null;
        comp.Material = obj!;
    }
}
