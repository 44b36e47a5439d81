using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace QxFrame;

/// <summary>
/// A signed list of the files of a hot update: for each file its SHA-256 digest and size, under its name relative to the
/// download root. The list ("update.manifest") is signed with ECDSA P-256 over SHA-256 ("update.manifest.sig", the DER
/// signature that <c>openssl dgst -sha256 -sign</c> writes), and accepted only with the public key of the configuration
/// (<see cref="QxFrameConfig.UpdatePublicKey"/>). A file is then trusted when its digest and size are the list's.
/// </summary>
/// <remarks>
/// <para>The text: a first line "# QxFrame update manifest 1", then one line per file, "sha256-hex size name" (the name is
/// the rest of the line; "/" separates folders; no ".." part, not rooted), separated by "\n".</para>
/// <para>The manifest in force (<see cref="Current"/>) is set on the main thread by whoever checked the update; the patch
/// driver and the fragment download service read it on their workers. An instance never changes.</para>
/// </remarks>
public sealed class UpdateManifest
{
    public const string FileName = "update.manifest";
    public const string SignatureFileName = "update.manifest.sig";
    private const string FirstLine = "# QxFrame update manifest 1";

    private static volatile UpdateManifest? s_current;
    private readonly Dictionary<string, Entry> _entries;

    /// <summary>One listed file.</summary>
    public readonly record struct Entry(string Name, byte[] Sha256, long Size);

    private UpdateManifest(Dictionary<string, Entry> entries, string root)
    {
        _entries = entries;
        Root = root;
    }

    /// <summary>The verified manifest in force, or none: then files are checked by their CRC-32 alone.</summary>
    public static UpdateManifest? Current
    {
        get => s_current;
        set => s_current = value;
    }

    /// <summary>The folder the names count from (full path).</summary>
    public string Root { get; }

    public IReadOnlyDictionary<string, Entry> Entries => _entries;

    #region Reading and checking

    /// <summary>
    /// The manifest of <paramref name="manifest"/> when <paramref name="signature"/> is a valid signature of it by
    /// <paramref name="publicKeyPem"/>, its names counting from <paramref name="root"/>; else none, with the reason.
    /// </summary>
    public static UpdateManifest? Verify(byte[] manifest, byte[] signature, string? publicKeyPem, string root, out string? error)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(signature);
        ArgumentNullException.ThrowIfNull(root);
        error = null;
        if (string.IsNullOrWhiteSpace(publicKeyPem))
        {
            error = "no update key is configured";
            return null;
        }
        try
        {
            using ECDsa key = ImportP256(publicKeyPem);
            if (!key.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
            {
                error = "the signature does not match";
                return null;
            }
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            error = "the key or the signature cannot be read: " + e.Message;
            return null;
        }
        return Parse(manifest, root, out error);
    }

    /// <summary>
    /// Reads and verifies the manifest and its signature beside it in <paramref name="folder"/> with the configured key;
    /// names count from <paramref name="root"/>. None (logged) when either file is missing or the check fails.
    /// </summary>
    public static UpdateManifest? Load(string folder, string root)
    {
        try
        {
            byte[] manifest = File.ReadAllBytes(Path.Combine(folder, FileName));
            byte[] signature = File.ReadAllBytes(Path.Combine(folder, SignatureFileName));
            UpdateManifest? m = Verify(manifest, signature, QxFrameConfig.Instance.UpdatePublicKey(), root, out string? error);
            if (m is null)
                Diagnostic.Error("[UpdateManifest] refused " + folder + ": " + error, true);
            return m;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[UpdateManifest] cannot read " + folder + ": " + e.Message, true);
            return null;
        }
    }

    /// <summary>Whether <paramref name="fullPath"/> lies under <see cref="Root"/> and is listed.</summary>
    public bool Describes(string fullPath) => LocalPaths.RelativeTo(fullPath, Root) is { } name && _entries.ContainsKey(name);

