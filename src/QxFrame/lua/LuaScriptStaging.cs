using QxFrame;

namespace LuaFramework;

/// <summary>
/// The scripts of a content folder: every ".lua" file below its "lua" folder, at any depth, goes into the one bundle
/// "luascript" as the text asset of its file name ("Foo.lua"), protected as the game's build protects scripts. Scripts
/// are found by file name alone, so two of one name are an error.
/// </summary>
public static class LuaScriptStaging
{
    /// <summary>The script folder inside the content folder.</summary>
    public const string ScriptFolder = "lua";

    /// <summary>
    /// The folder to build: <paramref name="source"/> itself when it has no script folder; otherwise a copy under
    /// <paramref name="staging"/> with the scripts moved into the script bundle's folder. Problems go to <paramref name="errors"/>.
    /// </summary>
    /// <param name="source">The content folder.</param>
    /// <param name="staging">An empty folder for the copy.</param>
    /// <param name="errors">Receives the problems; nothing should be built when it is not empty.</param>
    /// <param name="key">The scripts' key; none (the game's setting) protects them with the keyless transform.</param>
    public static string Stage(string source, string staging, List<string> errors, byte[]? key = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(staging);
        ArgumentNullException.ThrowIfNull(errors);
        string scripts = Path.Combine(source, ScriptFolder);
        if (!Directory.Exists(scripts))
            return source;
        var runtime = new ClientRuntimeConfig();
        var build = new ClientEditorConfig();
        string root = Path.GetFullPath(source);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            if (rel.Split(Path.DirectorySeparatorChar)[0] == ScriptFolder)
                continue;
            string target = Path.Combine(staging, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        string bundle = Path.Combine(staging, runtime.LuaScriptAssetBundleName);
        Directory.CreateDirectory(bundle);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(scripts, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(file);
            string rel = Path.GetRelativePath(root, file);
            if (seen.TryGetValue(name, out string? other))
            {
                errors.Add(rel + ": a script named " + name + " is already " + other + "; scripts are found by file name alone.");
                continue;
            }
            seen[name] = rel;
            byte[] bytes = File.ReadAllBytes(file);
            if (build.EncryptLua)
                bytes = QxUtil.Encrypt(bytes, key ?? runtime.LuaScriptKey);
            // "Foo.lua.bytes" is the text asset "Foo.lua".
            File.WriteAllBytes(Path.Combine(bundle, name + ".bytes"), bytes);
        }
        return staging;
    }
}
