/*
 * Drives the promotion start-up as one coroutine: InitNewCrossPromotionManager reads the catalogue
 * into _crossAppDic, then handles video, image, banner, banner video and icon row in turn. Each
 * step builds a folder address and fills a model from the files there. Image and video models
 * reach their views through BindResources, while the banner and the icon row go out through
 * callbacks. Downloads leave their results in shared fields, so a caller must read them before the
 * next download starts. The full-screen views call ReleaseAssets when they close, which makes
 * later show and back key calls skip them.
 */
using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.CrossPromotion;

/// <summary>
/// Fetches the promotion catalogue at start-up, picks the promotions of each kind that is switched on, downloads
/// their files one after another and hands every complete model to its view. Nothing is kept between runs.
/// </summary>
public sealed class NewCrossPromotionManager : NuvObject, IFullScreenCloser
{
    /// <summary>Texts (catalogue, links, names) larger than this are refused.</summary>
    public const long MaxTextBytes = 64 * 1024;
    /// <summary>Image files larger than this are refused.</summary>
    public const long MaxImageBytes = 4 * 1024 * 1024;

    // authored
    public CrossPromotionSetting setting = new();
    /// <summary>When set, every endpoint is this address (a designer's preview server).</summary>
    public string? endPointOverride;
    public string appName = "";
    /// <summary>
    /// The start sequence reads these flags; a kind that is off is not downloaded and gets no
    /// model.
    /// </summary>
    public bool downInter, downVideo, downBanner, downBannerIcon, downBannerVideo;
    public CrossIntersitial? crossIntersitial;
    public CrossVideo? crossVideo;
    public BannerVideo? bannerVideo;

    public InterModel? CurInterModel { get; private set; }
    public VideoModel? CurVideoModel { get; private set; }
    public BannerModel? CurBannerModel { get; private set; }
    public BannerVideoModel? CurBannerVideoModel { get; private set; }

    public readonly List<BannerIconModel> bannerIconModelList = new();
    /// <summary>
    /// Set both callbacks before the matching download ends: nothing is replayed to a handler that
    /// is added later.
    /// </summary>
    public Action<List<BannerIconModel>>? onDownloadDoneBannerIconAction;
    public Action<BannerModel>? onDownloadDoneBannerAction;

    /// <summary>
    /// Result slots of DownloadString and DownloadImage, which reset their slots, fill them on
    /// success and leave them for the caller to read right after its yield. This holds only while
    /// downloads run one at a time.
    /// </summary>
    private string _curDownloadString = "";
    private bool _lastDownloadOk;
    private Sprite? _curDownloadSprite;
    /// <summary>
    /// InitCrossAppDic gives each kind except none a list, so reading by index is valid only after
    /// that call.
    /// </summary>
    private readonly Dictionary<CrossPromoType, List<string>> _crossAppDic = new();
    private WebDownloader? _downloader;

    /// <summary>The app names of a catalogue section (empty before the catalogue was read).</summary>
    public IReadOnlyList<string> AppsOf(CrossPromoType kind) =>
        _crossAppDic.TryGetValue(kind, out var list) ? list : Array.Empty<string>();

    /// <summary>
    /// Keeps a single manager in the world: one that wakes and finds another live one, active or
    /// not, destroys its own GameObject.
    /// </summary>
    protected override void Awake()
    {
        foreach (var other in World.FindObjectsOfType<NewCrossPromotionManager>(includeInactive: true))
        {
            // The search can return this component too, and one already destroyed does not count
            // as a rival.
            if (other == this || other.IsDestroyed) continue;
            Log.Info("WHAT: " + other);
            World.Destroy(GameObject);
            return;
        }
    }

