namespace QxFrame;

/// <summary>One named state of a <see cref="TemplateContentManager"/>: the objects shown in it.</summary>
[Serializable]
public class StatedNodeCollection
{
    /// <summary>The state's name.</summary>
    public string? state;

    /// <summary>The objects of the state.</summary>
    public List<PSyncObject> nodeList = new();
}
