using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Archives;
using LuaFramework;

namespace QxFrame;

// JSON documents from files and the web, with a cache of downloaded ones.
public static partial class FileUtils
{
    /// <summary>The file's text parsed as JSON; none for the literal null. Read and parse errors propagate.</summary>
    public static JsonNode? GetJsonFromFile([ScriptPath] string filePath) => JsonNode.Parse(File.ReadAllText(filePath));

    /// <summary>
    /// GETs the text at <paramref name="filePath"/> (2 retries, 12 seconds) and hands it to <paramref name="callback"/>
    /// parsed, or none after a request error. A text that does not parse is logged by the request's callback guard and
    /// <paramref name="callback"/> is not called.
    /// </summary>
    public static void GetJsonFromWebRequest(string filePath, Action<JsonNode?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        HttpRequestService.HttpGetRequest(filePath, text => callback(JsonNode.Parse(text)), 2, _ => callback(null), null, 12);
    }

    /// <summary>
    /// Reads the document from the cache file of <paramref name="url"/> (<paramref name="cachePath"/> followed by the
    /// URL's hex SHA-256) when there is one, otherwise downloads it into that file first. A cache file that does not parse
    /// is deleted and the document downloaded again. <paramref name="callback"/> runs on the main thread with the
    /// document, or none.
    /// </summary>
    public static void loadJsonFromHttpOrCache(string? url, [ScriptPath] string cachePath, Action<JsonNode?> callback, bool isZip)
    {
        ArgumentNullException.ThrowIfNull(cachePath);
        ArgumentNullException.ThrowIfNull(callback);
        string savePath = string.IsNullOrEmpty(url) ? cachePath : cachePath + CacheName(url);
        if (File.Exists(savePath) && !string.IsNullOrEmpty(url))
            LoadJsonOffMainThread(savePath, callback, () => loadJsonFromHttpAnsyn(url, cachePath, savePath, callback, isZip));
        else if (File.Exists(savePath))
            LoadJsonFromFileAnsyn(savePath, callback);
        else
            loadJsonFromHttpAnsyn(url ?? "", cachePath, savePath, callback, isZip);
    }

    /// <summary>The cache file name part of a URL: its SHA-256 in lower-case hex, the same in every run.</summary>
    internal static string CacheName(string url) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    /// <summary>Parses the file on a worker thread, then calls <paramref name="callback"/> on the main thread with the document, or none after an error (logged).</summary>
    public static void LoadJsonFromFileAnsyn([ScriptPath] string filePath, Action<JsonNode?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        LoadJsonOffMainThread(filePath, callback, null);
    }

    // With onBroken, a file that does not parse is a broken cache: it is deleted and onBroken runs instead of the callback.
    private static void LoadJsonOffMainThread(string filePath, Action<JsonNode?> callback, Action? onBroken)
    {
        var worker = new ProxyThread();
        worker.runAction = () =>
        {
            long start = TimeHelper.Now();
            JsonNode? document = null;
            bool broken = false;
            try
            {
                document = GetJsonFromFile(filePath);
                Diagnostic.ColorLog("LoadJsonFromFileAnsyn :" + filePath + " cost:" + (TimeHelper.Now() - start), LogColor.Fuchsia, false);
            }
            catch (Exception e)
            {
                Diagnostic.Error("LoadJsonFromFileAnsyn GetJsonFromFile:" + e.Message + " filePath:" + filePath, true);
                broken = onBroken is not null && e is JsonException;
                if (broken)
                    TryDelete(filePath);
            }
            PostToMainThread(broken ? onBroken! : () => callback(document));
        };
        worker.start();
    }

    /// <summary>
    /// Downloads <paramref name="url"/>'s bytes (2 retries, 12 seconds), writes them to <paramref name="savePath"/> on a
    /// worker thread (with <paramref name="isZip"/>: extracts the archive, whose root entry is named like
    /// <paramref name="cachePath"/>'s file, and moves that entry there), parses the file and calls
    /// <paramref name="callback"/> on the main thread with the document, or none after an error. An exception of the
    /// callback is caught and logged as "loadJsonFromHttpAnsyn callback:".
    /// </summary>
    public static void loadJsonFromHttpAnsyn(string url, [ScriptPath] string cachePath, [ScriptPath] string savePath, Action<JsonNode?> callback, bool isZip)
    {
        ArgumentNullException.ThrowIfNull(callback);
        HttpRequestService.HttpGetRequestBytes(url, bytes =>
        {
            var worker = new ProxyThread();
            worker.runAction = () =>
            {
                JsonNode? document = SaveAndParse(url, cachePath, savePath, bytes, isZip);
                PostToMainThread(() => CallJsonCallback(callback, document, url));
            };
            worker.start();
        }, 2, error =>
        {
            Diagnostic.Log("RemoteAsset_notifyError content:" + error + " url:" + url, false);
            PostToMainThread(() => CallJsonCallback(callback, null, url));
        }, null, 12);
    }

    // Worker side of a download: the file is made whole beside its place and renamed into it.
    private static JsonNode? SaveAndParse(string url, string cachePath, string savePath, byte[] bytes, bool isZip)
    {
        long t0 = TimeHelper.ClientNowSeconds();
        string? extractFolder = null;
        try
        {
            if (isZip)
            {
                string folder = Path.GetDirectoryName(Path.GetFullPath(savePath))!;
                Directory.CreateDirectory(folder);
                // Each download extracts into a folder of its own, so two downloads never write the same file.
                extractFolder = Path.Combine(folder, ".extract-" + Guid.NewGuid().ToString("N"));
                using (var zip = new ZipReader(new MemoryStream(bytes)))
                    zip.ExtractAll(extractFolder);
                File.Move(Path.Combine(extractFolder, Path.GetFileName(cachePath)), savePath, overwrite: true);
            }
            else if (!string.IsNullOrEmpty(savePath) && !SaveFile(savePath, bytes))
            {
                return null;
            }
            long t1 = TimeHelper.ClientNowSeconds();
            JsonNode? document = GetJsonFromFile(savePath);
            long t2 = TimeHelper.ClientNowSeconds();
            Diagnostic.Log("loadJsonFromHttpAnsyn ExtractZip:" + (t1 - t0) + " loadJson:" + (t2 - t1), false);
            return document;
        }
        catch (Exception e)
        {
            Diagnostic.Error("loadJsonFromHttpAnsyn GetJsonFromFile:" + e.Message + " url:" + url, true);
            if (e is JsonException)
                TryDelete(savePath); // never leave a cache file that cannot be read
            return null;
        }
        finally
        {
            if (extractFolder is not null && Directory.Exists(extractFolder))
            {
                try
                {
                    Directory.Delete(extractFolder, recursive: true);
                }
                catch (IOException)
                {
                    // A leftover temporary folder is harmless.
                }
            }
        }
    }

    private static void CallJsonCallback(Action<JsonNode?> callback, JsonNode? document, string url)
    {
        try
        {
            callback(document);
        }
        catch (Exception e)
        {
            Diagnostic.Error("loadJsonFromHttpAnsyn callback:" + e.Message + " url:" + url, true);
            Engine.Lua.LuaException.LuaExceptionCallback?.Invoke("loadJsonFromHttpAnsyn: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("FileUtils: " + path + " could not be deleted: " + e.Message, true);
        }
    }

    // Worker results reach the main thread only through the system manager's queue.
    private static void PostToMainThread(Action action)
    {
        if (SystemManager.getInstance() is { } manager)
            manager.AddTaskInMainThread(action);
        else
            Diagnostic.Error("FileUtils: no system manager to deliver a result on the main thread; it is dropped", true);
    }
}
