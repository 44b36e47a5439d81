/*
 * Runs the client's build-content command in a child process, so tests load bundles that the
 * command itself produced. Run takes the sources from the repository, which RepoFile finds by
 * climbing from the test's output folder to the first folder that holds QxFrame.sln.
 */
using System.Diagnostics;

namespace Client.Tests;

/// <summary>The client's demo content, built by its content command into a test's folder.</summary>
public static class DemoBuild
{
    public static string RepoFile(params string[] parts)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return Path.Combine([d.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>Builds the demo content into "StreamingAssets" under <paramref name="dataRoot"/>; returns the platform's bundle folder.</summary>
    public static string Run(string dataRoot)
    {
        string output = Path.Combine(dataRoot, "StreamingAssets");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), "build-content", "--source", RepoFile("src", "Client", "Content"), "--output", output })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        // The captured output is the failure message, so a failed build shows its own errors.
        Assert.True(p.ExitCode == 0, text);
        // A build that exits with 0 still fails here if either stream contains "warning" in lower
        // case.
        Assert.DoesNotContain("warning", text);
        return Path.Combine(output, "AssetBundles", "Linux");
    }
}
