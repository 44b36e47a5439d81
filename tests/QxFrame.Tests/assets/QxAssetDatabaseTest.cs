/*
 * Checks how QxAssetDatabase reads its text manifest, answers lookups and decides whether a
 * downloaded manifest takes effect. The first line carries the version after "=", and the records
 * start on the third: a line "name|crc|hash", then a line of "asset,size" entries parted by "|".
 * The tests go through the shared instance Db, so each one that looks something up first loads the
 * packaged text it relies on. LoadExternal then compares the downloaded manifest with that
 * packaged version.
 */
namespace QxFrame.Tests;

public class QxAssetDatabaseTest : FrameworkTest
{
    private const string Hash = "0123456789abcdef0123456789abcdef";
    private static QxAssetDatabase Db => QxAssetDatabase.Instance;

    /// <summary>
    /// Keeps the order of the candidates, so the expected arrays must follow the order in which the
    /// names are passed, not that of the manifest.
    /// </summary>
    private static string[] Names(BundleLocation location, params string[] candidates) =>
        candidates.Where(n => Db.GetAssetbundleDesc(n, location) is not null).ToArray();

    /// <summary>
    /// A record takes two lines, so an empty line after a bundle line is an empty asset list, while
    /// one in place of a bundle line ends the reading. A bad record ends it as well: after
    /// "b|x|..." the well-formed "c" is not taken, but "a" before it stays.
    /// </summary>
    [Theory]
    [InlineData("ResourceVersion=7\nPlatform=Linux\n", new[] { "Linux" }, false)]
    [InlineData("ResourceVersion=7\nPlatform=Linux\na|1|" + Hash + "|9\nx,1\n\nb|2|" + Hash + "\n", new[] { "a", "Linux" }, true)] // a blank line ends it
    [InlineData("ResourceVersion=7\r\nPlatform=Linux\r\na|1|" + Hash + "\r\nx,1\r\nb|2|" + Hash + "\r\n\r\n", new[] { "a", "b", "Linux" }, false)]
    [InlineData("ResourceVersion=7\rPlatform=Linux\ra|1|" + Hash + "\rx,1\r", new[] { "a", "Linux" }, false)]
    [InlineData("ResourceVersion=7\nPlatform=Linux\na|1|" + Hash + "\n\nb|x|" + Hash + "\n\nc|3|" + Hash + "\n\n", new[] { "a", "Linux" }, true)] // a CRC that is no number
    [InlineData("ResourceVersion=7\nPlatform=Linux\na|1|" + Hash + "\n\nb|2|nohash\n\n", new[] { "a", "Linux" }, true)]
    [InlineData("ResourceVersion=7\nPlatform=Linux\na|1\n\nb|2|" + Hash + "\n\n", new[] { "Linux" }, true)] // two fields
    [InlineData("ResourceVersion=7\nPlatform=Linux\na|1|" + Hash + "\n\na|2|" + Hash + "\n\nLinux|3|" + Hash + "\n\nb|4|" + Hash + "\n\0junk", new[] { "a", "b", "Linux" }, true)]
    public void TheManifestParserKeepsTheGoodRecords(string text, string[] names, bool errorLogged)
    {
        Db.Load(text);
        Assert.Equal(7, Db.ResourceVersion);
        Assert.Equal(names, Names(BundleLocation.Internal, "a", "b", "c", "Linux"));
        // "Linux" is present without any record, with CRC 0. In the last row a record
        // "Linux|3|..." comes along and must not replace it.
        Assert.Equal(0u, Db.GetAssetBundleCRC("Linux", BundleLocation.Internal));
        Assert.Equal(errorLogged, LogLines().Any(l => l.Contains("AssetDatabase.manifest: ", StringComparison.Ordinal)));
        Assert.Contains(LogLines(), l => l.EndsWith("Loading Success", StringComparison.Ordinal));
        // The last row lists "a" twice, with CRC 1 and then 2; the first one counts.
        if (names.Contains("a"))
            Assert.Equal(1u, Db.GetAssetBundleCRC("a", BundleLocation.Internal));
    }