    /// <summary>The start sequence; the flags say which promotions are shown as soon as they are ready.</summary>
    public IEnumerator InitNewCrossPromotionManager(bool interShow, bool videoShow, bool bannerVideoShow)
    {
        InitCrossAppDic();
        if (appName.Length == 0) appName = World.App.ProductName;
        yield return DownloadPromoList(appName);

        // After a failed or switched-off catalogue the lists are still empty, so all five blocks
        // are skipped and just the closing log line is reached.
        if (downVideo && _crossAppDic[CrossPromoType.video].Count > 0)
        {
            CurVideoModel = new VideoModel();
            yield return PrepareCrossVideo(videoShow);
        }
        if (downInter && _crossAppDic[CrossPromoType.inter].Count > 0)
        {
            CurInterModel = new InterModel();
            yield return DownloadInter(interShow);
        }
        if (downBanner && _crossAppDic[CrossPromoType.banner].Count > 0)
        {
            CurBannerModel = new BannerModel();
            yield return DownloadBanner();
        }
        if (downBannerVideo && _crossAppDic[CrossPromoType.banner_video].Count > 0)
        {
            CurBannerVideoModel = new BannerVideoModel();
            yield return PrepareBannerVideo(bannerVideoShow);
        }
        if (downBannerIcon && _crossAppDic[CrossPromoType.banner_icon].Count > 0)
        {
            bannerIconModelList.Clear();
            yield return DownloadBannerIcon();
            // Runs even if no entry was complete, so a handler must cope with an empty list. It
            // receives the manager's own list, not a copy.
            onDownloadDoneBannerIconAction?.Invoke(bannerIconModelList);
        }
        Log.Info("Download Done");
    }

    public void ShowIntersitial()
    {
        if (CurInterModel is { IsDownDone: true } && Component.IsAlive(crossIntersitial)) crossIntersitial!.ShowIntersitial();
    }

    public void ShowVideo()
    {
        // Passing true lets the sequence wait for a stream that is not ready yet, until it is
        // prepared or has failed.
        if (CurVideoModel is { IsDownDone: true } && Component.IsAlive(crossVideo)) crossVideo!.StartPlayVideo(true);
    }

    public void ShowBannerVideo()
    {
        if (CurBannerVideoModel is { IsDownDone: true } && Component.IsAlive(bannerVideo)) bannerVideo!.StartPlayVideo(true);
    }

    /// <summary>
    /// The back key's first stop: closes an open full-screen image, else an open full-screen video. False when
    /// neither is open.
    /// </summary>
    public bool OnPressedBackKey()
    {
        // IsPlaying becomes true only in ShowIntersitial, so an image that is bound but not shown
        // does not take the key.
        if (CurInterModel != null && Component.IsAlive(crossIntersitial) && crossIntersitial!.IsPlaying)
        {
            crossIntersitial.OnPressedCloseButton();
            return true;
        }
        // IsActive looks at the alpha, so a video still waiting for its stream does not count as
        // open.
        if (CurVideoModel != null && Component.IsAlive(crossVideo) && crossVideo!.IsActive())
        {
            crossVideo.OnPressedCloseButton();
            return true;
        }
        return false;
    }

    /// <summary>A view that destroyed itself lets go of its model; the downloaded pictures go with it.</summary>
    public void ReleaseAssets(CrossPromoType kind)
    {
        // View and model are dropped together, since the show methods and the back key test both.
        // The banner and the icon row have no case here, so their models stay.
        switch (kind)
        {
            case CrossPromoType.video:
                crossVideo = null;
                CurVideoModel = null;
                break;
            case CrossPromoType.banner_video:
                bannerVideo = null;
                CurBannerVideoModel = null;
                break;
            case CrossPromoType.inter:
                crossIntersitial = null;
                CurInterModel = null;
                break;
        }
    }

    private void InitCrossAppDic()
    {
        _crossAppDic.Clear();
        _crossAppDic[CrossPromoType.inter] = new List<string>();
        _crossAppDic[CrossPromoType.banner] = new List<string>();
        _crossAppDic[CrossPromoType.banner_icon] = new List<string>();
        _crossAppDic[CrossPromoType.video] = new List<string>();
        _crossAppDic[CrossPromoType.banner_video] = new List<string>();
    }

    /// <summary>The base address for this player's language; empty when its endpoint is not set (no catalogue).</summary>
    public string BaseUrl()
    {
        if (string.IsNullOrEmpty(endPointOverride)) return NewCrossPromotionUtil.GetCurRegionBaseURL(setting, World.App);
        // Exactly one slash has to separate the address from the bucket name, so it is added only
        // when missing.
        var endpoint = endPointOverride.EndsWith('/') ? endPointOverride : endPointOverride + "/";
        return endpoint + NewCrossPromotionUtil.GetS3BucketName(World.App.SystemLanguage, World.App.Region);
    }

    private string Folder(CrossPromoType kind, string app) => NewCrossPromotionUtil.GetResourceBaseAppURL(BaseUrl(), kind, app);

