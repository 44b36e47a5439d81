using System.Text;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;

namespace Engine.Archives;

/// <summary>
/// Writes a zip archive onto a stream: put an entry, write its bytes, put the next. Entries are deflated at
/// <see cref="Level"/>; with a <see cref="Password"/> they are encrypted the traditional way that every unzip tool reads.
/// </summary>
/// <remarks>
/// Entry names and comments are encoded with <see cref="ZipEntryNames.DefaultCodePage"/> as it stands when the entry is put,
/// and kept exactly as given (no separator or root clean-up). Disposing finishes the archive (central directory and
/// comment) and closes the output unless <see cref="OwnsStream"/> is false. Not thread-safe.
/// </remarks>
public sealed class ZipWriter : Stream
{
    private const int UnixFileMode = 0x81A4;      // regular file, rw-r--r--
    private const int UnixDirectoryMode = 0x41ED; // directory, rwxr-xr-x

    private readonly ArchiveOutputStream _out;
    private readonly EntryTextEncoding _text = new();
    private readonly ZipOutputStream _zip;
    private readonly long _start;
    private int _level;
    private bool _entryOpen;
    private bool _disposed;
    private bool _failed;

    /// <param name="output">Writable; seekable or not.</param>
    /// <param name="level">Deflate level, 0 (no compression) to 9 (smallest).</param>
    /// <param name="ownsStream">Whether disposing the writer closes <paramref name="output"/>.</param>
    public ZipWriter(Stream output, int level = 6, bool ownsStream = true)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite)
            throw new ArgumentException("The output stream must be writable.", nameof(output));
        _out = new ArchiveOutputStream(output) { OwnsOutput = ownsStream };
        _start = output.CanSeek ? output.Position : 0;
        var codec = StringCodec.FromEncoding(_text).WithForcedLegacyEncoding().WithZipCryptoEncoding(_text);
        _zip = new ZipOutputStream(_out, codec) { IsStreamOwner = true, NameTransform = null };
        Level = level;
    }

    /// <summary>Deflate level from 0 to 9; a change applies to the data written after it.</summary>
    public int Level
    {
        get => _level;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 0);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 9);
            _level = value;
            _zip.SetLevel(value);
        }
    }

    /// <summary>Whether disposing the writer closes the output stream; may be changed until then.</summary>
    public bool OwnsStream
    {
        get => _out.OwnsOutput;
        set => _out.OwnsOutput = value;
    }

    /// <summary>Password of the entries put from now on; null or empty writes them unencrypted.</summary>
    public string? Password
    {
        get => _password;
        set
        {
            _password = string.IsNullOrEmpty(value) ? null : value;
            _zip.Password = _password is null ? null : Register(_password, ZipEntryNames.Encoding);
        }
    }

    private string? _password;

    /// <summary>The archive's comment (at most 65535 bytes once encoded), written when the archive is finished.</summary>
    public string Comment
    {
        get => _comment;
        set
        {
            value ??= "";
            string text = Register(value, ZipEntryNames.Encoding);
            Guard(() => _zip.SetComment(text));
            _comment = value;
        }
    }

    private string _comment = "";

    /// <summary>Bytes of archive in the output so far; data still held by the compressor counts once flushed.</summary>
    public long ArchiveLength => _out.CanSeek ? Math.Max(0, _out.Length - _start) : _out.BytesWritten;

    /// <summary>True once the central directory has been written.</summary>
    public bool IsFinished => _zip.IsFinished;

    /// <summary>Starts a file entry (closing the previous one); write its data next.</summary>
    /// <param name="name">Entry name; use '/' between folders.</param>
    /// <param name="time">Modification time, local time (a UTC time is converted); null means now.</param>
    /// <param name="size">The data's length in bytes when known, checked when the entry is closed; -1 when unknown.</param>
    /// <param name="comment">The entry's own comment, or null.</param>
    public void PutEntry(string name, DateTime? time = null, long size = -1, string? comment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Encoding encoding = ZipEntryNames.Encoding;
        var entry = new ZipEntry(Register(name, encoding))
        {
            IsUnicodeText = ZipEntryNames.IsUtf8(encoding),
            DateTime = ToLocal(time ?? DateTime.UtcNow),
            CompressionMethod = CompressionMethod.Deflated,
            // Made on Unix with plain file modes: unzip tools then take the names as they are instead of translating
            // them from a DOS code page.
            HostSystem = (int)HostSystemID.Unix,
            ExternalFileAttributes = UnixFileMode << 16,
        };
        if (size >= 0)
            entry.Size = size;
        if (!string.IsNullOrEmpty(comment))
            entry.Comment = Register(comment, encoding);
        Guard(() => _zip.PutNextEntry(entry));
        _entryOpen = true;
    }

    /// <summary>Adds a folder entry (its name gets a trailing '/'); folders need no entry of their own to hold files.</summary>
    public void PutDirectory(string name, DateTime? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!name.EndsWith('/'))
            name += "/";
        Encoding encoding = ZipEntryNames.Encoding;
        var entry = new ZipEntry(Register(name, encoding))
        {
            IsUnicodeText = ZipEntryNames.IsUtf8(encoding),
            DateTime = ToLocal(time ?? DateTime.UtcNow),
            HostSystem = (int)HostSystemID.Unix,
            ExternalFileAttributes = (UnixDirectoryMode << 16) | 0x10,
        };
        Guard(() => _zip.PutNextEntry(entry));
        Guard(_zip.CloseEntry);
        _entryOpen = false;
    }

    /// <summary>Ends the current entry; checks its declared size. Putting the next entry or finishing does this too.</summary>
    public void CloseEntry()
    {
        if (!_entryOpen)
            return;
        _entryOpen = false;
        Guard(_zip.CloseEntry);
    }

    /// <summary>Writes the central directory and the comment; nothing can be added afterwards. Leaves the output open.</summary>
    public void Finish()
    {
        if (_zip.IsFinished)
            return;
        _entryOpen = false;
        Guard(_zip.Finish);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => !_disposed && !_zip.IsFinished;

    /// <summary>Same as <see cref="ArchiveLength"/>.</summary>
    public override long Length => ArchiveLength;

    public override long Position
    {
        get => ArchiveLength;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Guard(() => _zip.Write(buffer, offset, count));
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        try
        {
            _zip.Write(buffer);
        }
        catch (SharpZipBaseException e)
        {
            _failed = true;
            throw ArchiveErrors.Translate(e);
        }
    }

    public override void Flush() => Guard(_zip.Flush);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (_disposed)
            return;
        _disposed = true;
        if (disposing)
        {
            if (_failed)
            {
                // A broken archive cannot be finished; only let go of the output.
                _out.Dispose();
            }
            else
            {
                try
                {
                    Finish();
                }
                finally
                {
                    if (_failed)
                        _out.Dispose();
                    else
                        _zip.Dispose();
                }
            }
        }
        base.Dispose(disposing);
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (SharpZipBaseException e)
        {
            _failed = true;
            throw ArchiveErrors.Translate(e);
        }
    }

    private string Register(string text, Encoding encoding)
    {
        _text.Register(text, encoding.GetBytes(text));
        return text;
    }

    private static DateTime ToLocal(DateTime time) => time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;
}
