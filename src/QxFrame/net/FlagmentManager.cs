using System.Diagnostics;
using System.Globalization;

namespace QxFrame;

/// <summary>
/// The fragment plan of one download: fragments handed to download threads, progress summed over them, the speed, and
/// the state file (".ccfg") that lets an interrupted download resume.
/// </summary>
/// <remarks>
/// <para>The state file is little-endian 32-bit integers: version 2, the download's guid, the fragment count N, then per
/// fragment its index, size, first and last offset and bytes written (12 + 20 × N bytes). It is written beside its place
/// and renamed over it, so a crash during the write leaves the previous state whole.</para>
/// <para>Download threads call <see cref="fetchNextFlagment"/>, <see cref="releaseFlagment"/> and the fragments' counts; the
/// main thread writes the state file and reads the sums. The hand-out is locked; sums are read without the lock, so a
/// state file may lag the data a little, which only makes a resumed download fetch those bytes again.</para>
/// </remarks>
public class FlagmentManager
{
    private const int StateVersion = 2;
    private const long TicksPerSecond = 10_000_000;

    private readonly List<DownFlagment> flagments = new();
    private volatile bool exit;
    private int lastDownloadedCount;
    private long lastSampleTicks;
    private int lastSpeed;

    /// <summary>Builds the plan for a file of <paramref name="fileSize"/> bytes; 0 or less gives an empty plan (to read a state file into).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A positive file size with a fragment size of 0 or less.</exception>
    public FlagmentManager(int fileSize, int flagmentSize)
    {
        if (fileSize <= 0)
            return;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(flagmentSize);
        int count = (int)(((long)fileSize + flagmentSize - 1) / flagmentSize);
        int start = 0;
        for (int i = 0; i < count; i++)
        {
            int size = i < count - 1 ? flagmentSize : fileSize - i * flagmentSize;
            flagments.Add(new DownFlagment(i, size, start, start + size - 1, 0));
            start += size;
        }
    }

    /// <summary>
    /// Held by a download thread while it writes the data file. The file's own lock in the kernel keeps the waiting
    /// writers spinning on the CPU; this one lets them sleep.
    /// </summary>
    internal Lock WriteGate { get; } = new();

    /// <summary>Set by <see cref="close"/>: every download thread stops at its next check.</summary>
    public bool Exit => exit;

    /// <summary>The clock of the speed samples, in 100 ns ticks; monotonic. Tests drive it.</summary>
    internal Func<long> Clock { get; set; } = static () => (long)(Stopwatch.GetTimestamp() * ((double)TicksPerSecond / Stopwatch.Frequency));

    /// <summary>
    /// The fragment size for a file of <paramref name="totalSize"/> bytes: 8 MiB above 100 MiB, 4 MiB above 40 MiB, 2 MiB
    /// above 10 MiB, 1 MiB above 4 MiB, the whole file below 512 KiB, else 512 KiB.
    /// </summary>
    public static int GetFlagmentSize(int totalSize) => totalSize switch
    {
        > 104_857_600 => 8_388_608,
        > 41_943_040 => 4_194_304,
        > 10_485_760 => 2_097_152,
        > 4_194_304 => 1_048_576,
        < 524_288 => totalSize,
        _ => 524_288,
    };

    public int getFlagmentCount()
    {
        lock (flagments)
            return flagments.Count;
    }

    /// <summary>The fragment at <paramref name="index"/>, or none outside 0..count-1.</summary>
    public DownFlagment? getFlagmentAt(int index)
    {
        lock (flagments)
            return index >= 0 && index < flagments.Count ? flagments[index] : null;
    }

    /// <summary>
    /// The first fragment in index order that nobody holds and that is not complete, now held; none once
    /// <see cref="Exit"/> is set or nothing is left.
    /// </summary>
    public DownFlagment? fetchNextFlagment()
    {
        if (exit)
            return null;
        lock (flagments)
        {
            foreach (DownFlagment f in flagments)
            {
                if (exit)
                    return null;
                if (!f.Downloading && f.getDownloadCount() != f.mFlagmentSizeTotal)
                {
                    f.Downloading = true;
                    return f;
                }
            }
        }
        return null;
    }

    /// <summary>Lets go of a held fragment; none is ignored.</summary>
    public void releaseFlagment(DownFlagment? flagment)
    {
        if (flagment is null)
            return;
        lock (flagments)
            flagment.Downloading = false;
    }

    public int getDownloadingFlagmentCount()
    {
        lock (flagments)
            return flagments.Count(f => f.Downloading);
    }

    /// <summary>Bytes written over all fragments (a hint while threads write).</summary>
    public int getDownloadedCount()
    {
        long sum = 0;
        foreach (DownFlagment f in Snapshot())
            sum += f.getDownloadCount();
        return (int)sum;
    }

