namespace QxFrame;

/// <summary>A scene's number and name. Nothing in the framework makes or reads one; stages are described by <see cref="StageLoadParams"/>.</summary>
public class StageDescriptor
{
    public int SceneId { get; set; }

    public string? SceneName { get; set; }
}
