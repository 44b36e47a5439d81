namespace Engine.Content.Build;

/// <summary>What the content tool builds, from where, to where.</summary>
public sealed class ContentBuildOptions
{
    /// <summary>The folder of sources; each sub-folder holding assets becomes a bundle named after its path.</summary>
    public required string SourceFolder { get; init; }

    /// <summary>The streaming folder that receives "AssetBundles/&lt;platform folder&gt;/".</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The platform folder: the bundles' folder and the name of the manifest bundle.</summary>
    public string PlatformFolder { get; init; } = ContentBuilder.DefaultPlatformFolder;

    /// <summary>The resource version written on the first line of "AssetDatabase.manifest".</summary>
    public int ResourceVersion { get; init; } = 1;
}
