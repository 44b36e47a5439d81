using System.Text;
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

/// <summary>Bundles whose entries claim or inflate to more than they should are refused, never allocated whole.</summary>
public class BundleLimitsTest : HeadlessTest
{
    private const string Index = """{ "format": 1, "name": "b", "assets": [ { "name": "t", "type": "TextAsset", "entry": "assets/t.txt" } ] }""";

    private static string TwoEntryIndex => """{ "format": 1, "name": "big", "assets": [ { "name": "a", "type": "TextAsset", "entry": "assets/a.bin" }, { "name": "b", "type": "TextAsset", "entry": "assets/b.bin" } ] }""";

    private void AssertRefusedAsDamaged(byte[] bundle)
    {
        string path = Path.Combine(DataRoot, "bad.bundle");
        File.WriteAllBytes(path, bundle);
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromMemory(bundle));
        Assert.Null(AssetBundle.LoadFromFile(path));
        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path);
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Null(request.AssetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        string[] errors = log.OfType(LogType.Error).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.All(errors, e => Assert.Contains("is damaged", e));
    }

    [Theory]
    [InlineData(0x7FFFFFF0u)] // beyond any array
    [InlineData(0xFFFFFFF0u)]
    [InlineData(300u << 20)] // beyond the entry limit
    [InlineData(100_000u)] // within the limit, but more than the data holds
    [InlineData(10u)] // less than the data holds
    public void AFalseSizeIsTheUsualDamagedError(uint claimed)
    {
        byte[] text = Encoding.UTF8.GetBytes(new string('x', 400));
        AssertRefusedAsDamaged(ZipForgery.ClaimSize(ContentFixture.HandMadeBundle(Index, ("assets/t.txt", text)), "assets/t.txt", claimed));
    }

    [Fact]
    public void AnEntryThatInflatesFarBeyondItsStoredSizeIsRefused()
    {
        AssertRefusedAsDamaged(ContentFixture.HandMadeBundle(Index, ("assets/t.txt", new byte[8 << 20])));
    }

    [Fact]
    public void AnEntryBeyondTheSizeLimitIsRefused()
    {
        byte[] noise = new byte[2 << 20];
        new Random(7).NextBytes(noise);
        long old = AssetBundle.MaxEntrySize;
        AssetBundle.MaxEntrySize = 1 << 20;
        try
        {
            AssertRefusedAsDamaged(ContentFixture.HandMadeBundle(Index, ("assets/t.txt", noise)));
        }
        finally
        {
            AssetBundle.MaxEntrySize = old;
        }
    }

    [Fact]
    public void SmallRunsOfOneByteStillOpen()
    {
        AssetBundle b = AssetBundle.LoadFromMemory(ContentFixture.HandMadeBundle(Index, ("assets/t.txt", new byte[1 << 20])))!;
        Assert.Equal(1 << 20, b.LoadAsset<TextAsset>("t")!.Bytes.Length);
    }

    [Fact]
    public void OpeningChecksEntriesWithoutHoldingThemInMemory()
    {
        byte[] bundle = ContentFixture.HandMadeBundle(TwoEntryIndex, ("assets/a.bin", new byte[64 << 20]), ("assets/b.bin", new byte[64 << 20]));
        int old = AssetBundle.MaxCompressionRatio;
        AssetBundle.MaxCompressionRatio = 0;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            AssetBundle b = AssetBundle.LoadFromMemory(bundle)!;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotNull(b);
            Assert.True(allocated < 8 << 20, allocated + " bytes allocated to open the bundle");
        }
        finally
        {
            AssetBundle.MaxCompressionRatio = old;
        }
    }
}
