using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>A data asset holding a table of texts: named columns (<see cref="head"/>) and rows (<see cref="data"/>).</summary>
public class ScriptableTable : DataAsset, ISerializationCallbackReceiver
{
    public string? tableDescription;
    /// <summary>The column names.</summary>
    public List<string> head = new();
    public List<ScriptableTableItem> data = new();

    public void OnBeforeSerialize() { }

    /// <summary>Rows read without their owning table get this one, so that their cells can be found by column name.</summary>
    public void OnAfterDeserialize()
    {
        foreach (ScriptableTableItem item in data)
            if (item is not null && !EngineObject.IsAlive(item.table))
                item.table = this;
    }
}