    /// <summary>
    /// Whether the bytes of <paramref name="file"/> are those listed for <paramref name="fullPath"/> (which may differ, as a
    /// temporary file does from the place it goes to); false when it is not listed or cannot be read.
    /// </summary>
    public bool VerifyFile(string fullPath, string file) =>
        LocalPaths.RelativeTo(fullPath, Root) is { } name && VerifyEntry(name, file);

    /// <summary>Whether the bytes of <paramref name="file"/> are those listed under <paramref name="name"/>.</summary>
    public bool VerifyEntry(string name, string file)
    {
        if (!_entries.TryGetValue(name, out Entry entry))
            return false;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (fs.Length != entry.Size)
                return false;
            return CryptographicOperations.FixedTimeEquals(SHA256.HashData(fs), entry.Sha256);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[UpdateManifest] cannot read " + file + ": " + e.Message, true);
            return false;
        }
    }

    private static UpdateManifest? Parse(byte[] manifest, string root, out string? error)
    {
        error = null;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(manifest);
        }
        catch (DecoderFallbackException)
        {
            error = "the manifest is not UTF-8";
            return null;
        }
        string[] lines = text.Split('\n');
        if (lines[0] != FirstLine)
        {
            error = "not an update manifest";
            return null;
        }
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0)
                continue;
            string[] parts = line.Split(' ', 3);
            if (parts.Length < 3 || parts[0].Length != 64 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long size)
                || !IsName(parts[2]) || entries.ContainsKey(parts[2]))
            {
                error = "line " + (i + 1) + " is malformed";
                return null;
            }
            byte[] digest;
            try
            {
                digest = Convert.FromHexString(parts[0]);
            }
            catch (FormatException)
            {
                error = "line " + (i + 1) + " is malformed";
                return null;
            }
            entries.Add(parts[2], new Entry(parts[2], digest, size));
        }
        return new UpdateManifest(entries, Path.GetFullPath(root));
    }

    private static bool IsName(string name) =>
        name.Length > 0 && !name.StartsWith('/') && !name.Contains('\\') && !name.Contains('\0')
        && name.Split('/').All(p => p.Length > 0 && p != "." && p != "..");

    private static ECDsa ImportP256(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new CryptographicException("the key is not a P-256 key");
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    #endregion

    #region Making

    /// <summary>
    /// The manifest text of every file under <paramref name="folder"/> (sub-folders included, the manifest and its
    /// signature left out), names relative to the folder, in ordinal order.
    /// </summary>
    public static byte[] Build(string folder)
    {
        string root = Path.GetFullPath(folder);
        var sb = new StringBuilder(FirstLine).Append('\n');
        IEnumerable<string> files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(n => n != FileName && n != SignatureFileName)
            .Order(StringComparer.Ordinal);
        foreach (string name in files)
        {
            if (!IsName(name) || name.Contains('\n'))
                throw new ArgumentException("The file name '" + name + "' cannot be listed.", nameof(folder));
            using var fs = new FileStream(Path.Combine(root, name), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            sb.Append(Convert.ToHexStringLower(SHA256.HashData(fs))).Append(' ')
                .Append(fs.Length.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(name).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The DER signature of <paramref name="manifest"/> by the P-256 private key <paramref name="privateKeyPem"/>.</summary>
    /// <exception cref="CryptographicException">The key is not a P-256 private key.</exception>
    public static byte[] Sign(byte[] manifest, string privateKeyPem)
    {
        using ECDsa key = ImportP256(privateKeyPem);
        return key.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    /// <summary>Writes the manifest of <paramref name="folder"/> and its signature into it; returns the manifest's path.</summary>
    public static string WriteSigned(string folder, string privateKeyPem)
    {
        byte[] manifest = Build(folder);
        byte[] signature = Sign(manifest, privateKeyPem);
        string path = Path.Combine(folder, FileName);
        File.WriteAllBytes(path, manifest);
        File.WriteAllBytes(Path.Combine(folder, SignatureFileName), signature);
        return path;
    }

    #endregion
}
