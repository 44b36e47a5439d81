/*
 * Tests FlagmentManager, the plan that cuts a download into fragments, hands them out, counts the
 * bytes written and saves its state to disk. The state tests rely on the file's layout, a 12-byte
 * head followed by one 20-byte record of five ints per fragment, and damage it by writing at
 * computed offsets. They work in a temporary folder that the constructor creates and Dispose
 * removes. The speed test replaces the plan's clock, so it needs no real waiting.
 */
namespace QxFrame.Tests;

public sealed class FlagmentManagerTest : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each case, so the GUID gives every case a folder of its own
    /// and the fixed file names cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qxplan-" + Guid.NewGuid().ToString("N"));

    public FlagmentManagerTest() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Most rows sit one byte past a multiple of the fragment size: 4,194,305 is four fragments of
    /// 1,048,576 and a fifth of 1 byte. The last row divides evenly, 25 times 8,388,608, so its
    /// final fragment is a full one.
    /// </summary>
    [Theory]
    [InlineData(524_287, 524_287, 1, 524_287)]
    [InlineData(524_288, 524_288, 1, 524_288)]
    [InlineData(4_194_305, 1_048_576, 5, 1)]
    [InlineData(10_485_761, 2_097_152, 6, 1)]
    [InlineData(41_943_041, 4_194_304, 11, 1)]
    [InlineData(209_715_200, 8_388_608, 25, 8_388_608)]
    public void FilesAreCutIntoFragmentsByTheSizeTable(int size, int flagmentSize, int count, int lastSize)
    {
        Assert.Equal(flagmentSize, FlagmentManager.GetFlagmentSize(size));
        var plan = new FlagmentManager(size, flagmentSize);
        Assert.Equal(count, plan.getFlagmentCount());
        Assert.Equal(size, plan.getTotalSize());
        DownFlagment last = plan.getFlagmentAt(count - 1)!;
        // End offsets are inclusive, so the last fragment ends at size - 1 and each next start is
        // the previous end plus one.
        Assert.Equal((lastSize, size - 1), (last.mFlagmentSizeTotal, last.mEndRange));
        for (int i = 1; i < count; i++)
            Assert.Equal(plan.getFlagmentAt(i - 1)!.mEndRange + 1, plan.getFlagmentAt(i)!.mStartRange);
        // An index outside the plan gives null instead of throwing.
        Assert.Null(plan.getFlagmentAt(count));
        Assert.Null(plan.getFlagmentAt(-1));
    }

    [Fact]
    public void FragmentsAreHandedOutOnceUntilCompleteAndNotAfterClose()
    {
        var plan = new FlagmentManager(3000, 1000);
        DownFlagment a = plan.fetchNextFlagment()!, b = plan.fetchNextFlagment()!;
        Assert.Equal((0, 1), (a.mFlagmentIndex, b.mFlagmentIndex));
        Assert.Equal(2, plan.getDownloadingFlagmentCount());
        // Fills all 1000 bytes of the first fragment, so releasing it does not put it back on
        // offer; the second is released with nothing written and is handed out again.
        a.addDownloadCount(1000);
        plan.releaseFlagment(a);
        plan.releaseFlagment(b);
        plan.releaseFlagment(null);
        Assert.Equal(1, plan.fetchNextFlagment()!.mFlagmentIndex); // a is complete, b is free again
        Assert.Equal(2, plan.fetchNextFlagment()!.mFlagmentIndex);
        // Fragment 0 is complete and 1 and 2 are still out, so nothing is left to hand out.
        Assert.Null(plan.fetchNextFlagment());

        // All three fragments are unfinished here, so a null can only come from the close.
        var other = new FlagmentManager(3000, 1000);
        other.close();
        Assert.True(other.Exit);
        Assert.Null(other.fetchNextFlagment());
    }

    [Fact]
    public void TheStateFileRoundTripsAndIsRefusedForAnotherGuidOrWhenDamaged()
    {
        string path = Path.Combine(_dir, "f.ccfg");
        var plan = new FlagmentManager(2_500_000, 1_048_576);
        plan.getFlagmentAt(0)!.addDownloadCount(1_048_576);
        plan.getFlagmentAt(2)!.addDownloadCount(1000);
        Assert.True(plan.SerializeToFile(path, -42));
        Assert.Equal(12 + 20 * 3, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".tmp"));

        // Starts as an empty plan, so the values checked below can only have come from the file.
        var read = new FlagmentManager(0, 0);
        Assert.True(read.DeserializeFromFile(path, -42));
        // The downloaded count is the sum over the fragments: 1,048,576 + 0 + 1000 = 1,049,576.
        Assert.Equal((3, 2_500_000, 1_049_576), (read.getFlagmentCount(), read.getTotalSize(), read.getDownloadedCount()));
        Assert.Equal(2_097_152, read.getFlagmentAt(2)!.mStartRange);

        Assert.False(new FlagmentManager(0, 0).DeserializeFromFile(path, 42));
        byte[] bytes = File.ReadAllBytes(path);
        // Drops the last int, the written count of the third record. The array itself stays whole
        // for the next damage.
        File.WriteAllBytes(path, bytes[..^4]);
        var cut = new FlagmentManager(0, 0);
        Assert.False(cut.DeserializeFromFile(path, -42));
        Assert.Equal(0, cut.getFlagmentCount());
        // A fragment that does not start where the one before ended would write its bytes elsewhere in the file.
        bytes[12 + 20 + 8] = 1;
        // Offset 40 is the low byte of the second record's start on a little-endian machine, so
        // 1,048,576 becomes 1,048,577.
        File.WriteAllBytes(path, bytes);
        Assert.False(new FlagmentManager(0, 0).DeserializeFromFile(path, -42));
        Assert.False(new FlagmentManager(0, 0).DeserializeFromFile(Path.Combine(_dir, "missing"), -42));
    }

    // Damage to a state file of three fragments (1 MiB, 1 MiB, 402848 bytes): each record is index, size, first and
    // last offset, bytes written, after a 12-byte head. Each damage alone breaks the plan and nothing else of it.
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damage = new()
    {
        ["an index out of order"] = b => Set(b, 1, 0, 2),
        ["a size of 0"] = b => Set(Set(Set(b, 2, 1, 0), 2, 3, 2_097_151), 2, 4, 0), // its end still start + size - 1
        ["a start past the end before"] = b => Set(Set(b, 1, 2, 1_048_577), 1, 3, 2_097_152),
        ["an end past start + size - 1"] = b => Set(b, 2, 3, 2_500_000),
        ["more written than the size"] = b => Set(b, 2, 4, 402_849),
        ["less than nothing written"] = b => Set(b, 0, 4, -1),
        ["a record short"] = b => b[..^4],
        ["a record too long"] = b => [.. b, 0, 0, 0, 0],
        ["a count of four for three"] = b => SetHead(b, 2, 4),
        ["a negative count"] = b => SetHead(b, 2, -1),
    };

    /// <summary>
    /// Passes only the names, which label the cases in the results; the test looks the function up
    /// by name.
    /// </summary>
    public static TheoryData<string> Damages => new(Damage.Keys);

    /// <summary>
    /// Overwrites one int of a record: fragment 2, field 3 lies at 12 + 40 + 12 = 64. It changes
    /// the array in place and returns it, so that calls can be nested.
    /// </summary>
    private static byte[] Set(byte[] b, int fragment, int field, int value)
    {
        BitConverter.TryWriteBytes(b.AsSpan(12 + 20 * fragment + 4 * field), value);
        return b;
    }

    /// <summary>
    /// Field 2 of the head, at byte 8, is the fragment count.
    /// </summary>
    private static byte[] SetHead(byte[] b, int field, int value)
    {
        BitConverter.TryWriteBytes(b.AsSpan(4 * field), value);
        return b;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedStateFileIsRefusedWithAnEmptyPlan(string damage)
    {
        string path = Path.Combine(_dir, "f.ccfg");
        var plan = new FlagmentManager(2_500_000, 1_048_576);
        plan.getFlagmentAt(0)!.addDownloadCount(1_048_576);
        // Fills the third fragment exactly, so the damage that writes 402,849 is one byte over its
        // size.
        plan.getFlagmentAt(2)!.addDownloadCount(402_848);
        Assert.True(plan.SerializeToFile(path, 7));
        // Proves the undamaged file is accepted, so the refusal below is due to the damage alone.
        Assert.True(new FlagmentManager(0, 0).DeserializeFromFile(path, 7)); // whole, it reads

        File.WriteAllBytes(path, Damage[damage](File.ReadAllBytes(path)));
        var read = new FlagmentManager(0, 0);
        Assert.False(read.DeserializeFromFile(path, 7));
        // A refused file must leave nothing half read: a record taken over before the fault was
        // found would show here or be handed out by the next call.
        Assert.Equal((0, 0, 0), (read.getFlagmentCount(), read.getTotalSize(), read.getDownloadedCount()));
        Assert.Null(read.fetchNextFlagment());
    }

    [Fact]
    public void TheSpeedIsSampledAtMostOnceASecond()
    {
        long now = 1;
        var plan = new FlagmentManager(10 << 20, 1 << 20) { Clock = () => now };
        // The first call only sets the baseline. The clock counts 100 ns ticks, 10,000,000 to a
        // second, so the next call comes one tick too early for a new sample.
        Assert.Equal(0, plan.getNetworkSpeed());
        plan.getFlagmentAt(0)!.addDownloadCount(512 << 10);
        now += 9_999_999;
        Assert.Equal(0, plan.getNetworkSpeed());
        now += 10_000_001; // two seconds after the first sample
        // 512 KiB over two seconds gives 256, in KiB per second.
        Assert.Equal(256, plan.getNetworkSpeed());
        plan.getFlagmentAt(1)!.addDownloadCount(1 << 20);
        now += 5_000_000;
        // Only half a second has passed since the last sample, so the added megabyte does not show
        // yet.
        Assert.Equal(256, plan.getNetworkSpeed());
    }
}
