namespace Engine.Archives;

/// <summary>What <see cref="ZipReader.ExtractAll"/> did.</summary>
public sealed class ZipExtractResult
{
    /// <summary>Full paths of the files written, in archive order.</summary>
    public List<string> Files { get; } = new();

    /// <summary>Names of entries that were not written because they would land outside the target folder.</summary>
    public List<string> Refused { get; } = new();
}
