/*
 * Checks the size and compression limits by building bundles in memory and opening them with the
 * limits changed. MaxEntrySize and MaxCompressionRatio are static, so a test that changes one
 * saves the old value and restores it in a finally block, or later tests would run under the wrong
 * limit.
 */
using Engine.Content;
using Tests.Shared;

namespace Engine.Tests.Content;

/// <summary>The limits on what a bundle's entries may inflate to, and what opening a bundle holds in memory.</summary>
public class BundleLimitsTest : HeadlessTest
{
    private const string Index = """{ "format": 1, "name": "b", "assets": [ { "name": "t", "type": "TextAsset", "entry": "assets/t.txt" } ] }""";

    private const string TwoEntryIndex = """{ "format": 1, "name": "big", "assets": [ { "name": "a", "type": "TextAsset", "entry": "assets/a.bin" }, { "name": "b", "type": "TextAsset", "entry": "assets/b.bin" } ] }""";

    [Fact]
    public void AnEntryBeyondALoweredSizeLimitIsRefused()
    {
        // Random bytes hardly compress, so the ratio limit can't be the cause of the refusal. 2 <<
        // 20 is the 2097152 in the message and 1 << 20 the 1048576.
        byte[] noise = new byte[2 << 20];
        new Random(7).NextBytes(noise);
        byte[] bundle = ContentFixture.HandMadeBundle(Index, ("assets/t.txt", noise));
        long old = AssetBundle.MaxEntrySize;
        AssetBundle.MaxEntrySize = 1 << 20;
        try
        {
            using var log = new LogCapture();
            Assert.Null(AssetBundle.LoadFromMemory(bundle));
            Assert.Contains("is damaged (it claims 2097152 bytes, more than the 1048576", Assert.Single(log.OfType(LogType.Error)));
        }
        finally
        {
            AssetBundle.MaxEntrySize = old;
        }
        // The same bytes open under the old limit, so only their size was refused.
        Assert.NotNull(AssetBundle.LoadFromMemory(bundle));
    }

    [Fact]
    public void SmallRunsOfOneByteStillOpen()
    {
        // A run of zeros compresses extremely well, yet at 1 MiB it must still open, unlike the 8
        // MiB run that BadContentTest expects to be refused.
        AssetBundle b = AssetBundle.LoadFromMemory(ContentFixture.HandMadeBundle(Index, ("assets/t.txt", new byte[1 << 20])))!;
        Assert.Equal(1 << 20, b.LoadAsset<TextAsset>("t")!.Bytes.Length);
    }

    [Fact]
    public void OpeningChecksEntriesWithoutHoldingThemInMemory()
    {
        byte[] bundle = ContentFixture.HandMadeBundle(TwoEntryIndex, ("assets/a.bin", new byte[64 << 20]), ("assets/b.bin", new byte[64 << 20]));
        int old = AssetBundle.MaxCompressionRatio;
        // Zero turns the ratio check off. These runs of zeros would otherwise be refused before
        // memory use could be measured.
        AssetBundle.MaxCompressionRatio = 0;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            AssetBundle? b = AssetBundle.LoadFromMemory(bundle);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotNull(b);
            // The entries inflate to 128 MiB together, so staying under 8 MiB shows that they are
            // not held whole. The counter covers this thread only.
            Assert.True(allocated < 8 << 20, allocated + " bytes allocated to open the bundle");
        }
        finally
        {
            AssetBundle.MaxCompressionRatio = old;
        }
    }
}
