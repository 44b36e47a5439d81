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

    /// <summary>The entry's whole uncompressed data.</summary>
    public byte[] ReadAllBytes(ZipEntryInfo entry)
    {
        using Stream s = OpenEntry(entry);
        var result = new MemoryStream(entry.Size is > 0 and < int.MaxValue ? (int)entry.Size : 0);
        s.CopyTo(result);
        return result.ToArray();
    }

    /// <summary>
    /// Writes every file entry under <paramref name="folder"/> (created when missing), making the folders their names hold.
    /// Entries whose names would land outside the folder are not written: each is named in a warning on the engine log
    /// and listed in the result. The first failing entry (a wrong password, damaged data, a file that cannot be written)
    /// stops the extraction with its exception; files written before it stay.
    /// </summary>
    public ZipExtractResult ExtractAll(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var result = new ZipExtractResult();
        var buffer = new byte[81920];
        foreach (ZipEntryInfo entry in _entries)
        {
            if (!entry.IsFile && !entry.IsDirectory)
                continue;
            if (!ZipPaths.TryResolve(folder, entry.Name, out string target))
            {
                if (entry.IsFile)
                {
                    result.Refused.Add(entry.Name);
                    Log.Warning("Zip entry not extracted, its name leaves the target folder: " + entry.Name);
                }
                continue;
            }
            if (entry.IsDirectory)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            if (Path.GetDirectoryName(target) is { Length: > 0 } parent)
                Directory.CreateDirectory(parent);
            using (Stream input = OpenEntry(entry))
            using (var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                int n;
                while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                    output.Write(buffer, 0, n);
            }
            result.Files.Add(target);
        }
        return result;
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
