namespace Engine.Content.Build;

/// <summary>One bundle file the tool wrote.</summary>
/// <param name="Name">The bundle's name, as dependencies and the manifest give it.</param>
/// <param name="Path">Where the file was written.</param>
/// <param name="Crc">CRC-32 of the whole file.</param>
/// <param name="Hash">MD5 of the whole file.</param>
/// <param name="Size">Length of the file in bytes.</param>
/// <param name="Assets">Asset names with their run-time memory sizes in bytes, in bundle order.</param>
/// <param name="Dependencies">The bundles this one refers to directly, in name order.</param>
public sealed record BuiltBundle(string Name, string Path, uint Crc, Hash128 Hash, long Size,
    IReadOnlyList<(string Name, int MemorySize)> Assets, IReadOnlyList<string> Dependencies);

/// <summary>The outcome of a content build: what was written, or why nothing was.</summary>
public sealed class ContentBuildResult
{
    public List<BuiltBundle> Bundles { get; } = new();

    /// <summary>The bundle named after the platform folder, carrying the dependency manifest.</summary>
    public BuiltBundle? ManifestBundle { get; internal set; }

    /// <summary>The path of "AssetDatabase.manifest".</summary>
    public string? DatabasePath { get; internal set; }

    public List<string> Warnings { get; } = new();

    /// <summary>Faults in the sources; when there are any, nothing is written.</summary>
    public List<string> Errors { get; } = new();

    public bool Succeeded => Errors.Count == 0;
}
