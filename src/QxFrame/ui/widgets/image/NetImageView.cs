using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// Shows a picture fetched from a URL on the image of <see cref="ImageGo"/>, through the image downloader of a download
/// cache, and reports the outcome to the load's callback. Keeps the sprite the image showed at creation as a default
/// picture that a load can put back while the next one is on its way. Main thread only.
/// </summary>
/// <remarks>
/// Only the newest load counts: a new load withdraws the pending one from the downloader, and a result for any other URL
/// than the newest is dropped, so a picture that arrives late never replaces a newer one. Each load reports at most
/// once. The sprite made for a picture is destroyed when another picture or the default replaces it, and with the
/// component; the picture itself lives in the component's release list.
/// </remarks>
public class NetImageView : QxUIBehaviour
{
    private SceneObject? _imageGo;
    private string? loadUrl;
    private bool cacheInMemory;
    private Action<NetImageView, bool>? onLoadedCallback;
    private DownloadCacheInfo? cacheInfo;
    private Sprite? defaultSprite;
    private Sprite? _netSprite;
    private readonly Action<string, EngineObject?, string?> _onImageLoaded;

    public NetImageView() => _onImageLoaded = onImageLoaded;

    /// <summary>The object that carries the image; bound from the child "ImageGo" at creation, or set by the caller.</summary>
    [UIObject("ImageGo")]
    public SceneObject? ImageGo
    {
        get => _imageGo;
        set => _imageGo = value;
    }

    /// <summary>False from the start of a load until its result has been handled.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Whether the last handled result carried no picture.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>The URL of the newest load; none before the first.</summary>
    public string? LoadUrl => loadUrl;

    protected override void Awake()
    {
        base.Awake();
        SaveDefaultImageSprite();
    }

    /// <summary>Loads through the configuration's default cache (<see cref="QxFrameConfig.GetDefautCacheInfo"/>).</summary>
    public void Load(string? url, bool cacheInMemory, bool needHideImage, bool isAgainLoad, Action<NetImageView, bool>? onLoadedCallback,
        bool needResetDefaultImg) =>
        Load(url, cacheInMemory, QxFrameConfig.Instance.GetDefautCacheInfo(), needHideImage, isAgainLoad, onLoadedCallback, needResetDefaultImg);

    /// <summary>
    /// Starts loading <paramref name="url"/> from <paramref name="cacheInfo"/>'s downloader (memory, file cache or the
    /// network): hides the image first when <paramref name="needHideImage"/>, puts the default picture back when
    /// <paramref name="needResetDefaultImg"/>. Without a download service or downloader nothing is loaded and nothing is
    /// reported.
    /// </summary>
    public void Load(string? url, bool cacheInMemory, DownloadCacheInfo? cacheInfo, bool needHideImage, bool isAgainLoad,
        Action<NetImageView, bool>? onLoadedCallback, bool needResetDefaultImg)
    {
        IsLoaded = false;
        if (_imageGo is null)
            InitObjectProperty();
        if (EngineObject.IsAlive(_imageGo) && needHideImage)
            _imageGo.SetActive(false);
        if (needResetDefaultImg)
            restoreDefaultSprite();
        DownloadService? service = Services.GetService<DownloadService>();
        // The pending load, if any, no longer answers here.
        if (loadUrl is not null && Existing(service, this.cacheInfo) is { } previous)
            previous.UnLoad(loadUrl, _onImageLoaded);
        loadUrl = url;
        this.onLoadedCallback = onLoadedCallback;
        this.cacheInMemory = cacheInMemory;
        this.cacheInfo = cacheInfo;
        ImageDownloader? downloader = service?.GetDownloader(cacheInfo);
        if (downloader is null)
            return;
        downloader.LoadFromCacheOrDownloadToBehaviour(loadUrl, cacheInMemory, _onImageLoaded, isAgainLoad, null, this);
    }

    /// <summary>Remembers the image's current sprite (none included) as the default picture; nothing without an image.</summary>
    public void SaveDefaultImageSprite()
    {
        if (EngineObject.IsAlive(_imageGo) && _imageGo.GetComponent<Image>() is { } image)
            defaultSprite = image.Sprite;
    }

    /// <summary>Puts the default picture back when there is one.</summary>
    public void restoreDefaultSprite()
    {
        if (EngineObject.IsAlive(_imageGo) && _imageGo.GetComponent<Image>() is { } image && defaultSprite is not null)
            SetSprite(image, defaultSprite);
    }

    /// <summary>
    /// The downloader's answer: shows the picture of the newest load on the image and reports to its callback, once.
    /// An answer for another URL is dropped.
    /// </summary>
    public void onImageLoaded(string url, EngineObject? obj, string? err)
    {
        if (!string.Equals(url, loadUrl, StringComparison.Ordinal))
            return;
        if (err is not null)
            Diagnostic.Error("图片下载失败：" + err, true);
        if (obj is not null && EngineObject.IsAlive(_imageGo))
        {
            _imageGo.SetActive(true);
            if (_imageGo.GetComponent<Image>() is { } image && obj is Texture2D texture)
                SetSprite(image, Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f)));
            LoadFailed = false;
        }
        else if (obj is null)
        {
            Diagnostic.Log("failed to download net image: " + url, true);
            LoadFailed = true;
        }
        if (onLoadedCallback is { } callback)
        {
            onLoadedCallback = null;
            callback(this, !LoadFailed);
        }
        IsLoaded = true;
    }

    // The downloader the service already has for the cache; none is made to withdraw from.
    private static ImageDownloader? Existing(DownloadService? service, DownloadCacheInfo? info) =>
        service is not null && info is not null && service.GetDownloaderDic().TryGetValue(info.cachePath, out ImageDownloader? d) ? d : null;

    // Only sprites made here are destroyed; the default belongs to the template.
    private void SetSprite(Image image, Sprite sprite)
    {
        Sprite? replaced = _netSprite;
        image.Sprite = sprite;
        _netSprite = sprite == defaultSprite ? null : sprite;
        if (replaced is not null && replaced != sprite && EngineObject.IsAlive(replaced))
            EngineObject.Destroy(replaced);
    }

    protected override void OnDestroy()
    {
        if (loadUrl is not null && Existing(Services.GetService<DownloadService>(), cacheInfo) is { } downloader)
            downloader.UnLoad(loadUrl, _onImageLoaded);
        if (_netSprite is not null && EngineObject.IsAlive(_netSprite))
            EngineObject.Destroy(_netSprite);
        _netSprite = null;
        base.OnDestroy();
    }
}
