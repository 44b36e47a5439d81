namespace Engine.Content;

/// <summary>The engine's cache of downloaded bundles. Bundles are read from files here, so it is ready from the start.</summary>
public static class Caching
{
    public static bool Ready => true;
}