    private IEnumerator DownloadPromoList(string myAppName)
    {
        var url = NewCrossPromotionUtil.GetPromoListURL(BaseUrl(), myAppName);
        // no endpoint: the catalogue is switched off and nothing is asked for
        if (url.Length == 0) yield break;
        yield return DownloadString(url);
        // A failed download and an empty file both end here, with the lists left empty.
        if (_curDownloadString.Length == 0) yield break;
        NewCrossPromotionUtil.ReadPromoList(_curDownloadString, myAppName, _crossAppDic);
    }

    /// <summary>
    /// Draws one app at random, so a later run may show another. The callers check the count first,
    /// because an empty list has no entry to return.
    /// </summary>
    private string PickApp(CrossPromoType kind)
    {
        var list = _crossAppDic[kind];
        return list[World.Random.Range(0, list.Count)];
    }

    /// <summary>
    /// Passes on both links or neither: set runs only when the text splits in two and both parts
    /// pass UrlPolicy. Otherwise the model keeps its empty links, which makes it incomplete and
    /// keeps it from being bound. A callback carries the result because an iterator cannot have out
    /// parameters.
    /// </summary>
    private IEnumerator DownloadLinks(string folder, Action<string, string> set)
    {
        var url = folder + "app_link.txt";
        yield return DownloadString(url);
        if (!NewCrossPromotionUtil.TrySplitLinks(_curDownloadString, out var andLink, out var iosLink)) yield break;
        // only store pages on the web may be opened: other links leave the promotion incomplete
        if (UrlPolicy.IsWebAddress(andLink) && UrlPolicy.IsWebAddress(iosLink)) set(andLink, iosLink);
        else Log.Error("Link Refused.., link: " + url);
    }

    private IEnumerator DownloadInter(bool interShow)
    {
        if (_crossAppDic[CrossPromoType.inter].Count == 0)
        {
            if (Component.IsAlive(crossIntersitial)) crossIntersitial!.Release();
            yield break;
        }
        // Held in a local because closing the view during a download sets CurInterModel to null
        // through ReleaseAssets; the remaining steps then still have an instance to fill.
        var model = CurInterModel!;
        var folder = Folder(CrossPromoType.inter, PickApp(CrossPromoType.inter));
        yield return DownloadImage(folder + "content.png");
        // Null after a failed download. The other files are still requested, and the model simply
        // ends up incomplete.
        model.content = _curDownloadSprite;
        yield return DownloadImage(folder + "btn_play.png");
        model.btn_play = _curDownloadSprite;
        yield return DownloadLinks(folder, (a, i) => { model.andLink = a; model.iosLink = i; });

        // The view may have gone away during the downloads above, so it is checked again before
        // use.
        if (!Component.IsAlive(crossIntersitial)) yield break;
        // Releasing the view for an incomplete promotion destroys its GameObject and comes back
        // through ReleaseAssets, which clears CurInterModel.
        if (model.IsDownDone) crossIntersitial!.BindResources(model, interShow);
        else crossIntersitial!.Release();
    }

    private IEnumerator PrepareCrossVideo(bool videoShow)
    {
        if (_crossAppDic[CrossPromoType.video].Count == 0)
        {
            if (Component.IsAlive(crossVideo)) crossVideo!.Release();
            yield break;
        }
        var model = CurVideoModel!;
        var folder = Folder(CrossPromoType.video, PickApp(CrossPromoType.video));
        // Only the address is stored; the player streams the clip after BindResources. The time
        // stamp is added here because this address does not pass through the download methods,
        // which add their own. An empty folder gives an empty path, so IsDownDone stays false.
        model.videoPath = folder.Length == 0 ? "" : folder + "content.mp4" + NewCrossPromotionUtil.GetTimeStamp();
        yield return DownloadImage(folder + "btn_play.png");
        model.btn_play = _curDownloadSprite;
        yield return DownloadLinks(folder, (a, i) => { model.andLink = a; model.iosLink = i; });

        if (!Component.IsAlive(crossVideo)) yield break;
        if (model.IsDownDone) crossVideo!.BindResources(model, videoShow);
        else crossVideo!.Release();
    }

