using System.Text;
using ICSharpCode.SharpZipLib.Zip;

namespace Engine.Archives;

/// <summary>
/// Reads a zip archive: its entries, their data (decrypted with <see cref="Password"/> when encrypted) and its comment,
/// and extracts it into a folder without ever writing outside that folder.
/// </summary>
/// <remarks>
/// Names without the UTF-8 flag are decoded with <see cref="ZipEntryNames.DefaultCodePage"/> as it stands when the
/// archive is opened. Failures of the archive itself raise <see cref="ArchiveException"/>; file-system failures stay
/// <see cref="IOException"/>s. Not thread-safe.
/// </remarks>
public sealed class ZipReader : IDisposable
{
    private readonly ZipFile _zip;
    private readonly ZipEntryInfo[] _entries;
    private string? _password;

    /// <summary>Reads the archive in <paramref name="stream"/>, which must be readable and seekable.</summary>
    /// <param name="stream">The archive's bytes.</param>
    /// <param name="leaveOpen">Whether <paramref name="stream"/> stays open when the reader is disposed.</param>
    /// <param name="password">Password of encrypted entries; null or empty for none.</param>
    /// <exception cref="ArchiveException">The stream holds no zip archive.</exception>
    public ZipReader(Stream stream, bool leaveOpen = false, string? password = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Encoding encoding = ZipEntryNames.Encoding;
        _zip = ArchiveErrors.Run(() => new ZipFile(stream, leaveOpen, Codec(encoding)));
        _entries = ReadEntries(_zip);
        Password = password;
    }

    private ZipReader(ZipFile zip, string? password)
    {
        _zip = zip;
        _entries = ReadEntries(zip);
        Password = password;
    }

    /// <summary>Opens the archive file at <paramref name="path"/> (shared for reading); disposing closes it.</summary>
    public static ZipReader Open(string path, string? password = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Encoding encoding = ZipEntryNames.Encoding;
        ZipFile zip = ArchiveErrors.Run(() => new ZipFile(path, Codec(encoding)));
        return new ZipReader(zip, password);
    }

    /// <summary>Password of encrypted entries; null or empty for none.</summary>
    public string? Password
    {
        get => _password;
        set
        {
            _password = string.IsNullOrEmpty(value) ? null : value;
            _zip.Password = _password;
        }
    }

    /// <summary>The archive's comment; empty when it has none.</summary>
    public string Comment => _zip.ZipFileComment ?? "";

    /// <summary>Every entry in central-directory order.</summary>
    public IReadOnlyList<ZipEntryInfo> Entries => _entries;

    /// <summary>Sum of the uncompressed sizes of the file entries.</summary>
    public long TotalFileSize => _entries.Where(e => e.IsFile).Sum(e => e.Size);

    /// <summary>The entry of that exact name, or null.</summary>
    public ZipEntryInfo? Find(string name) => _entries.FirstOrDefault(e => e.Name == name);

    /// <summary>A stream of the entry's uncompressed data; dispose it before opening the next.</summary>
    /// <exception cref="ArchiveException">Encrypted and the password is missing or wrong; an unsupported method.</exception>
    public Stream OpenEntry(ZipEntryInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return new EntryReadStream(ArchiveErrors.Run(() => _zip.GetInputStream(entry.Index)));
    }

    /// <summary>
    /// The most bytes <see cref="ExtractAll"/> may write in all, and <see cref="ReadAllBytes"/> may return for one entry;
    /// 0 (at start) for no limit. Sizes the archive declares are checked before anything is written, the data itself
    /// as it is inflated.
    /// </summary>
    public long MaxExtractSize { get; set; }

    /// <summary>The entry's whole uncompressed data.</summary>
    /// <exception cref="ArchiveException">Also when the data exceeds <see cref="MaxExtractSize"/>.</exception>
    public byte[] ReadAllBytes(ZipEntryInfo entry)
    {
        CheckLimit(entry.Size, entry.Name);
        using Stream s = OpenEntry(entry);
        var result = new MemoryStream(entry.Size is > 0 and < int.MaxValue ? (int)entry.Size : 0);
        Copy(s, result, new byte[81920], 0, entry.Name);
        return result.ToArray();
    }

