using System.Globalization;
using Engine.Content.Build;

namespace Client.ContentTool;

/// <summary>
/// "QxClient build-content": builds a folder of content sources into bundles and "AssetDatabase.manifest", as the
/// client's build does after compiling. The scripts of its "lua" folder become the bundle "luascript"
/// (<see cref="LuaScriptStaging"/>).
/// </summary>
public static class ContentToolCommand
{
    public const string Name = "build-content";

    public const string Usage =
        "usage: QxClient build-content --source DIR --output STREAMING_DIR [--platform " + ContentBuilder.DefaultPlatformFolder + "] [--resource-version N]";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? source = null, target = null, platform = ContentBuilder.DefaultPlatformFolder;
        int version = 1;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--source": source = Next(); break;
                case "--output": target = Next(); break;
                case "--platform": platform = Next(); break;
                case "--resource-version":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out version))
                        return Fail(errors, "--resource-version takes a whole number");
                    break;
                case "-h":
                case "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    return Fail(errors, "unknown option: " + a);
            }
        }
        if (source is null || target is null || string.IsNullOrEmpty(platform))
            return Fail(errors, "--source and --output are needed");

        string staging = Path.Combine(Path.GetTempPath(), "qxcontent-" + Guid.NewGuid().ToString("N"));
        var stagingErrors = new List<string>();
        ContentBuildResult result;
        try
        {
            string folder = LuaScriptStaging.Stage(source, staging, stagingErrors);
            if (stagingErrors.Count > 0)
            {
                foreach (string e in stagingErrors)
                    errors.WriteLine("content: error: " + e);
                errors.WriteLine("content: " + stagingErrors.Count + " error(s); nothing was written.");
                return 1;
            }
            result = ContentBuilder.Build(new ContentBuildOptions
            {
                SourceFolder = folder,
                OutputFolder = target,
                PlatformFolder = platform,
                ResourceVersion = version,
            });
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
        foreach (string w in result.Warnings)
            output.WriteLine("content: warning: " + w);
        foreach (string e in result.Errors)
            errors.WriteLine("content: error: " + e);
        if (!result.Succeeded)
        {
            errors.WriteLine("content: " + result.Errors.Count + " error(s); nothing was written.");
            return 1;
        }
        output.WriteLine("content: " + result.Bundles.Count + " bundle(s) and the manifest bundle '" + platform + "' in "
                         + Path.GetDirectoryName(result.DatabasePath));
        return 0;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return 2;
    }
}