    private IEnumerator DownloadBanner()
    {
        if (_crossAppDic[CrossPromoType.banner].Count == 0) yield break;
        var model = CurBannerModel!;
        var folder = Folder(CrossPromoType.banner, PickApp(CrossPromoType.banner));
        yield return DownloadImage(folder + "app_icon.png");
        model.appIcon = _curDownloadSprite;
        yield return DownloadImage(folder + "banner_bg.png");
        model.bannerBg = _curDownloadSprite;
        yield return DownloadLinks(folder, (a, i) => { model.andLink = a; model.iosLink = i; });
        // With a file or link missing the callback is not invoked, while CurBannerModel still
        // holds the incomplete model.
        if (model.IsDownDone) onDownloadDoneBannerAction?.Invoke(model);
    }

    private IEnumerator PrepareBannerVideo(bool bannerVideoShow)
    {
        var apps = _crossAppDic[CrossPromoType.banner_video];
        Log.Info("videoBannerAppList: " + apps.Count);
        if (apps.Count == 0) yield break;
        var model = CurBannerVideoModel!;
        var folder = Folder(CrossPromoType.banner_video, PickApp(CrossPromoType.banner_video));
        model.videoPath = folder.Length == 0 ? "" : folder + "content.mp4" + NewCrossPromotionUtil.GetTimeStamp();
        yield return DownloadLinks(folder, (a, i) => { model.andLink = a; model.iosLink = i; });
        // Unlike the full-screen kinds, an incomplete model leaves the view untouched instead of
        // releasing it.
        if (model.IsDownDone && Component.IsAlive(bannerVideo)) bannerVideo!.BindResources(model, bannerVideoShow);
    }

    /// <summary>
    /// No app is picked at random here: each listed app gets its own model, in list order, and an
    /// incomplete one is left out without stopping the rest. With 4 apps and one icon that fails to
    /// load, 3 entries remain.
    /// </summary>
    private IEnumerator DownloadBannerIcon()
    {
        foreach (var app in _crossAppDic[CrossPromoType.banner_icon])
        {
            var folder = Folder(CrossPromoType.banner_icon, app);
            var model = new BannerIconModel();
            yield return DownloadImage(folder + "app_icon.png");
            model.appIcon = _curDownloadSprite;
            yield return DownloadString(folder + "app_name.txt");
            // an empty name is a name, a failed download is none
            if (_lastDownloadOk) model.appName = _curDownloadString;
            yield return DownloadLinks(folder, (a, i) => { model.andLink = a; model.iosLink = i; });
            if (model.IsAllDownloadDone) bannerIconModelList.Add(model);
        }
    }

    /// <summary>
    /// Looked up on first use, then kept for later downloads.
    /// </summary>
    private WebDownloader Downloader => _downloader ??= World.System<WebDownloader>();

    /// <summary>
    /// Fetches a text and waits frame by frame until the callback has delivered a result. Both
    /// slots are reset first, so a failure leaves an empty text with _lastDownloadOk false, while
    /// an empty file leaves an empty text with it true.
    /// </summary>
    private IEnumerator DownloadString(string url)
    {
        _curDownloadString = "";
        _lastDownloadOk = false;
        WebResult? result = null;
        Downloader.Get(url + NewCrossPromotionUtil.GetTimeStamp(), MaxTextBytes, r => result = r);
        while (result == null) yield return null;
        // an answer of an error status is a failure, not a text; an empty file is an empty text
        if (result.Success)
        {
            // A leading byte order mark would otherwise become part of the text, for example of an
            // app's name.
            _curDownloadString = result.Text.TrimStart('\uFEFF');
            _lastDownloadOk = true;
        }
        else LogFail(url, result);
    }

    private IEnumerator DownloadImage(string url)
    {
        // Cleared first, so a failed download cannot hand the previous file's picture to the next
        // model field.
        _curDownloadSprite = null;
        WebResult? result = null;
        Downloader.GetImage(url + NewCrossPromotionUtil.GetTimeStamp(), MaxImageBytes, r => result = r);
        while (result == null) yield return null;
        // An answer that succeeded but holds no image is logged as a failure as well.
        if (result.Success && result.Image is { } texture)
        {
            texture.Name = url;
            _curDownloadSprite = Sprite.FromTexture(texture);
        }
        else LogFail(url, result);
    }

    private static void LogFail(string url, WebResult result) =>
        Log.Error("Download Fail.., link: " + url + (result.Error != null ? " (" + result.Error + ")" : ""));
}
