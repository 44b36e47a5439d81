/*
 * Loads pictures into a NetImageView from a local web server and checks which sprite is shown,
 * what the callback reports and what is requested. The constructor writes the pictures and builds
 * the view; each test then starts its own server, which takes a free port and logs the paths asked
 * for. Two outside signs tell the tests how far a download has come: that request log and the file
 * in the download cache. With them a test can wait for an answer that the view itself must ignore.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame.Tests;

/// <summary>The network image view loading PNGs from a Python file server on 127.0.0.1 through the download service.</summary>
public class NetImageViewTest : AppTest
{
    private readonly string _site;
    private readonly string _requests;
    private readonly NetImageView _view;
    private readonly Image _image;
    private readonly Sprite _default;
    /// <summary>
    /// One entry for each callback, in order, so a missing or extra report shows up as well as a
    /// wrong one.
    /// </summary>
    private readonly List<bool> _results = new();

    public NetImageViewTest()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
        _requests = Path.Combine(DataRoot, "requests.log");
        // The two pictures differ in size, 3 by 2 and 5 by 4, so the sprite's size tells which one
        // is on screen.
        File.WriteAllBytes(Path.Combine(_site, "slow.png"), Png(3, 2, new Color32(255, 0, 0, 255)));
        File.WriteAllBytes(Path.Combine(_site, "fast.png"), Png(5, 4, new Color32(0, 0, 255, 255)));
        // The download service has to be running before a view loads anything.
        StartManager<ClientGameSystem>();

        var so = new SceneObject("net image", typeof(RectTransform));
        var child = new SceneObject("ImageGo", typeof(RectTransform));
        child.Transform.SetParent(so.Transform, false);
        _image = child.AddComponent<Image>()!;
        _default = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        _image.Sprite = _default;
        // Added last, when the child image and its default sprite are in place; the test never
        // passes the image to the view.
        _view = so.AddComponent<NetImageView>()!;
    }

    private static byte[] Png(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(c, w * h).ToArray());
        return t.EncodeToPng();
    }

    // Python's file server, threaded, answering "slow" paths after a second and logging each GET to a file.
    private PythonScriptServer Server() => new($$"""
        import http.server, socketserver, time, sys, os
        LOG = {{"r'" + _requests + "'"}}
        class Handler(http.server.SimpleHTTPRequestHandler):
            def __init__(self, *a, **k):
                super().__init__(*a, directory={{"r'" + _site + "'"}}, **k)
            def do_GET(self):
                with open(LOG, 'a') as f:
                    f.write(self.path + '\n')
                if 'slow' in self.path:
                    time.sleep(1.0)
                super().do_GET()
            def log_message(self, *a):
                pass
        server = http.server.ThreadingHTTPServer(('127.0.0.1', 0), Handler)
        print(server.server_address[1], flush=True)
        server.serve_forever()
        """);

    /// <summary>
    /// The log does not exist until the first request, which counts as no requests.
    /// </summary>
    private string[] Requests() => File.Exists(_requests) ? File.ReadAllLines(_requests) : [];

    private void Report(NetImageView view, bool ok) => _results.Add(ok);

    [Fact]
    public void TheNewerOfTwoQuickLoadsStaysOnScreenAndARepeatComesFromTheCache()
    {
        using PythonScriptServer server = Server();
        _view.Load(server.Url("slow.png"), true, false, false, Report, false);
        // Started while the slow load is still waiting for its answer, so it replaces that load.
        _view.Load(server.Url("fast.png"), true, false, false, Report, false);
        Assert.True(StepUntil(() => _view.IsLoaded, 30));
        Sprite? fast = _image.Sprite;
        Assert.Equal((5f, 4f), (fast!.Rect.Width, fast.Rect.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), fast.Pivot);

        // The slow answer comes in afterwards and changes nothing.
        Assert.True(StepUntil(() => Requests().Length == 2 && File.Exists(CachedFile(server.Url("slow.png"))), 30));
        Step(30);
        Assert.Same(fast, _image.Sprite);
        // The replaced load reports nothing, neither success nor failure.
        Assert.Equal([true], _results);
        Assert.False(_view.LoadFailed);

        // Loading the same picture again is answered from the cache, with no request, and replaces the old sprite.
        _view.Load(server.Url("fast.png"), true, false, false, Report, false);
        // Checked without a step in between: a cached picture is shown and reported within the
        // call itself.
        Assert.True(_view.IsLoaded);
        Assert.Equal([true, true], _results);
        Assert.NotSame(fast, _image.Sprite);
        // The old sprite is destroyed at the end of a frame, so it takes a step before it counts
        // as dead.
        Step();
        Assert.False(EngineObject.IsAlive(fast));
        Assert.Single(Requests(), r => r == "/fast.png");
    }

    /// <summary>
    /// Asks the temporary cache's downloader where it stores a URL. The file appearing there is the
    /// tests' sign that a download has finished, whether or not the view still wants it.
    /// </summary>
    private string CachedFile(string url)
    {
        ImageDownloader d = Services.GetService<DownloadService>()!.GetDownloader(DownloadCacheInfo.Temp_Cache)!;
        return d.GetLocalPath(url, null);
    }

    [Fact]
    public void AFailedLoadReportsFalseAndKeepsTheHiddenImageHiddenWithTheDefaultBack()
    {
        using PythonScriptServer server = Server();
        _view.Load(server.Url("fast.png"), false, false, false, Report, false);
        Assert.True(StepUntil(() => _view.IsLoaded, 30));
        Sprite shown = _image.Sprite!;

        _view.Load(server.Url("missing.png"), false, true, false, Report, true);
        // Hidden and back on the default sprite as soon as the load starts, before any answer has
        // come.
        Assert.False(_image.SceneObject.ActiveSelf);
        Assert.Same(_default, _image.Sprite);
        Step();
        Assert.False(EngineObject.IsAlive(shown));
        // IsLoaded turns true after a failure too, so LoadFailed is what tells the two outcomes
        // apart.
        Assert.True(StepUntil(() => _view.IsLoaded, 60));
        Assert.True(_view.LoadFailed);
        Assert.Equal([true, false], _results);
        Assert.False(_image.SceneObject.ActiveSelf);
        Assert.Contains(LogLines(), l => l.Contains("failed to download net image: " + server.Url("missing.png"), StringComparison.Ordinal));
    }

    [Fact]
    public void ADestroyedViewIsNotCalledBack()
    {
        using PythonScriptServer server = Server();
        _view.Load(server.Url("slow.png"), true, false, false, Report, false);
        EngineObject.Destroy(_view.SceneObject);
        // The download runs to its end without the view. Ten more steps then leave time for a
        // callback that must not come.
        Assert.True(StepUntil(() => File.Exists(CachedFile(server.Url("slow.png"))), 30));
        Step(10);
        Assert.Empty(_results);
    }
}