    /// <summary>
    /// Writes every file entry under <paramref name="folder"/> (created when missing), making the folders their names hold.
    /// Entries whose names would land outside the folder, or whose path passes through a link that already exists in
    /// it, are not written: each is named in a warning on the engine log and listed in the result. An existing link at
    /// an entry's own place is replaced by the file, never written through. The first failing entry (a wrong password,
    /// damaged data, a file that cannot be written, going past <see cref="MaxExtractSize"/>) stops the extraction with
    /// its exception; files written before it stay, a file cut short is removed.
    /// </summary>
    public ZipExtractResult ExtractAll(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        CheckLimit(TotalFileSize, "the archive");
        Directory.CreateDirectory(folder);
        string root = Path.GetFullPath(folder);
        var result = new ZipExtractResult();
        var buffer = new byte[81920];
        long written = 0;
        foreach (ZipEntryInfo entry in _entries)
        {
            if (!entry.IsFile && !entry.IsDirectory)
                continue;
            if (!ZipPaths.TryResolve(folder, entry.Name, out string target))
            {
                if (entry.IsFile)
                    Refuse(result, entry, "its name leaves the target folder");
                continue;
            }
            if (PassesThroughLink(root, target, includeLast: entry.IsDirectory))
            {
                Refuse(result, entry, "its path passes through a link in the target folder");
                continue;
            }
            if (entry.IsDirectory)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            if (Path.GetDirectoryName(target) is { Length: > 0 } parent)
                Directory.CreateDirectory(parent);
            if (new FileInfo(target).LinkTarget is not null)
                File.Delete(target);
            using (Stream input = OpenEntry(entry))
            using (var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                try
                {
                    written = Copy(input, output, buffer, written, entry.Name);
                }
                catch
                {
                    output.Dispose();
                    TryDelete(target);
                    throw;
                }
            }
            result.Files.Add(target);
        }
        return result;
    }

    private void CheckLimit(long size, string what)
    {
        if (MaxExtractSize > 0 && size > MaxExtractSize)
            throw new ArchiveException(what + " holds " + size + " bytes, more than the limit of " + MaxExtractSize + ".");
    }

    // Copies while counting against the limit, so data that inflates past what the archive declares is stopped too.
    private long Copy(Stream input, Stream output, byte[] buffer, long counted, string name)
    {
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            counted += n;
            if (MaxExtractSize > 0 && counted > MaxExtractSize)
                throw new ArchiveException("Extracting '" + name + "' goes past the limit of " + MaxExtractSize + " bytes.");
            output.Write(buffer, 0, n);
        }
        return counted;
    }

    private static void Refuse(ZipExtractResult result, ZipEntryInfo entry, string why)
    {
        result.Refused.Add(entry.Name);
        Log.Warning("Zip entry not extracted, " + why + ": " + entry.Name);
    }

    // True when a folder on the way from root to target (and target itself, when asked) is a link: writing there would
    // land wherever the link points.
    private static bool PassesThroughLink(string root, string target, bool includeLast)
    {
        string[] parts = Path.GetRelativePath(root, Path.TrimEndingDirectorySeparator(target))
            .Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string path = root;
        for (int i = 0; i < parts.Length - (includeLast ? 0 : 1); i++)
        {
            path = Path.Combine(path, parts[i]);
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
                return true;
            if (!info.Exists && !Directory.Exists(path))
                return false; // nothing further down exists yet
        }
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose() => _zip.Close();

    private static StringCodec Codec(Encoding encoding) =>
        StringCodec.FromEncoding(encoding).WithZipCryptoEncoding(encoding);

    private static ZipEntryInfo[] ReadEntries(ZipFile zip)
    {
        var list = new ZipEntryInfo[zip.Count];
        for (int i = 0; i < list.Length; i++)
        {
            ZipEntry e = zip[i];
            list[i] = new ZipEntryInfo(i, e.Name, e.IsFile, e.IsDirectory, e.Size, e.CompressedSize, e.DateTime,
                unchecked((uint)e.Crc), e.Comment ?? "", e.IsCrypted);
        }
        return list;
    }
}