    public int getTotalSize()
    {
        long sum = 0;
        foreach (DownFlagment f in Snapshot())
            sum += f.mFlagmentSizeTotal;
        return (int)sum;
    }

    /// <summary>
    /// KiB per second since the last sample, taken at most once a second; 0 at the first call, which takes the first
    /// sample, and the last speed until a second has passed.
    /// </summary>
    public int getNetworkSpeed()
    {
        long now = Clock();
        int downloaded = getDownloadedCount();
        if (lastSampleTicks == 0)
        {
            lastDownloadedCount = downloaded;
            lastSampleTicks = now;
            return 0;
        }
        long elapsed = now - lastSampleTicks;
        if (elapsed <= TicksPerSecond - 1)
            return lastSpeed;
        float seconds = elapsed / (float)TicksPerSecond;
        lastSpeed = (int)((downloaded - lastDownloadedCount) / 1024 / seconds);
        lastDownloadedCount = downloaded;
        lastSampleTicks = now;
        return lastSpeed;
    }

    /// <summary>
    /// The CRC-32 of the whole file, combined from the fragments' running sums; none when a fragment is not complete
    /// or was not summed as it was written (the file must then be read).
    /// </summary>
    internal uint? CompleteCrc()
    {
        uint crc = 0;
        foreach (DownFlagment f in Snapshot())
        {
            if (f.CompleteCrc is not { } piece)
                return null;
            crc = CRC.Combine(crc, piece, f.mFlagmentSizeTotal);
        }
        return crc;
    }

    /// <summary>Sets <see cref="Exit"/>.</summary>
    public void close() => exit = true;

    /// <summary>
    /// Writes the state file with <paramref name="guid"/>: beside <paramref name="path"/>, then renamed over it. False after
    /// a failure, which is logged.
    /// </summary>
    public bool SerializeToFile(string path, int guid)
    {
        string temporary = path + ".tmp";
        try
        {
            DownFlagment[] plan = Snapshot();
            using (var fs = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(fs))
            {
                writer.Write(StateVersion);
                writer.Write(guid);
                writer.Write(plan.Length);
                foreach (DownFlagment f in plan)
                {
                    writer.Write(f.mFlagmentIndex);
                    writer.Write(f.mFlagmentSizeTotal);
                    writer.Write(f.mStartRange);
                    writer.Write(f.mEndRange);
                    writer.Write(f.getDownloadCount());
                }
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Diagnostic.Log("[ERROR]SerializeToFile path:" + path + " exception:" + e, true);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    /// <summary>
    /// Reads the state file into this (empty) plan. False, with the plan left empty, when the file holds another guid, is
    /// short or unreadable, or describes fragments that do not tile the file from offset 0 (each failure is logged).
    /// </summary>
    public bool DeserializeFromFile(string path, int guid)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(fs);
            reader.ReadInt32(); // the version: one layout so far
            int saved = reader.ReadInt32();
            if (saved != guid)
            {
                Diagnostic.Log("[ERROR]DeserializeFromFile saved_guid:" + saved + " guid:" + guid, true);
                return false;
            }
            int count = reader.ReadInt32();
            if (count < 0 || fs.Length != 12 + 20L * count)
                throw new InvalidDataException("the file holds " + fs.Length + " bytes for " + count + " fragments");
            var read = new List<DownFlagment>(count);
            long next = 0;
            for (int i = 0; i < count; i++)
            {
                int index = reader.ReadInt32(), size = reader.ReadInt32(), start = reader.ReadInt32(), end = reader.ReadInt32(),
                    downloaded = reader.ReadInt32();
                // The downloader writes at start + downloaded: a plan that does not tile the file would write elsewhere.
                if (index != i || size <= 0 || start != next || end != (long)start + size - 1 || downloaded < 0 || downloaded > size)
                    throw new InvalidDataException("fragment " + i + " is not a part of the file");
                read.Add(new DownFlagment(index, size, start, end, downloaded));
                next = (long)end + 1;
            }
            lock (flagments)
            {
                flagments.Clear();
                flagments.AddRange(read);
            }
            int total = getTotalSize();
            int percent = total > 0 ? (int)(getDownloadedCount() * 100.0f / total) : 0;
            Diagnostic.Log("DeserializeFromFile DownloadCount:" + getDownloadedCount().ToString(CultureInfo.InvariantCulture) + " (" + percent + "%)", true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Diagnostic.Log("[ERROR]DeserializeFromFile path:" + path + " exception:" + e.Message, true);
            return false;
        }
    }

    private DownFlagment[] Snapshot()
    {
        lock (flagments)
            return flagments.ToArray();
    }
}