    [Fact]
    public void AssetEntriesNeedOneCommaAndANumberOrGetSizeZero()
    {
        // "nosize" has no comma and "two,commas,3" has two, so both are dropped; "odd,abc" has one
        // and stays with size 0. "Icon" and "icon" are separate entries.
        Db.Load("v=1\n-\nb|5|" + Hash + "\nIcon,100|icon,7|nosize|two,commas,3|odd,abc|x,2\n");
        Assert.Equal(["Icon", "icon", "odd", "x"], Db.GetAssetbundleDesc("b", BundleLocation.Internal)!.Assets!.Select(a => a.AssetName));
        Assert.Equal(0, Db.GetAssetDesc("b", "odd", BundleLocation.Internal)!.MemorySize);
        Assert.Equal(7, Db.GetAssetDesc("b", "icon", BundleLocation.Internal)!.MemorySize); // exact first
        Assert.Equal(2, Db.GetAssetDesc("b", "X", BundleLocation.Internal)!.MemorySize); // else ignoring case
        Assert.Null(Db.GetAssetDesc("b", "", BundleLocation.Internal));
        Assert.Null(Db.GetAssetDesc("b", "x", BundleLocation.External));
        // No downloaded manifest is in force here, so Auto answers from the packaged one.
        Assert.Equal(Engine.Content.Hash128.Parse(Hash), Db.GetAssetBundleHash("b", BundleLocation.Auto));
        Assert.Equal(0u, Db.GetAssetBundleCRC("unknown", BundleLocation.Internal));
    }

    [Fact]
    public void ALine1WithoutANumberThrowsAndChangesNothing()
    {
        Db.Load("v=3\n-\na|1|" + Hash + "\n\n");
        // The failing text names version "three" and a bundle "b". The checks below need the
        // earlier version and "a" still in place after the exception.
        Assert.Throws<FormatException>(() => Db.Load("v=three\n-\nb|1|" + Hash + "\n\n"));
        Assert.Equal(3, Db.ResourceVersion);
        Assert.NotNull(Db.GetAssetbundleDesc("a", BundleLocation.Internal));
    }

    /// <summary>
    /// Versions share a base when their quotients by 100000 are equal: 5 and 6 both give 0, while
    /// 100006 gives 1 and is turned down although it is larger.
    /// </summary>
    [Theory]
    [InlineData(5, "v=6", true)] // newer, same base version
    [InlineData(5, "v=5", false)] // the same version
    [InlineData(5, "v=4", false)]
    [InlineData(5, "v=100006", false)] // another base version
    [InlineData(5, "v=six", false)] // unreadable
    [InlineData(5, null, false)] // missing
    public void ADownloadedManifestIsKeptOnlyWhenNewerWithinTheBaseVersion(int packaged, string? line1, bool accepted)
    {
        Db.Load("v=" + packaged + "\n-\na|1|" + Hash + "\nbig,10\n");
        Directory.CreateDirectory(AssetBundleManager.EXTERNAL_FOLDER + "Linux");
        // A bundle from an earlier download. When the manifest is turned down or missing, the
        // whole external folder must go, this file included.
        File.WriteAllText(AssetBundleManager.EXTERNAL_FOLDER + "Linux/a", "downloaded");
        if (line1 is not null)
            File.WriteAllText(GameEnvironment.AssetConfigPath, line1 + "\n-\na|2|" + Hash + "\nbig,20\n");

        Db.LoadExternal();

        Assert.Equal(accepted, Db.GetAssetbundleDesc("a", BundleLocation.External) is not null);
        // The literal 6 suits the single accepted row; a further accepted row with another version
        // would need its own expected number.
        Assert.Equal(accepted ? 6 : packaged, Db.ResourceVersion);
        Assert.Equal(accepted, Directory.Exists(AssetBundleManager.EXTERNAL_FOLDER));
        Assert.Equal(accepted, File.Exists(GameEnvironment.AssetConfigPath));
        // The downloaded side has a "Linux" entry too, though no record names it and the second
        // line is only "-". Its CRC is 1, not the 0 of the packaged side.
        Assert.Equal(accepted ? 1u : 0u, Db.GetAssetBundleCRC("Linux", BundleLocation.External));
        // The handle's size comes from the description in force: the downloaded one's own assets.
        Assert.Equal(accepted ? 20 : 10, Db.GetAssetDesc("a", "big", BundleLocation.Auto)!.MemorySize);
    }

    [Fact]
    public void BaseVersionsDivideByTheSplitter()
    {
        // The division cuts towards zero, so 99999 gives 0 and -100001 gives -1, not -2.
        Assert.Equal(0, QxAssetDatabase.ToBaseVersion(99999));
        Assert.Equal(1, QxAssetDatabase.ToBaseVersion(100000));
        Assert.Equal(-1, QxAssetDatabase.ToBaseVersion(-100001));
    }
}
