using Engine;
using Engine.Java;

namespace QxFrame.Tests;

public class MemoryInfoTest : AssetTest
{
    public sealed class Activity;

    /// <summary>Stands in for the Java memory tool; the members carry the Java names.</summary>
    public sealed class MemoryToolStandIn
    {
        /// <summary>
        /// GetInstance hands out this one object, so a test can read Given here after the manager
        /// has used the tool.
        /// </summary>
        public static readonly MemoryToolStandIn Shared = new();
        public static int Instances;

        public Activity? Given;

        public static MemoryToolStandIn GetInstance()
        {
            Instances++;
            return Shared;
        }

        public void Init(Activity activity) => Given = activity;

        public string getCurrentProcessMemory() => "PSS: 123.4 MB";

        public string getTotalMemory() => "3.7 GB";

        /// <summary>
        /// The outer blanks, the comma and the remark in brackets would not survive trimming or
        /// number parsing, so an equal result shows the text came through untouched.
        /// </summary>
        public string getAvailMemory() => " 1,2 GB (low) ";
    }

    private static (string, string, string) Texts() =>
        (MemoryManager.GetCurrentProcessMemory(), MemoryManager.GetTotalMemory(), MemoryManager.GetAvailMemory());

    /// <summary>
    /// The kB figures are divided by 1024 and cut, not rounded: 16293640 / 1024 is about 15911.8
    /// and gives "15911 MB". A missing line or file gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16293640 kB\nMemFree:         1000000 kB\nMemAvailable:    9000000 kB\n", "15911 MB", "8789 MB")]
    [InlineData("MemTotal: 2048 kB\n", "2 MB", "")] // an old kernel without the available line
    [InlineData(null, "", "")] // no memory file at all
    public void OffAndroidTheToolIsNotAskedAndLinuxTellsItsOwnFigures(string? memInfo, string total, string available)
    {
        // The tool is registered although the platform is not Android; had it been asked, the
        // total would read "3.7 GB" and the comparison would fail.
        JavaBridge.RegisterClass<MemoryToolStandIn>(MemoryManager.MemoryToolClass);
        string file = Path.Combine(DataRoot, "meminfo");
        if (memInfo is not null)
            File.WriteAllText(file, memInfo);
        MemoryManager.MemInfoPath = file;

        var (process, totalText, availableText) = Texts();
        Assert.Equal((total, available), (totalText, availableText));
        // The process's figure is its working set, in whole MB.
        Assert.EndsWith(" MB", process);
        // Dropping the last three characters removes " MB"; what is left must parse as a whole
        // number.
        long mb = long.Parse(process[..^3], System.Globalization.CultureInfo.InvariantCulture);
        // The working set moves between the manager's reading and this one, hence 64 MB of room
        // above.
        Assert.InRange(mb, 1, Environment.WorkingSet / (1024 * 1024) + 64);
        Assert.Null(MemoryManager.Activity);
    }

    [Fact]
    public void OnAndroidTheToolGetsTheActivityOnceAndItsTextsPassThrough()
    {
        Application.Platform = RuntimePlatform.Android;
        JavaBridge.RegisterClass<MemoryToolStandIn>(MemoryManager.MemoryToolClass);
        var activity = new Activity();
        JavaBridge.CurrentActivity = JavaObject.Wrap(activity);
        MemoryToolStandIn.Instances = 0;
        MemoryToolStandIn.Shared.Given = null;

        Assert.Equal(("PSS: 123.4 MB", "3.7 GB", " 1,2 GB (low) "), Texts());
        // The second round must give the same texts without a second GetInstance call; the count
        // of 1 below covers both rounds.
        Assert.Equal(("PSS: 123.4 MB", "3.7 GB", " 1,2 GB (low) "), Texts());
        Assert.Same(activity, MemoryToolStandIn.Shared.Given);
        Assert.Same(activity, MemoryManager.Activity!.Instance);
        Assert.Equal(1, MemoryToolStandIn.Instances);
    }

    [Fact]
    public void OnAndroidWithoutTheToolTheFiguresAreEmptyAndTheLackIsLogged()
    {
        Application.Platform = RuntimePlatform.Android;
        // This test registers no tool class, so the bridge has nothing to offer under the tool's
        // name.
        Assert.Equal(("", "", ""), Texts());
        Assert.Contains(LogLines(), l => l.Contains("MemoryManager: the memory tool is not available", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first number is how many references the service holds on top of the caller's own, the
    /// second how many clearing "level" gives back. Under two tags the count goes 1, 3, 2.
    /// </summary>
    [Theory]
    [InlineData("twice under one tag", 1, 1)]
    [InlineData("under two tags", 2, 1)]
    [InlineData("an unknown tag cleared", 0, 0)]
    [InlineData("cleared twice", 1, 1)]
    public void TaggedReferencesHoldAHandleOncePerTag(string @case, int retainedBeforeClear, int released)
    {
        var service = new AssetsReferenceService();
        var handle = new LoadedAsset("pics", "red", false);
        handle.Retain(); // the caller's own
        switch (@case)
        {
            case "twice under one tag":
            case "cleared twice":
                service.AddAssetRef("level", handle);
                service.AddAssetRef("level", handle);
                break;
            case "under two tags":
                service.AddAssetRef("level", handle);
                service.AddAssetRef("menu", handle);
                break;
        }
        Assert.Equal(1 + retainedBeforeClear, handle.RefCount);
        service.ClearAssetsRef(@case == "an unknown tag cleared" ? "never" : "level");
        if (@case == "cleared twice")
            service.ClearAssetsRef("level");
        Assert.Equal(1 + retainedBeforeClear - released, handle.RefCount);
        Assert.Empty(service.GetAssetsRef("level"));
        Assert.False(handle.IsDisposed);
        // Gives back the caller's own reference. With two tags "menu" still holds one, so the
        // handle is disposed only when that tag is cleared too.
        handle.Release();
        if (@case == "under two tags")
        {
            service.ClearAssetsRef("menu"); // the last holder
            Assert.True(handle.IsDisposed);
        }
    }
}
