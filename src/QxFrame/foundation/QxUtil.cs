using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Engine.Animation;
using Engine.Java;
using Engine.Lua;
using LuaFramework;

namespace QxFrame;

/// <summary>
/// Small routines for scripts and the script loaders: Base64 texts, byte buffers for Lua, a CRC-32, reading a whole
/// stream, the byte transform of script files, DES and MD5 digests of texts, a run-stable text hash, the support-page
/// address and skeletal completion events. Every routine may be called from any thread, except
/// <see cref="getSupportUrl"/> and the completion subscriptions (main thread).
/// </summary>
public static class QxUtil
{
    /// <summary>The Android class whose static getSupportUrl builds the support page's address.</summary>
    public const string SupportUrlClass = "com/korvath/qxframe/utils/QxFrameUtil";

    private const int ReadBlock = 10240;

    /// <summary>Base64 (standard alphabet, padded) of the text's UTF-8 bytes.</summary>
    public static string ToBase64String(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str));

    /// <summary>The UTF-8 text of the decoded bytes; text that is not Base64 is a <see cref="FormatException"/>.</summary>
    public static string FromBase64String(string str) => Encoding.UTF8.GetString(Convert.FromBase64String(str));

    /// <summary>The file's bytes for Lua; an empty buffer when there is no such file. Other read errors go to the caller.</summary>
    public static LuaByteBuffer LoadFileToLuaString([ScriptPath] string filePath) => new(FileUtils.getDataFromFile(filePath) ?? []);

    /// <summary>A text asset's bytes for Lua, copied; an empty buffer for a missing asset.</summary>
    /// <param name="asset">The bytes of the text asset, or none for a missing one.</param>
    public static LuaByteBuffer ConvertTextAssetToLuaString(byte[]? asset) => new(asset is null ? [] : (byte[])asset.Clone());

    /// <summary>A text asset's bytes for Lua, copied; an empty buffer for a missing or destroyed asset.</summary>
    public static LuaByteBuffer ConvertTextAssetToLuaString(Engine.Content.TextAsset? asset) =>
        ConvertTextAssetToLuaString(Engine.EngineObject.IsAlive(asset) ? asset.Bytes : null);

    /// <summary>The zip/zlib CRC-32 of a text asset's bytes; 0 for a missing or destroyed asset.</summary>
    public static uint getCrcFromTextAsset(Engine.Content.TextAsset? asset) =>
        getCrcFromTextAsset(Engine.EngineObject.IsAlive(asset) ? asset.Bytes : null);

    /// <summary>The zip/zlib CRC-32 of a text asset's bytes; 0 for a missing asset.</summary>
    /// <param name="asset">The bytes of the text asset, or none for a missing one.</param>
    public static uint getCrcFromTextAsset(byte[]? asset) => asset is null ? 0 : CRC.Compute(asset, 0, asset.Length);

    /// <summary>
    /// Everything <paramref name="reader"/> gives until a read returns 0 bytes, read in blocks of 10,240 bytes. A read error
    /// goes to the caller and what was read is dropped.
    /// </summary>
    public static byte[] ReadAllBytes(Stream reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // A buffer per call, so that any number of threads can read at once.
        byte[] block = ArrayPool<byte>.Shared.Rent(ReadBlock);
        try
        {
            using var collected = new MemoryStream();
            int n;
            while ((n = reader.Read(block, 0, ReadBlock)) > 0)
                collected.Write(block, 0, n);
            return collected.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>
    /// With a key: DES-CBC with PKCS#7 padding, the 8-byte key serving as key and initialisation vector; a new array.
    /// Without a key: the position shift of <see cref="Shift"/>, in place; the argument itself comes back. A key of another
    /// length is the platform's <see cref="ArgumentException"/>.
    /// </summary>
    public static byte[] Encrypt(byte[] buffer, byte[]? key)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (key is null)
            return Shift(buffer, +1);
        using DES des = CreateDes(key);
        return des.EncryptCbc(buffer, key, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The inverse of <see cref="Encrypt"/>. With a key, ciphertext whose padding does not check out is a
    /// <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] Decrypt(byte[] buffer, byte[]? key)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (key is null)
            return Shift(buffer, -1);
        using DES des = CreateDes(key);
        return des.DecryptCbc(buffer, key, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The DES ciphertext (<see cref="Encrypt"/> with a key) of the UTF-8 bytes of <paramref name="data"/> under the UTF-8
    /// bytes of <paramref name="key"/>, as upper-case hexadecimal digits.
    /// </summary>
    public static string EncryptDESStr(string data, string key) =>
        Convert.ToHexString(Encrypt(Encoding.UTF8.GetBytes(data), Encoding.UTF8.GetBytes(key)));

    /// <summary>The name scripts know <see cref="EncryptDESStr"/> by: despite it, this encrypts.</summary>
    public static string DecryptDESStr(string data, string key) => EncryptDESStr(data, key);

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 upper-case hexadecimal digits.</summary>
    public static string DecryptMD5Str(string data) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(data)));

    /// <summary>
    /// A 32-bit hash of the text, 0 to 4294967295, the same in every run and on every machine: FNV-1a over its UTF-8 bytes.
    /// </summary>
    public static long toHashCode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        uint hash = 2166136261;
        byte[] bytes = Encoding.UTF8.GetBytes(str);
        foreach (byte b in bytes)
            hash = (hash ^ b) * 16777619;
        return hash;
    }

    /// <summary>
    /// The support page's address from the Android side's getSupportUrl (fid, key, headimgurl, nickname, openid;
    /// <paramref name="constPreStr"/> is not passed), logged and returned. The log line masks the address's query values.
    /// A class or method the bridge cannot find is its <see cref="JavaException"/>. Main thread.
    /// </summary>
    public static string? getSupportUrl(string fid, string key, string headimgurl, string nickname, string openid, string constPreStr)
    {
        using var helper = new JavaClass(SupportUrlClass);
        string? url = helper.CallStatic<string>("getSupportUrl", fid, key, headimgurl, nickname, openid);
        Diagnostic.Log("QxUtil ANDROID getSupportUrl:" + url, true);
        return url;
    }

    public static void AddComplete(SkeletalAnimationState state, TrackEntryDelegate trackEntryDelegate)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Complete += trackEntryDelegate;
    }

    public static void SubComplete(SkeletalAnimationState state, TrackEntryDelegate trackEntryDelegate)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Complete -= trackEntryDelegate;
    }

    /// <summary>
    /// The keyless transform of script files: byte i of n moves by (31 × i + n) mod 256, up to encrypt and down to decrypt.
    /// It only keeps script text from being read at a glance; it protects nothing, since anyone can undo it. Tools that
    /// prepare script files call <see cref="Encrypt"/> without a key to apply the same rule.
    /// </summary>
    private static byte[] Shift(byte[] buffer, int direction)
    {
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
            buffer[i] = (byte)(buffer[i] + direction * (31 * i + n));
        return buffer;
    }

    private static DES CreateDes(byte[] key)
    {
        DES des = DES.Create();
        try
        {
            des.Key = key;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }

}
