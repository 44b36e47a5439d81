namespace Engine.Lua;

/// <summary>
/// Where <c>require</c> and <see cref="LuaState.DoFile"/> get script bytes by name. One loader is installed for the
/// whole process (<see cref="Instance"/>); the framework's loaders derive from this class. This base reads files from
/// its <see cref="SearchFolders"/> ("name.lua", dots of module names taken as folders).
/// </summary>
/// <remarks>Main thread only. Without an installed loader, states search their own <c>package.path</c>.</remarks>
public class LuaFileLoader : IDisposable
{
    private static LuaFileLoader? s_instance;

    /// <summary>Installs this loader as <see cref="Instance"/>.</summary>
    public LuaFileLoader() => s_instance = this;

    /// <summary>The installed loader, or null.</summary>
    public static LuaFileLoader? Instance => s_instance;

    /// <summary>
    /// Whether a script file found on disk may run: asked for every file this base finds, every file <c>require</c>
    /// finds on <c>package.path</c> and every file <see cref="LuaState.DoFile"/> reads without a loader. A refused file
    /// counts as missing. None (the default) lets every file run. Main thread only.
    /// </summary>
    public static Func<string, bool>? FileCheck { get; set; }

    /// <summary>Whether <see cref="FileCheck"/> lets the existing file <paramref name="path"/> run.</summary>
    public static bool MayRun(string path) => FileCheck is not { } check || check(path);

    /// <summary>Whether scripts come from bundles rather than files (a setting the framework's loaders keep).</summary>
    public bool BundleMode { get; set; }

    /// <summary>Folders this base searches, in order.</summary>
    public List<string> SearchFolders { get; } = new();

    /// <summary>Where the script of <paramref name="name"/> is (its path or another non-empty locator), or null when there is none.</summary>
    public virtual string? FindFile(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        string file = name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua";
        if (Path.IsPathRooted(file))
            return File.Exists(file) && MayRun(file) ? file : null;
        foreach (string folder in SearchFolders)
        {
            string path = Path.Combine(folder, file);
            if (File.Exists(path) && MayRun(path))
                return path;
        }
        return null;
    }

    /// <summary>The bytes of the script of <paramref name="name"/>, or null when there is none.</summary>
    public virtual byte[]? ReadFile(string name) => FindFile(name) is { } path ? File.ReadAllBytes(path) : null;

    /// <summary>Uninstalls the loader when it is the installed one.</summary>
    public virtual void Dispose()
    {
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
        GC.SuppressFinalize(this);
    }
}
