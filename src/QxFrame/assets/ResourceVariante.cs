namespace QxFrame;

/// <summary>One variant suffix for bundle and asset names (empty at start).</summary>
public static class ResourceVariante
{
    private static string s_variant = "";

    public static void SetVarianteName(string? variant) => s_variant = variant ?? "";

    /// <summary>
    /// When a suffix is set and the asset database describes <paramref name="assetbundle"/> + suffix, appends the suffix
    /// to both names and returns true; otherwise changes nothing and returns false.
    /// </summary>
    public static bool CheckAssetVariante(ref string assetbundle, ref string assetName)
    {
        if (s_variant.Length == 0 || !AssetBundleManager.CheckAssetBundleExist(assetbundle + s_variant))
            return false;
        assetbundle += s_variant;
        assetName += s_variant;
        return true;
    }
}
