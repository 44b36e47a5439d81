using System.Collections;
using System.Globalization;
using Engine;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// Keeps or discards a downloaded game code module (<see cref="GameEnvironment.AssemblyPath"/>) and the asset
/// configuration beside it (<see cref="GameEnvironment.AssetConfigPath"/>) when it starts. The module survives only
/// while the configuration names a newer resource version than the package and records the module's exact CRC-32; a
/// newer configuration without a recorded CRC keeps the configuration and loses the module; anything else loses both.
/// Main thread only.
/// </summary>
/// <remarks>
/// The configuration's line 1 is "key=version" (a line without "=" is read whole), line 2 optionally the module's
/// CRC-32 in hexadecimal. A missing or malformed configuration counts as version 0 without CRC.
/// </remarks>
public class AssetChecker : Behaviour
{
    private bool complete;
    private int assetConfigVersion;
    private long recordedCrc;
    private long assemblyCrc;

    /// <summary>True once the check has ended.</summary>
    public bool Complete => complete;

    /// <summary>The resource version the configuration names; 0 when unknown.</summary>
    public int AssetConfigVersion => assetConfigVersion;

    /// <summary>The module's CRC-32 the configuration records; 0 when none.</summary>
    public long RecordedCrc => recordedCrc;

    /// <summary>The CRC-32 of the module as found; 0 when it is missing or unreadable.</summary>
    public long AssemblyCrc => assemblyCrc;

    protected override void Start()
    {
        ReadAssetConfig();
        StartRoutine(Check());
    }

    private void ReadAssetConfig()
    {
        assetConfigVersion = 0;
        recordedCrc = 0;
        string config = GameEnvironment.AssetConfigPath;
        if (File.Exists(config))
        {
            try
            {
                using var reader = new StreamReader(config);
                string first = reader.ReadLine() ?? throw new FormatException("the asset configuration is empty");
                int eq = first.IndexOf('=');
                if (int.TryParse(eq >= 0 ? first[(eq + 1)..] : first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int version))
                {
                    assetConfigVersion = version;
                    string? second = reader.ReadLine();
                    if (!string.IsNullOrEmpty(second))
                        recordedCrc = long.Parse(second, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
            {
                assetConfigVersion = 0;
                recordedCrc = 0;
            }
        }
        assemblyCrc = ModuleCrc(GameEnvironment.AssemblyPath);
    }

    private static long ModuleCrc(string path)
    {
        try
        {
            return FileUtils.getCRC(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Reads the version information, then keeps or deletes the two files; see the class.</summary>
    public IEnumerator Check()
    {
        yield return VersionInfo.Initialize();
        bool deleteConfig = true;
        if (VersionInfo.ResourceVersionCode < assetConfigVersion)
        {
            if (recordedCrc != 0 && recordedCrc == assemblyCrc)
            {
                complete = true;
                yield break;
            }
            deleteConfig = recordedCrc != 0;
        }
        Delete(GameEnvironment.AssemblyPath);
        if (deleteConfig)
            Delete(GameEnvironment.AssetConfigPath);
        complete = true;
    }

    private static void Delete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("AssetChecker: " + path + " could not be deleted: " + e.Message, true);
        }
    }
}
