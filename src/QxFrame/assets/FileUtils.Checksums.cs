using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using LuaFramework;

namespace QxFrame;

// CRC-32 and MD5 of files.
public static partial class FileUtils
{
    private const int CrcBlockSize = 65536;

    /// <summary>The zip/zlib CRC-32 of the whole file, read in 64 KiB blocks with shared read access; 0 when it does not exist (and for an empty file).</summary>
    public static uint getCRC([ScriptPath] string path)
    {
        if (!File.Exists(path))
            return 0;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var crc = new CRC();
        byte[] block = ArrayPool<byte>.Shared.Rent(CrcBlockSize);
        try
        {
            long length = fs.Length, total = 0;
            while (total < length)
            {
                int n = fs.Read(block, 0, CrcBlockSize);
                if (n <= 0)
                    break; // the file shrank while it was read
                crc.Update(block, 0, n);
                total += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
        return crc.GetDigest();
    }

    /// <summary><see cref="getCRC"/> as 8 upper-case hexadecimal digits.</summary>
    public static string getCRCString([ScriptPath] string path) => getCRC(path).ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>
    /// The CRC-32 of <paramref name="length"/> bytes from <paramref name="offset"/> (a negative offset counts as 0, a
    /// length past the end is cut to the end); returns the bytes read. 0 with a CRC of 0 for a missing file, a length of
    /// 0 or less and an offset at or past the end. A read error is logged as "FileUtils.TryGetCRC() error : {0}" and
    /// leaves the count reached and a CRC of 0.
    /// </summary>
    public static long TryGetCRC([ScriptPath] string path, out uint crc, long offset, long length)
    {
        crc = 0;
        if (!File.Exists(path))
            return 0;
        long count = 0;
        byte[] block = ArrayPool<byte>.Shared.Rent(CrcBlockSize);
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long fileLength = fs.Length;
            if (length <= 0 || offset >= fileLength)
                return 0;
            offset = Math.Max(0, offset);
            length = Math.Min(length, fileLength - offset);
            fs.Seek(offset, SeekOrigin.Begin);
            var sum = new CRC();
            while (count < length)
            {
                int n = fs.Read(block, 0, (int)Math.Min(CrcBlockSize, length - count));
                if (n <= 0)
                    throw new EndOfStreamException("the file ended after " + (offset + count) + " bytes");
                sum.Update(block, 0, n);
                count += n;
            }
            crc = sum.GetDigest();
            return count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error(true, "FileUtils.TryGetCRC() error : {0}", e);
            return count;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>The MD5 of the whole file as 32 upper-case hexadecimal digits.</summary>
    public static string getMD5([ScriptPath] string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return Convert.ToHexString(MD5.HashData(fs));
    }
}
