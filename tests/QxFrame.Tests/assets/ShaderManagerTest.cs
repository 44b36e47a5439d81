/*
 * Checks how ShaderManager joins the start-up: it becomes a service once its blur shader is
 * loaded, and start-up goes on without it when that fails. BuildShaders prepares the bundle, with
 * or without the blur shader, and AddedShaderManager runs SystemManager to the end of the start-up
 * while comparing the registration with the handle in each frame. The bundle must be built before
 * that run. The last test skips the start-up and calls the manager's load callbacks directly.
 */
using System.Collections;
using Engine;
using Engine.Content;

namespace QxFrame.Tests;

public class ShaderManagerTest : AssetTest
{
    /// <summary>Builds the client's shader bundle, without "QxMobileBlur" when <paramref name="withBlur"/> is false.</summary>
    private void BuildShaders(bool withBlur = true)
    {
        string source = NewSource();
        string folder = Path.Combine(source, ShaderManager.ShaderBundle);
        Directory.CreateDirectory(folder);
        // Copies the demo's shader files one by one, so that those whose names start with the blur
        // shader's can be left out while the bundle still exists.
        foreach (string file in Directory.GetFiles(Path.Combine(global::Tests.Shared.Demo.DemoContent.Folder, ShaderManager.ShaderBundle)))
            if (withBlur || !Path.GetFileName(file).StartsWith(ShaderManager.BlurShaderName, StringComparison.Ordinal))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        Build(source);
    }

    /// <summary>
    /// Gives back the manager that was added, even if it never became available as a service. The
    /// setUp action runs as soon as it is added, early enough to change its timeout.
    /// </summary>
    private ShaderManager? AddedShaderManager(Action<ShaderManager>? setUp = null)
    {
        ShaderManager? added = null;
        // Has to be set before the SystemManager component is added, or the services created by it
        // could be missed.
        SystemManager.ServiceAdded = (_, service) =>
        {
            if (service is ShaderManager m)
            {
                added = m;
                setUp?.Invoke(m);
            }
        };
        var manager = new SceneObject("app").AddComponent<SystemManager>();
        // Each frame: the service is registered exactly when the shader's handle is loaded, from that frame on.
        Assert.True(StepUntil(() =>
        {
            // Until the manager and its handle exist there is nothing to compare, so such frames
            // pass.
            if (added?.BlurShader is { } h)
                Assert.Equal(h.IsLoaded, Services.GetService<ShaderManager>() is not null);
            return manager.systemReady;
        }, 20), "the start-up did not finish");
        return added;
    }

    [Fact]
    public void TheManagerRegistersInTheFrameTheBlurShaderArrivesAndKeepsItsAssets()
    {
        BuildShaders();
        ShaderManager manager = AddedShaderManager()!;

        Assert.Same(manager, Services.GetService<ShaderManager>());
        LoadedAsset blur = manager.BlurShader!;
        Assert.Equal(ShaderManager.BlurShaderName, blur.GetAsset<Shader>()!.Name);
        Assert.Equal(1, blur.RefCount);
        // The mask is a single entry in the manager's own release list. Start-up does not wait for
        // it, hence the Await below, while the blur shader is already loaded.
        LoadedAsset mask = Assert.IsType<LoadedAsset>(Assert.Single(manager.AutoReleaseList!));
        Assert.Equal(ShaderManager.AdditiveMaskName, mask.AssetName);
        Await(() => mask.IsLoaded, "\"Additive Mask\" did not load");
        Assert.IsType<Shader>(mask.GetAssetObject());
        Assert.True(ResourceUtil.isAssetBundleLoaded(ShaderManager.ShaderBundle));
        // A later load of the same shader must give the very same object, not a second copy.
        Assert.Same(blur.GetAssetObject(), Services.GetService<IAssetService>()!
            .LoadAssetSync<Shader>(ShaderManager.ShaderBundle, ShaderManager.BlurShaderName, false)!.GetAssetObject());
    }

    [Theory]
    [InlineData("no shader bundle", "did not load; the shader manager is not available")]
    [InlineData("a bundle without the blur shader", "did not load; the shader manager is not available")]
    [InlineData("a load that never ends", "did not load within 0.5s; the shader manager is not available")]
    public void ABrokenShaderBundleIsReportedAndStartUpGoesOnWithoutTheService(string @case, string expected)
    {
        // In the first case nothing is built at all, so the bundle is missing; in the second it
        // exists but lacks the shader.
        if (@case != "no shader bundle")
            BuildShaders(withBlur: @case != "a bundle without the blur shader");
        AddedShaderManager(m =>
        {
            if (@case != "a load that never ends")
                return;
            // With concurrency off the request stays open, so only the timeout can end the wait;
            // half a second keeps the test short.
            m.ShaderLoadTimeout = 0.5f;
            ((AssetService)Services.GetService<IAssetService>()!).LoadConcurrency = false; // nothing foreground is served
        });
        Assert.Null(Services.GetService<ShaderManager>());
        // Another service is registered, which shows that the missing shader manager did not stop
        // the start-up.
        Assert.NotNull(Services.GetService<CustomTimeManager>());
        Assert.Single(LogLines(), l => l.Contains("ShaderManager: the shader \"QxMobileBlur\" of the bundle \"shaders.trevlin\" " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadedCollectionIsWarmedAndALoadedTemplateKeptOverSceneLoads()
    {
        var manager = new SceneObject("shaders").AddComponent<ShaderManager>();
        var collection = new ShaderVariantCollection([new Shader("qx-test-a")]);
        // Called directly in place of a finished load, so neither a bundle nor the asset service
        // is needed.
        manager.OnShaderVariantCollectionLoadEnd(collection, ShaderManager.ShaderBundle);
        Assert.Same(collection, manager.VariantCollection);
        Assert.True(collection.IsWarmedUp);

        var template = new SceneObject("ShaderHolder");
        template.AddComponent<ShaderList>().ShaderLst.Add(new Shader("qx-test-b"));
        manager.OnShaderGameObjectLoadEnd(template, ShaderManager.ShaderBundle);
        ShaderList list = manager.ShaderList!;
        // The manager keeps a copy of the template, not the template itself. The copy carries the
        // same shader list and lies in the scene that outlasts scene changes.
        Assert.NotSame(template, list.SceneObject);
        Assert.Equal("qx-test-b", Assert.Single(list.ShaderLst).Name);
        Assert.Same(SceneManager.DontDestroyOnLoadScene, list.SceneObject.Scene);
    }
}
