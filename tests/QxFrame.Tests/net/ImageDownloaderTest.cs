/*
 * Follows an image request through its possible answers: from the memory cache, from a cache file,
 * or by a fetch that callers of one URL share. Answers found in a cache come within the call,
 * while fetched ones need frames to be stepped. The server's own log is counted to show how many
 * fetches really took place. Downloaders come from the service, one per cache folder, and the last
 * tests check their folder rules and how files and memory entries are trimmed.
 */
using Engine;
using Engine.Content;

namespace QxFrame.Tests;

/// <summary>The image downloader of the download service, fetching from Python's file server.</summary>
public class ImageDownloaderTest : AppTest
{
    private readonly string _site;
    private readonly DownloadService _service;

    public ImageDownloaderTest()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
        // Must come before the lookup below: the service is found through Services once the game
        // system has started.
        StartManager<ClientGameSystem>();
        _service = Services.GetService<DownloadService>()!;
    }

    private static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPng();

    private sealed class Answers
    {
        /// <summary>
        /// One list for all callers, so it shows the order of the answers as well as their content.
        /// </summary>
        public readonly List<(string Who, EngineObject? Obj, string? Error)> Calls = new();

        /// <summary>
        /// Each call builds a new delegate, even for the same name. A test that wants to unload a
        /// caller must keep the delegate it registered.
        /// </summary>
        public Action<string, EngineObject?, string?> For(string who) => (_, obj, error) => Calls.Add((who, obj, error));
    }

    /// <summary>
    /// Counts request lines in the server's log. The text is matched as a prefix of the path, so
    /// file names in one test must not begin alike.
    /// </summary>
    private int Gets(PythonFileServer server, string file) => server.LogLines().Count(l => l.Contains("\"GET /" + file, StringComparison.Ordinal));

    [Fact]
    public void RequestsForOneUrlShareOneFetchAndAreAnsweredInOrder()
    {
        File.WriteAllBytes(Path.Combine(_site, "a.png"), Png(4, 3));
        using var server = new PythonFileServer(_site);
        ImageDownloader d = _service.GetDownloader(DownloadCacheInfo.Temp_Cache)!;
        var owner = new SceneObject("owner").AddComponent<QxBehaviour>();
        var answers = new Answers();
        string url = server.Url("a.png");
        // No frame is stepped between the three calls, so the second and third arrive while the
        // first is still waiting for its answer.
        foreach (string who in new[] { "one", "two", "three" })
            d.LoadFromCacheOrDownloadToBehaviour(url, true, answers.For(who), false, null, owner);
        Assert.True(StepUntil(() => answers.Calls.Count == 3, 30));
        // More frames, so that a repeated delivery would raise the count above three.
        Step(10);

        Assert.Equal(["one", "two", "three"], answers.Calls.Select(c => c.Who));
        var texture = Assert.IsType<Texture2D>(answers.Calls[0].Obj);
        // All callers get the same texture object and not copies, so a caller that changes or
        // destroys it affects the others.
        Assert.All(answers.Calls, c => Assert.Same(texture, c.Obj));
        Assert.Equal(1, Gets(server, "a.png"));
        Assert.True(d.CheckInCache(url, null));
        Assert.Equal(d.CachePath + d.GetCacheFileName(url), d.GetLocalPath(url, null));
        Assert.Equal(32, d.GetCacheFileName(url).Length);
        // Each delivery retained the one memory entry for the owner, which lets go of it when it goes.
        Assert.Equal(3, owner.AutoReleaseList!.Count);
        Assert.Single(owner.AutoReleaseList.Distinct());

        // The URL is closed: a new request is answered from memory within the call.
        answers.Calls.Clear();
        d.LoadFromCacheOrDownloadToBehaviour(url, true, answers.For("four"), false, null, owner);
        Assert.Equal("four", Assert.Single(answers.Calls).Who);
        // Still one GET: the fourth request did not reach the server.
        Assert.Equal(1, Gets(server, "a.png"));
    }

    [Fact]
    public void AFileHitIsAnsweredAtOnceAndAPreDownloadOfACachedFileFetchesNothing()
    {
        File.WriteAllBytes(Path.Combine(_site, "b.png"), Png(2, 2));
        using var server = new PythonFileServer(_site);
        ImageDownloader d = _service.GetDownloader("Cache/Test", 10, 2);
        string url = server.Url("b.png");
        // Success is reported as a null error, so the variable must start with some text for the
        // wait to mean anything.
        string? pre = "none yet";
        // The explicit name "sub/b.png" takes the place of the file name made from the URL, and
        // its subfolder is created on the way.
        d.PreDownloadFromHttp(url, "sub/b.png", (_, e) => pre = e);
        Assert.True(StepUntil(() => pre is null, 30));
        Assert.True(File.Exists(d.CachePath + "sub/b.png"));

        var answers = new Answers();
        // The false keeps the memory cache out of it, so the answer must come from the file. It is
        // checked without stepping a frame.
        d.LoadFromCacheOrDownloadToBehaviour(url, false, answers.For("hit"), false, "sub/b.png", null);
        Assert.IsType<Texture2D>(Assert.Single(answers.Calls).Obj);
        string? again = "none yet";
        d.PreDownloadFromHttp(url, "sub/b.png", (_, e) => again = e);
        // A file that is there already is reported as success within the call, and the count below
        // stays at one GET.
        Assert.Null(again);
        Assert.Equal(1, Gets(server, "b.png"));
    }

    [Fact]
    public void BytesThatAreNoImageAreNeverCachedAndACachedFileThatNoLongerDecodesIsFetchedAgain()
    {
        File.WriteAllText(Path.Combine(_site, "bad.png"), "<html>login</html>");
        File.WriteAllBytes(Path.Combine(_site, "good.png"), Png(5, 5));
        using var server = new PythonFileServer(_site);
        ImageDownloader d = _service.GetDownloader("Cache/Bad", 10, 2);
        var answers = new Answers();
        d.LoadFromCacheOrDownloadToBehaviour(server.Url("bad.png"), true, answers.For("bad"), false, null, null);
        Assert.True(StepUntil(() => answers.Calls.Count == 1, 30));
        Assert.Null(answers.Calls[0].Obj);
        Assert.StartsWith("Failed to decode the image", answers.Calls[0].Error);
        // The bytes must decode before they are kept; otherwise this page would answer later
        // requests as a cached image.
        Assert.False(d.CheckInCache(server.Url("bad.png"), null));

        string url = server.Url("good.png");
        // Puts a broken file exactly where the cached copy of this URL belongs. WriteAllText makes
        // no folders, so the downloader's cache folder must exist by now.
        File.WriteAllText(d.GetLocalPath(url, null), "damaged");
        d.LoadFromCacheOrDownloadToBehaviour(url, true, answers.For("good"), false, null, null);
        Assert.True(StepUntil(() => answers.Calls.Count == 2, 30));
        Assert.IsType<Texture2D>(answers.Calls[1].Obj);
        // The fetched image has replaced the damaged file. Comparing with a new encoding works
        // because equal textures encode to equal bytes.
        Assert.Equal(Png(5, 5), File.ReadAllBytes(d.GetLocalPath(url, null)));
    }

    [Fact]
    public void ACallbackThatThrowsDoesNotStopTheOthers()
    {
        File.WriteAllBytes(Path.Combine(_site, "c.png"), Png(1, 1));
        using var server = new PythonFileServer(_site);
        ImageDownloader d = _service.GetDownloader(DownloadCacheInfo.Friend_Cache)!;
        var answers = new Answers();
        string url = server.Url("c.png");
        // Registered first, and answers go out in order, so the exception is thrown before the
        // second caller's turn.
        d.LoadFromCacheOrDownloadToBehaviour(url, true, (_, _, _) => throw new InvalidOperationException("callback broke"), false, null, null);
        d.LoadFromCacheOrDownloadToBehaviour(url, true, answers.For("after"), false, null, null);
        Assert.True(StepUntil(() => answers.Calls.Count == 1, 30));
        Assert.Contains(LogLines(), l => l.Contains("callback broke", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadingDropsCallersAndAWholeUrlDropsTheFetchsResult()
    {
        File.WriteAllBytes(Path.Combine(_site, "d.png"), Png(1, 1));
        File.WriteAllBytes(Path.Combine(_site, "e.png"), Png(1, 1));
        using var server = new PythonFileServer(_site);
        ImageDownloader d = _service.GetDownloader(DownloadCacheInfo.Activity_Cache)!;
        var answers = new Answers();
        // Kept in a variable because UnLoad below must be given the same delegate that was
        // registered.
        Action<string, EngineObject?, string?> mine = answers.For("mine");
        d.LoadFromCacheOrDownloadToBehaviour(server.Url("d.png"), true, mine, false, null, null);
        d.LoadFromCacheOrDownloadToBehaviour(server.Url("d.png"), true, answers.For("other"), false, null, null);
        // Removes one caller; the fetch goes on for the other, and its result is cached.
        d.UnLoad(server.Url("d.png"), mine);
        d.LoadFromCacheOrDownloadToBehaviour(server.Url("e.png"), true, answers.For("e"), false, null, null);
        // Without a callback the whole URL is dropped. The fetch still reaches the server, but its
        // result is neither delivered nor stored.
        d.UnLoad(server.Url("e.png"));
        Assert.True(StepUntil(() => Gets(server, "e.png") == 1 && answers.Calls.Count == 1, 30));
        // Gives a late result for e.png time to arrive wrongly before the checks.
        Step(30);

        Assert.Equal("other", Assert.Single(answers.Calls).Who);
        Assert.True(d.CheckInCache(server.Url("d.png"), null));
        Assert.False(d.CheckInCache(server.Url("e.png"), null));
        Assert.False(d.Contains(server.Url("e.png")));
    }

    [Fact]
    public void DownloadersAreOnePerFolderWithTheirFirstLimitsAndTrimTheOldestFiles()
    {
        // The folder alone identifies a downloader: asking again with other limits returns the
        // existing one.
        Assert.Same(_service.GetDownloader("Cache/Same", 5, 1), _service.GetDownloader("Cache/Same", 50, 9));
        Assert.Null(_service.GetDownloader(null));
        // Names that lead out of the cache folder are refused, whether through parent steps in the
        // folder or file name or, as below, through an absolute path.
        Assert.Throws<ArgumentException>(() => _service.GetDownloader("../Cache", 1, 1));
        Assert.Throws<ArgumentException>(() => _service.GetDownloader("Cache/Same", 1, 1).GetLocalPath("u", "../../x"));
        Assert.Throws<ArgumentException>(() => _service.GetDownloader("Cache/Same", 1, 1).GetLocalPath("u", "/etc/x"));

        string folder = QxFrameConfig.Instance.AppStoragePath() + DownloadCacheInfo.Temp_Cache.cachePath + "/";
        Directory.CreateDirectory(folder);
        // File times tick in a few milliseconds here: the oldest is written well before the rest.
        File.WriteAllText(folder + "f0", "x");
        Thread.Sleep(30);
        // Together with f0 this makes 101 files, one more than the 100 that are left after
        // trimming.
        for (int i = 1; i < 101; i++)
            File.WriteAllText(folder + "f" + i, "x");
        // Trimming happens when a downloader is made, so the service must first forget its
        // downloaders. That also removes "Cache/Same" from the keys checked below.
        _service.Destory();
        _service.GetDownloader(DownloadCacheInfo.Temp_Cache);
        Assert.Equal(100, Directory.GetFiles(folder).Length);
        Assert.False(File.Exists(folder + "f0"));
        Assert.Equal(["Cache/Temp"], _service.GetCacheKeys());
    }

    [Fact]
    public void AFullMemoryCacheEvictsAtARotatingIndex()
    {
        ImageDownloader d = _service.GetDownloader(DownloadCacheInfo.Temp_Cache)!;
        for (int i = 0; i < 6; i++)
            d.AddToCache("u" + i, new Texture2D(1, 1), true);
        // Six entries fill the cache. The seventh evicts index 0, which held u0, and the index
        // then moves on by one. This is not oldest first: u1 outlives the newer u2.
        d.AddToCache("u6", new Texture2D(1, 1), true);
        Assert.False(d.Contains("u0"));
        d.AddToCache("u7", new Texture2D(1, 1), true);
        // The list was u1..u6: index 1 held u2.
        Assert.False(d.Contains("u2"));
        Assert.True(d.Contains("u1"));
        Assert.Equal(6, d.Count());
    }
}
