/*
 * Gives tests a throwaway content project: File and Image write sources under a root folder, Build
 * runs the content tool on them, and BundlePath says where a built bundle lies. The writing
 * methods return the fixture, so calls can be chained, and sources may be added or replaced
 * between builds. HandMadeBundle and Run are static helpers that need no source folder.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Engine.Content;
using Engine.Content.Build;

namespace Engine.Tests.Content;

/// <summary>A content source folder written by a test, and the tool's build of it.</summary>
public sealed class ContentFixture
{
    public ContentFixture(string root)
    {
        Source = Path.Combine(root, "src");
        Output = Path.Combine(root, "out");
        Directory.CreateDirectory(Source);
    }

    public string Source { get; }
    public string Output { get; }
    public string BundleRoot => Path.Combine(Output, "AssetBundles", ContentBuilder.DefaultPlatformFolder);

    public string BundlePath(string bundle) => Path.Combine(BundleRoot, bundle);

    public ContentFixture File(string relative, string text) => File(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Makes the missing folders and overwrites a file that exists, which lets a test change a
    /// source and build again. This method hides the File class by name, hence the full
    /// System.IO.File below.
    /// </summary>
    public ContentFixture File(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>A PNG of one colour, encoded by the engine.</summary>
    public ContentFixture Image(string relative, int w, int h, Color colour)
    {
        var t = new Texture2D(w, h);
        var px = new Color[w * h];
        Array.Fill(px, colour);
        t.SetPixels(px);
        return File(relative, t.EncodeToPng());
    }

    /// <summary>
    /// Returns failed results as well, for tests that expect errors; BuildOk is the variant that
    /// asserts success and puts the tool's errors in the failure message.
    /// </summary>
    public ContentBuildResult Build(int version = 7)
    {
        ContentBuildResult r = ContentBuilder.Build(new ContentBuildOptions { SourceFolder = Source, OutputFolder = Output, ResourceVersion = version });
        return r;
    }

    public ContentBuildResult BuildOk()
    {
        ContentBuildResult r = Build();
        Assert.True(r.Succeeded, string.Join("\n", r.Errors));
        return r;
    }

    /// <summary>A bundle file written by hand, for contents the tool would refuse.</summary>
    public static byte[] HandMadeBundle(string index, params (string Entry, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray,
        // and leaveOpen keeps the memory stream usable after it. Each entry's stream is closed
        // within its loop pass, since an archive being created allows one open entry at a time.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in new[] { ("bundle.json", Encoding.UTF8.GetBytes(index)) }.Concat(entries))
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument as it is, so scripts with quotes and spaces need no
        // escaping.
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, file + " failed: " + errors);
        return output;
    }
}
