using Engine;
using Engine.Content;
using Engine.Content.Build;

namespace QxFrame.Tests;

/// <summary>
/// A start-up test with bundles: content built by the content tool into this test's streaming folder (or elsewhere),
/// and the system manager's bring-up, which adds the asset service and waits until it is registered.
/// </summary>
public abstract class AssetTest : AppTest
{
    protected AssetTest(IInputSource? input = null) : base(input)
    {
    }

    /// <summary>The packaged bundle folder: streaming folder + "AssetBundles/Linux".</summary>
    protected string PackageFolder => Path.Combine(StreamingFolder, "AssetBundles", "Linux");

    protected static string RepoFile(params string[] parts)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return Path.Combine([d.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>Builds <paramref name="source"/> into <paramref name="output"/> (the streaming folder by default).</summary>
    protected ContentBuildResult Build(string source, int version = 1, string? output = null)
    {
        ContentBuildResult result = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceFolder = source,
            OutputFolder = output ?? StreamingFolder,
            ResourceVersion = version,
        });
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result;
    }

    /// <summary>Builds the tests' demo content (tests/Shared/Content) into the streaming folder.</summary>
    protected ContentBuildResult BuildDemo() => Build(global::Tests.Shared.Demo.DemoContent.Folder);

    /// <summary>A new, empty source folder.</summary>
    protected string NewSource(string name = "src")
    {
        string folder = Path.Combine(DataRoot, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Writes a PNG of one colour as <paramref name="folder"/>/<paramref name="name"/>.png.</summary>
    protected static void WriteImage(string folder, string name, int width, int height, Color color)
    {
        Directory.CreateDirectory(folder);
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, color);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), t.EncodeToPng());
    }

    /// <summary>A system manager whose bring-up leaves the shader manager out (its shader bundle's handles stay out of the asset service).</summary>
    public class NoShaderManager : SystemManager
    {
        public override bool EnableShaderManager() => false;
    }

    /// <summary>Brings the system manager up (without the shader manager unless asked) and returns the registered asset service.</summary>
    protected AssetService StartAssets(bool shaderManager = true)
    {
        if (shaderManager)
            StartManager<SystemManager>();
        else
            StartManager<NoShaderManager>();
        return Assert.IsType<AssetService>(Services.GetService<IAssetService>());
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails the test when it never does.</summary>
    protected void Await(Func<bool> done, string what, double seconds = 20) => Assert.True(StepUntil(done, seconds), what);
}
