/*
 * Checks the limits set on scripts: which reachable members touch files or processes, which paths
 * are accepted, and that a restarted state gains no rights. The first test walks the exported
 * types that scripts can reach and inspects the IL of their members. Reaches decodes the
 * instructions, Resolve turns call tokens into methods, and Touches decides whether a callee
 * counts. A member that leads to such a call fails the test unless one of its parameters carries
 * ScriptPathAttribute or its name is listed in s_reviewed.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Engine.Lua;
using LuaFramework;

namespace QxFrame.Tests;

public class ScriptAccessTest : LuaTest
{
    // Members scripts reach whose code reaches files, processes or the environment, each looked at: what they touch
    // is the game's own (folders, resources, caches, disk sizes, the system font) or checked (links open only http,
    // https and mailto addresses with the desktop's handler).
    private static readonly HashSet<string> s_reviewed = new(StringComparer.Ordinal)
    {
        "LuaFramework.LuaBehaviourClassTool.AddLuaBehaviourUIPanel", "LuaFramework.LuaBehaviourClassTool.SuperLuaBehaviour",
        "LuaFramework.LuaBehaviourClassTool.ExitLuaBehaviour", "LuaFramework.LuaBehaviourClassTool.LuaFileIsExit", // whether a script exists
        "LuaFramework.ULuaManager.RequireClass", "LuaFramework.ULuaManager.LoadLuaBehaviourClass", // make the state on first use
        "QxCommon.PhotoManageProxy.startGetPhotoFromAndroid", "QxFrame.AssetBundleManager.Initialize",
        "QxFrame.AssetBundleManager.LoadManifestExternal", "QxFrame.AssetBundleManager.get_EXTERNAL_FOLDER",
        "QxFrame.AssetBundleManager.GetAssetBundleUrl", "QxFrame.ResourceUtil.VerifyAssetBundleCRC",
        "QxFrame.DownloadService.GetDownloader", "QxFrame.DownloadService.CheckCachedImages", // confined to the storage
        "QxFrame.ImageDownloader.LoadFromCacheOrDownloadToBehaviour", "QxFrame.ImageDownloader.PreDownloadFromHttp",
        "QxFrame.ImageDownloader.CheckInCache", "QxFrame.ImageDownloader.CheckCachedImages", "QxFrame.ImageDownloader..ctor",
        "QxFrame.Item.NetImageView.Load", "QxFrame.FileUtils.GetAvailableSpace",
        "QxFrame.GameEnvironment.get_StoragePath", "QxFrame.GameEnvironment.get_AssetRootPath",
        "QxFrame.GameEnvironment.get_AssetConfigPath", "QxFrame.GameEnvironment.get_AssemblyFolder",
        "QxFrame.GameEnvironment.get_AssemblyPath", "QxFrame.GameEnvironment.GetPathFromExternalOrInternal",
        "QxPlugins.VersionInfo.get_DownloadedResourceFilePath",
        "QxFrame.Item.HyperText.OnPointerUp", "Engine.Application.OpenUrl",
        "Engine.Application.get_PersistentDataPath", "Engine.Application.get_SettingsPath",
        "Engine.Content.Resources.Load", "Engine.Content.Resources.LoadAsync", "Engine.DeviceProfile..ctor",
        "Engine.Java.StatFsStandIn.getAvailableBlocks", "Engine.Java.StatFsStandIn.getAvailableBlocksLong",
        "Engine.Java.StatFsStandIn.getFreeBlocks", "Engine.Java.StatFsStandIn.getFreeBlocksLong",
        "Engine.Java.StatFsStandIn.getBlockCount", "Engine.Java.StatFsStandIn.getBlockCountLong",
        "Engine.Java.StatFsStandIn.getAvailableBytes", "Engine.Java.StatFsStandIn.getFreeBytes",
        "Engine.Java.StatFsStandIn.getTotalBytes", "Engine.SystemInfo.GetFreeSpace", "Engine.UI.Font.get_Default",
        "QxFrame.MemoryManager.GetTotalMemory", "QxFrame.MemoryManager.GetAvailMemory", // read the system's own /proc/meminfo
    };

    [Fact]
    public void EveryMemberScriptsReachThatTouchesFilesOrProcessesConfinesItsPathsOrWasReviewed()
    {
        ScriptAccess access = ScriptAccess.Current;
        var found = new List<string>();
        // Each assembly is found through one of its types; only types exported from these three
        // are scanned.
        Assembly[] assemblies = [typeof(FileUtils).Assembly, typeof(SceneObject).Assembly, typeof(Client.Program).Assembly];
        foreach (Type type in assemblies.SelectMany(a => a.GetExportedTypes()).Where(access.IsReachable))
        {
            // DeclaredOnly reports a member under the type that declares it, so the names match
            // the entries in s_reviewed and inherited members are not repeated for each subclass.
            foreach (MemberInfo member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (!access.IsReachable(member))
                    continue;
                // The order of the arms matters: a method with a marked path parameter must be
                // caught before the general method arm. A property contributes its public getter,
                // and its setter only if scripts may set it. Fields, events and nested types have
                // no code to scan.
                IEnumerable<MethodBase> code = member switch
                {
                    MethodBase m when m.GetParameters().Any(p => p.IsDefined(typeof(ScriptPathAttribute))) => [],
                    MethodBase m => [m],
                    PropertyInfo p => p.GetAccessors().Where(a => a == p.GetGetMethod() || ScriptAccess.IsSettable(p)),
                    _ => [],
                };
                foreach (MethodBase m in code)
                {
                    // Overloads share one name, so one reviewed entry covers them all. A
                    // constructor's own name is ".ctor", which gives the two dots in
                    // "QxFrame.ImageDownloader..ctor".
                    string name = type.FullName + "." + m.Name;
                    // Depth 2 reads the member's body, the bodies of project methods it calls and
                    // those of their callees. The visited set is new for each member, because a
                    // method seen from one member must still be reported for another.
                    if (!s_reviewed.Contains(name) && Reaches(m, 2, new HashSet<MethodBase>()) is { } what)
                        found.Add(name + " → " + what);
                }
            }
        }
        Assert.Empty(found);
    }

    [Fact]
    public void PathsScriptsHandInStayInTheDataFolders()
    {
        ScriptAccess access = ScriptAccess.Current;
        string persistent = Path.GetFullPath(Application.PersistentDataPath);
        Directory.CreateDirectory(persistent);
        string outside = Path.Combine(DataRoot, "outside");
        Directory.CreateDirectory(outside);
        // This link lies inside the data folder but leads out of it, so "out" and "out/x" are
        // refused only if Confine follows links and does not just compare text.
        Directory.CreateSymbolicLink(Path.Combine(persistent, "out"), outside);

        // Relative paths are resolved against the persistent folder, absolute ones are accepted
        // when they lie inside a data folder, and a trailing slash is kept.
        Assert.Equal(Path.Combine(persistent, "a", "b.txt"), access.Confine("a/b.txt"));
        Assert.Equal(Path.Combine(persistent, "save.json"), access.Confine(persistent + "/save.json"));
        Assert.Equal(Path.Combine(persistent, "cache") + "/", access.Confine("cache/"));
        Assert.StartsWith(Path.GetFullPath(Application.TemporaryCachePath), access.Confine(Application.TemporaryCachePath + "/x"));
        Assert.StartsWith(Path.GetFullPath(LuaFrameworkConfig.DataPath), access.Confine(LuaFrameworkConfig.DataPath + "lua/x.lua"));
        // "a/../../x" enters a, then climbs twice and ends beside the data folder. The persistent
        // folder itself is refused too: a path must name something inside it.
        foreach (string refused in new[] { "", "../x", "a/../../x", "/etc/hostname", outside + "/x", "out/x", "out", persistent, "a\0b" })
            Assert.Contains("only inside the game's data folders", Assert.Throws<LuaException>(() => access.Confine(refused)).Message);
    }

    [Fact]
    public void WhatAStateMayDoIsFixedAtTheFirstStateAndARestartedVmKeepsIt()
    {
        LuaState first = StartLua();
        Assert.Equal(LuaLibraries.Scripts, first.Libraries);
        Assert.Equal(1L << 30, first.MemoryLimit);
        Assert.Equal(TimeSpan.FromSeconds(5), first.CallTimeLimit);
        // The configuration is widened after the first state exists. The second state must ignore
        // both changes: io stays nil and System.IO.File stays out of reach.
        QxLuaConfig.Instance.RuntimeConfig.Libraries = LuaLibraries.All;
        QxLuaConfig.Instance.RuntimeConfig.ReflectionNamespaces.Add("System");
        ULuaManager.instance.Close();
        LuaState again = StartLua();
        // Guards the checks below, which would prove nothing if Close had left the first state in
        // place.
        Assert.NotSame(first, again);
        Assert.Equal(LuaLibraries.Scripts, again.Libraries);
        Assert.Null(again.DoString("return io")[0]);
        Assert.Null(again.DoString("return ReflectionRegister.qxlua_gettype('System.IO.File')")[0]);
    }

    // What the code of `m` calls that reaches files, processes, sockets, the environment or assemblies, following calls
    // into the project's own code `depth` deep (the log's own files aside).
    private static string? Reaches(MethodBase m, int depth, HashSet<MethodBase> seen)
    {
        // A method already visited in this search is not read again, which also ends the recursion
        // between methods that call each other.
        if (!seen.Add(m))
            return null;
        byte[]? il;
        try
        {
            il = m.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return null;
        }
        // Abstract and external methods have no IL body, so there is nothing to follow.
        if (il is null)
            return null;
        for (int i = 0; i < il.Length;)
        {
            // Two-byte opcodes start with 0xFE and are looked up as a signed short, the form
            // OpCode.Value has: ldftn, bytes FE 06, becomes 0xFE06, or -506. Others are their
            // single byte, such as 0x28 for call.
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            // Without a known opcode the operand's length is unknown too, so the scan cannot find
            // the next instruction and ends.
            if (!s_opcodes.TryGetValue(value, out OpCode op))
                return null;
            i += op.Size;
            // These four carry a four-byte method token at i, which now points past the opcode.
            // Ldftn is included because delegates are made with it, so lambda bodies are followed
            // as well.
            if (op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj || op == OpCodes.Ldftn)
            {
                MethodBase? callee = Resolve(m, BitConverter.ToInt32(il, i));
                if (callee is not null)
                {
                    if (Touches(callee))
                        return callee.DeclaringType!.Name + "." + callee.Name;
                    // At depth 0 direct calls are still tested by Touches above, but no further
                    // body is opened. A hit deeper down is prefixed on the way back, so the
                    // message shows the whole call chain.
                    if (depth > 0 && callee.DeclaringType is { } t && IsProjects(t) && t.Name is not ("Diagnostic" or "Log")
                        && Reaches(callee, depth - 1, seen) is { } deeper)
                        return t.Name + "." + callee.Name + " → " + deeper;
                }
            }
            // Steps over the operand; a wrong size would make the loop read operand bytes as
            // opcodes. A switch holds a four-byte count and then four bytes per target, so three
            // targets take 16 bytes. Tokens and the remaining kinds take four.
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return null;
    }

    private static readonly Dictionary<short, OpCode> s_opcodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Marks the assemblies whose methods Reaches opens; calls to other code are judged by name
    /// alone in Touches.
    /// </summary>
    private static bool IsProjects(Type t) => t.Assembly == typeof(FileUtils).Assembly || t.Assembly == typeof(SceneObject).Assembly;

    private static MethodBase? Resolve(MethodBase m, int token)
    {
        try
        {
            // Inside generic code a token may refer to type parameters, so the arguments of the
            // declaring type and of the method are passed along to resolve it.
            return m.Module.ResolveMethod(token, m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : null,
                m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            // The caller skips a call whose token cannot be resolved and goes on with the next
            // instruction.
            return null;
        }
    }

    private static bool Touches(MethodBase callee)
    {
        string type = callee.DeclaringType?.FullName ?? "";
        // Prefixes cover families: "System.IO.File" also matches FileInfo and FileStream. Stream
        // readers and writers count only when constructed from a string, which is a path; wrapping
        // an open stream does not count. Of System.Environment, GetEnvironmentVariable, Exit and
        // FailFast count, while NewLine does not.
        return type.StartsWith("System.IO.File", StringComparison.Ordinal) || type.StartsWith("System.IO.Directory", StringComparison.Ordinal)
               || type == "System.IO.DriveInfo" || type.StartsWith("System.IO.Compression.ZipFile", StringComparison.Ordinal)
               || type.StartsWith("System.IO.Stream", StringComparison.Ordinal) && callee is ConstructorInfo c && c.GetParameters().FirstOrDefault()?.ParameterType == typeof(string)
               || type.StartsWith("System.Diagnostics.Process", StringComparison.Ordinal) || type.StartsWith("System.Net.Sockets", StringComparison.Ordinal)
               || type == "System.Environment" && (callee.Name.Contains("Environment", StringComparison.Ordinal) || callee.Name is "Exit" or "FailFast")
               || type == "System.Reflection.Assembly" && callee.Name.StartsWith("Load", StringComparison.Ordinal)
               || type.StartsWith("System.Runtime.InteropServices.NativeLibrary", StringComparison.Ordinal);
    }
}
