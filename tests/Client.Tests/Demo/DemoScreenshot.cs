using System.Diagnostics;
using StbImageSharp;

namespace Client.Tests.Demo;

/// <summary>Runs the client in a window for a number of frames and reads the screenshot of its last frame.</summary>
public static class DemoScreenshot
{
    /// <summary>Runs <c>QxClient --frames <paramref name="frames"/> --screenshot …</c> with <paramref name="args"/>; the run must succeed.</summary>
    public static ImageResult Take(int frames, params string[] args)
    {
        string shot = Path.Combine(Path.GetTempPath(), "qxclient-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "QxClient.dll"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot }.Concat(args))
                psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the client did not exit");
            }
            Assert.True(p.ExitCode == 0, output.Result + errors.Result);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
