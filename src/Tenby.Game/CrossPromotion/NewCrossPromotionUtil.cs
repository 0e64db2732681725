using System.Globalization;
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>Addresses of the promotion store, the catalogue and link formats, and small helpers of the views.</summary>
public static class NewCrossPromotionUtil
{
    public const string BtnCloseResource = "btn_close";

    private const string KoreaBucket = "new-nuvcrosspromotion-kr/";
    private const string JapanBucket = "new-nuvcrosspromotion-jp/";
    private const string ChinaBucket = "new-nuvcrosspromotion-cn/";
    private const string DefaultBucket = "new-nuvcrosspromotion-us/";

    private enum LanguageGroup { Other, Korean, Japanese, Chinese, ChineseSimplified }

    // The locale gives a language and a region; Chinese is Simplified in mainland China and Singapore,
    // Traditional in Taiwan, Hong Kong and Macau, and without a script otherwise.
    private static LanguageGroup GroupOf(string language, string region) => language switch
    {
        "ko" => LanguageGroup.Korean,
        "ja" => LanguageGroup.Japanese,
        "zh" => region switch
        {
            "CN" or "SG" => LanguageGroup.ChineseSimplified,
            "TW" or "HK" or "MO" => LanguageGroup.Other,
            _ => LanguageGroup.Chinese,
        },
        _ => LanguageGroup.Other,
    };

    /// <summary>The store endpoint for the system language, as an address ending in "/"; empty when it is not set.</summary>
    public static string GetRegionEndPoint(CrossPromotionSetting setting, string language, string region)
    {
        var endpoint = GroupOf(language, region) switch
        {
            LanguageGroup.Korean => setting.koreaEndPoint,
            LanguageGroup.Japanese => setting.japanEndPoint,
            LanguageGroup.Chinese => setting.southeastAsiaEndPoint,
            _ => setting.defaultEndPoint,
        };
        endpoint = endpoint.Trim();
        if (endpoint.Length == 0) return "";
        if (!endpoint.Contains("://", StringComparison.Ordinal)) endpoint = "https://" + endpoint;
        if (!endpoint.EndsWith('/')) endpoint += "/";
        return UrlPolicy.IsWebAddress(endpoint) ? endpoint : "";
    }

    public static string GetS3BucketName(string language, string region) => GroupOf(language, region) switch
    {
        LanguageGroup.Korean => KoreaBucket,
        LanguageGroup.Japanese => JapanBucket,
        LanguageGroup.ChineseSimplified => ChinaBucket,
        _ => DefaultBucket,
    };

    /// <summary>Endpoint and bucket of the system language; empty when that endpoint is not set.</summary>
    public static string GetCurRegionBaseURL(CrossPromotionSetting setting, IAppInfo app)
    {
        var endpoint = GetRegionEndPoint(setting, app.SystemLanguage, app.Region);
        return endpoint.Length == 0 ? "" : endpoint + GetS3BucketName(app.SystemLanguage, app.Region);
    }

    /// <summary>The catalogue of an app; empty when the base or the name cannot make an address.</summary>
    public static string GetPromoListURL(string baseUrl, string appName)
    {
        var segment = EscapeSegment(appName);
        return baseUrl.Length == 0 || segment.Length == 0 ? "" : baseUrl + "app_list/" + segment + "/promote_list.txt";
    }

    /// <summary>The resource folder of an app for a kind, ending in "/"; empty for an empty or unusable name.</summary>
    public static string GetResourceBaseAppURL(string baseUrl, CrossPromoType kind, string appName)
    {
        var segment = EscapeSegment(appName);
        return baseUrl.Length == 0 || segment.Length == 0 ? "" : baseUrl + "res/" + kind + "/" + segment + "/";
    }

    /// <summary>
    /// A name as one path segment: every character but letters, digits and "-._~" escaped, so "/", "?", "#" and
    /// spaces stay inside it. "." and ".." would climb out of the folder even escaped, so they give the empty string.
    /// </summary>
    public static string EscapeSegment(string name)
    {
        if (name.Length == 0 || name.Trim('.').Length == 0) return "";
        return Uri.EscapeDataString(name);
    }

    /// <summary>"?t=" and the whole seconds since 1970-01-01 UTC.</summary>
    public static string GetTimeStamp() => GetTimeStamp(DateTimeOffset.UtcNow);

    public static string GetTimeStamp(DateTimeOffset now) =>
        "?t=" + now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a catalogue into the lists of <paramref name="sections"/>: a line with a hyphen opens the section named
    /// by the line without its first character (when it names a kind); other lines are app names of the current
    /// section, except this game's own. Empty lines are names too.
    /// </summary>
    public static void ReadPromoList(string text, string myAppName, Dictionary<CrossPromoType, List<string>> sections)
    {
        List<string>? current = null;
        foreach (var line in text.Split('\n'))
        {
            if (line.Contains('-'))
            {
                if (KindOf(line[1..]) is { } kind && sections.TryGetValue(kind, out var list)) current = list;
                continue;
            }
            if (current != null && line != myAppName) current.Add(line);
        }
    }

    private static CrossPromoType? KindOf(string name) => name switch
    {
        nameof(CrossPromoType.inter) => CrossPromoType.inter,
        nameof(CrossPromoType.banner) => CrossPromoType.banner,
        nameof(CrossPromoType.banner_icon) => CrossPromoType.banner_icon,
        nameof(CrossPromoType.banner_video) => CrossPromoType.banner_video,
        nameof(CrossPromoType.video) => CrossPromoType.video,
        _ => null,
    };

    /// <summary>A link file: exactly two lines, the Android link and then the iOS link; anything else gives none.</summary>
    public static bool TrySplitLinks(string text, out string andLink, out string iosLink)
    {
        var parts = text.Split('\n');
        if (parts.Length != 2)
        {
            andLink = iosLink = "";
            return false;
        }
        andLink = parts[0];
        iosLink = parts[1];
        return true;
    }

    /// <summary>Opens the promoted app's store page: the iOS link on iOS, the Android link everywhere else.</summary>
    public static void OpenStoreLink(IAppInfo app, string andLink, string iosLink) =>
        app.OpenUrl(app.Platform == "iOS" ? iosLink : andLink);

    public static Sprite? GetBtnCloseSprite(World world) => world.Resources.Load<Sprite>(BtnCloseResource);

    /// <summary>Sets the image's sprite and gives the image the sprite's size.</summary>
    public static void AttachAndSetNative(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>The play button breathes: scaled to 0.95 and back, for ever.</summary>
    public static void PulsePlayButton(Transform button)
    {
        Tweens.Kill(button);
        button.LocalScale = Vector3.One;
        button.TweenScale(0.95f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Shrinks a rectangle, keeping its shape, until it fits the given size; smaller ones keep theirs.</summary>
    public static void FitInside(Transform rect, Vector2 bounds)
    {
        var size = rect.SizeDelta;
        if (size.X <= 0 || size.Y <= 0) return;
        float scale = MathF.Min(1f, MathF.Min(bounds.X / size.X, bounds.Y / size.Y));
        rect.SizeDelta = size * scale;
    }
}
