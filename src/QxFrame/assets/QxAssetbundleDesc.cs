using Engine.Content;

namespace QxFrame;

/// <summary>One bundle as a manifest describes it: its name, the CRC its file must have, its hash and its assets.</summary>
public class QxAssetbundleDesc
{
    public string Name = "";

    /// <summary>The CRC-32 of the bundle file; for the platform entry 0 in the packaged table and 1 in the downloaded one.</summary>
    public uint CRC;

    /// <summary>The bundle's hash as the manifest gives it; all zero for the platform entry.</summary>
    public Hash128 Hash;

    /// <summary>The bundle's assets in manifest order; none for the platform entry.</summary>
    public QxAssetDesc[]? Assets;
}
