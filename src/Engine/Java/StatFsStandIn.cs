namespace Engine.Java;

/// <summary>
/// A stand-in for Android's file-system statistics class "android.os.StatFs", answering from the device profile's free
/// space (<see cref="SystemInfo.GetFreeSpace"/>) in blocks of <see cref="BlockSize"/> bytes. Not registered by itself:
/// call <see cref="Register"/>.
/// </summary>
public sealed class StatFsStandIn
{
    public const string JavaClassName = "android.os.StatFs";
    public const int BlockSize = 4096;

    private string _path;

    public StatFsStandIn(string path) => _path = path;

    /// <summary>Makes this the class "android.os.StatFs" of the current engine world.</summary>
    public static void Register() => JavaBridge.RegisterClass<StatFsStandIn>(JavaClassName);

    // The members carry the Java method names.
    public void restat(string path) => _path = path;

    public int getBlockSize() => BlockSize;

    public long getBlockSizeLong() => BlockSize;

    public int getAvailableBlocks() => Blocks(Free);

    public long getAvailableBlocksLong() => Free / BlockSize;

    public int getFreeBlocks() => Blocks(Free);

    public long getFreeBlocksLong() => Free / BlockSize;

    public int getBlockCount() => Blocks(Total);

    public long getBlockCountLong() => Total / BlockSize;

    public long getAvailableBytes() => Free / BlockSize * BlockSize;

    public long getFreeBytes() => Free / BlockSize * BlockSize;

    public long getTotalBytes() => Total / BlockSize * BlockSize;

    private long Free => Math.Max(0, SystemInfo.GetFreeSpace(_path));

    private long Total
    {
        get
        {
            long total = 0;
            try
            {
                string full = Path.GetFullPath(_path);
                while (!Directory.Exists(full) && Path.GetDirectoryName(full) is { } up)
                    full = up;
                total = new DriveInfo(full).TotalSize;
            }
            catch (Exception)
            {
                // No volume to ask: the free space is all that is known.
            }
            return Math.Max(total, Free);
        }
    }

    // The int forms of a real StatFs overflow on huge volumes; these saturate instead.
    private static int Blocks(long bytes) => (int)Math.Min(int.MaxValue, bytes / BlockSize);
}
