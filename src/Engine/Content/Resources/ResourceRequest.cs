namespace Engine.Content;

/// <summary>A built-in resource loading in the background; <see cref="Asset"/> is set once done (null when there is none).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest() { }

    public EngineObject? Asset { get; private set; }

    internal void Finish(EngineObject? asset)
    {
        Asset = asset;
        Complete();
    }
}
