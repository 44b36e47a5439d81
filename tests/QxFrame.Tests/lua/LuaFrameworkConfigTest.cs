/*
 * Pins down the Lua framework's configuration: the data path for each platform, which types
 * scripts may reach by reflection, which configuration class is chosen and how lists and
 * dictionaries are merged. The path test sets the static Application properties first, because the
 * configured paths are derived from them.
 */
using Engine;
using LuaFramework;

namespace QxFrame.Tests;

public class LuaFrameworkConfigTest : FrameworkTest
{
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "/game/output_plinthar/")]
    [InlineData(RuntimePlatform.Android, "/store/plinthar/")]
    [InlineData(RuntimePlatform.WindowsPlayer, "/streaming/")]
    [InlineData(RuntimePlatform.LinuxEditor, "/streaming/")]
    public void TheDataPathFollowsThePlatformAndJoinsItsParts(RuntimePlatform platform, string expected)
    {
        Application.Platform = platform;
        Application.DataPath = "/game/Data";
        Application.PersistentDataPath = "/store";
        Application.StreamingAssetsPath = "/streaming";
        // Each row follows from the paths set above. The Linux player gets a folder beside Data,
        // Android one below the persistent path, and the Windows player and the Linux editor the
        // streaming assets folder itself with a closing slash.
        Assert.Equal(expected, LuaFrameworkConfig.DataPath);
        Assert.Equal("/game/Data/Scripts/plinthar/LuaTable", LuaFrameworkConfig.LuaTableFrameworkDirPath);
    }

    /// <summary>
    /// The namespace alone does not decide. QxFrame.SystemManager is allowed but
    /// QxFrame.UpdateManifest is not, and Engine.SceneObject is allowed while the types of
    /// Engine.Lua listed here are refused.
    /// </summary>
    [Theory]
    [InlineData(typeof(QxFrame.SystemManager), true)]
    [InlineData(typeof(Engine.SceneObject), true)]
    [InlineData(typeof(System.Numerics.Vector3), true)]
    [InlineData(typeof(Engine.Lua.LuaState), false)]
    [InlineData(typeof(Engine.Lua.LuaBindingSettings), false)]
    [InlineData(typeof(System.IO.File), false)]
    [InlineData(typeof(ReflectionRegister), false)]
    [InlineData(typeof(QxFrame.FileUtils), true)]
    [InlineData(typeof(QxFrameConfig), false)]
    [InlineData(typeof(LuaRuntimeConfig), false)]
    [InlineData(typeof(ClientRuntimeConfig), false)]
    [InlineData(typeof(QxLuaConfig), false)]
    [InlineData(typeof(QxFrame.UpdateManifest), false)]
    public void ReflectionReachesOnlyTheConfiguredNamespaces(Type type, bool allowed) =>
        Assert.Equal(allowed, LuaFrameworkConfig.IsReflectionAllowed(type));

    [Fact]
    public void TheGamesConfigurationIsChosenAndTheFrameworksOwnFails()
    {
        // Dropping the current instance makes the next access choose the configuration again, so
        // the result does not depend on what ran earlier.
        QxLuaConfig.ResetInstance();
        Assert.IsType<ClientLuaConfig>(QxLuaConfig.Instance);
        Assert.IsType<ClientRuntimeConfig>(QxLuaConfig.Instance.RuntimeConfig);
        Assert.Null(LuaFrameworkConfig.LuaScriptKey);
        Assert.Equal("绑定配置失败,没有可用的配置类型", Assert.Throws<InvalidOperationException>(() => QxLuaConfig.CreateInstance(new PriorityBase())).Message);
        // The 2 found in both lists appears once in the result. In the dictionaries below, the
        // second one wins for a shared key: a goes from 1 to 9 and b keeps 2.
        Assert.Equal([1, 2, 3], QxLuaConfig.MergeList([1, 2], [2, 3]));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 9, ["b"] = 2 },
            QxLuaConfig.MergeDictionary(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, new Dictionary<string, int> { ["a"] = 9 }));
    }
}
