/*
 * Checks the text and address helpers of NewCrossPromotionUtil by calling them directly, with no
 * server and no running game. The catalogue tests go through Read, which gives ReadPromoList a
 * fresh set of lists to fill; the others pass literals and compare the returned strings. An empty
 * string is the helpers' answer for input they refuse, so several cases expect "" where other code
 * might expect null or an exception.
 */
using Tenby.Game.CrossPromotion;

namespace Tenby.Game.Tests.CrossPromotion;

public class CrossPromotionUtilTests
{
    /// <summary>
    /// ReadPromoList adds to the lists it is handed, so each of the five kinds gets an empty list
    /// first. A kind the text never mentions can then be indexed and found empty.
    /// </summary>
    private static Dictionary<CrossPromoType, List<string>> Read(string text, string game)
    {
        var sections = new Dictionary<CrossPromoType, List<string>>();
        foreach (var kind in new[] { CrossPromoType.inter, CrossPromoType.banner, CrossPromoType.banner_icon, CrossPromoType.video, CrossPromoType.banner_video })
            sections[kind] = new List<string>();
        NewCrossPromotionUtil.ReadPromoList(text, game, sections);
        return sections;
    }

    /// <summary>
    /// The text ends in a line break, so splitting it leaves an empty last line. That line counts
    /// as a name under the header in force, which is video here. AppB is dropped because it is the
    /// game asking.
    /// </summary>
    [Fact]
    public void A_catalogue_skips_the_games_own_name_and_keeps_the_empty_name_of_a_final_line_break()
    {
        var sections = Read("-inter\nAppA\nAppB\n-video\nAppC\n", "AppB");

        Assert.Equal(new[] { "AppA" }, sections[CrossPromoType.inter]);
        Assert.Equal(new[] { "AppC", "" }, sections[CrossPromoType.video]);
        Assert.Empty(sections[CrossPromoType.banner]);
    }

    /// <summary>
    /// The banner names are joined by commas for the comparison. In the "-Banner" case the header
    /// is not recognised, so no section is open when AppA comes and it lands nowhere.
    /// </summary>
    [Theory]
    [InlineData("-banner\nTenby", "")]                              // only this game: the kind is skipped
    [InlineData("AppA\n-banner\nAppB", "AppB")]                     // names before the first header belong nowhere
    [InlineData("-banner\nAppA\n-none\nAppB\n-party\nAppC", "AppA,AppB,AppC")] // headers that name no kind change nothing
    [InlineData("-banner\nAppA\n-1\nAppB", "AppA,AppB")]            // a number is not a kind's name
    [InlineData("-Banner\nAppA", "")]                               // names are matched exactly
    [InlineData("-banner\nApp A\nÄpp/B", "App A,Äpp/B")]
    public void Catalogue_sections_and_names(string text, string banner)
    {
        var sections = Read(text, "Tenby");

        Assert.Equal(banner, string.Join(",", sections[CrossPromoType.banner]));
    }

    /// <summary>
    /// A closing line break makes a third, empty line, which is enough to refuse the file. On
    /// refusal both out values are empty, even when the first line held a usable link.
    /// </summary>
    [Theory]
    [InlineData("https://a/and\nhttps://a/ios", true)]
    [InlineData("https://a/and\nhttps://a/ios\n", false)]
    [InlineData("https://a/and", false)]
    [InlineData("https://a/and\nhttps://a/ios\nhttps://a/more", false)]
    [InlineData("", false)]
    public void A_link_file_has_exactly_two_lines(string text, bool filled)
    {
        bool ok = NewCrossPromotionUtil.TrySplitLinks(text, out var and, out var ios);

        Assert.Equal(filled, ok);
        Assert.Equal(filled ? "https://a/and" : "", and);
        Assert.Equal(filled ? "https://a/ios" : "", ios);
    }

    [Theory]
    [InlineData("ko", "KR", "https://kr.example/", "new-nuvcrosspromotion-kr/")]
    [InlineData("ja", "JP", "https://jp.example/", "new-nuvcrosspromotion-jp/")]
    [InlineData("zh", "", "https://sea.example/", "new-nuvcrosspromotion-us/")]
    [InlineData("zh", "CN", "https://default.example/", "new-nuvcrosspromotion-cn/")]
    [InlineData("zh", "TW", "https://default.example/", "new-nuvcrosspromotion-us/")]
    [InlineData("en", "US", "https://default.example/", "new-nuvcrosspromotion-us/")]
    [InlineData("de", "", "https://default.example/", "new-nuvcrosspromotion-us/")]
    public void The_system_language_chooses_endpoint_and_bucket(string language, string region, string endpoint, string bucket)
    {
        var setting = new CrossPromotionSetting
        {
            defaultEndPoint = "default.example",
            koreaEndPoint = "https://kr.example",
            japanEndPoint = "https://jp.example/",
            southeastAsiaEndPoint = "sea.example/",
        };

        Assert.Equal(endpoint, NewCrossPromotionUtil.GetRegionEndPoint(setting, language, region));
        Assert.Equal(bucket, NewCrossPromotionUtil.GetS3BucketName(language, region));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///srv/promo")]
    public void An_endpoint_that_is_empty_or_not_on_the_web_switches_the_catalogue_off(string endpoint)
    {
        var setting = new CrossPromotionSetting { defaultEndPoint = endpoint };

        Assert.Equal("", NewCrossPromotionUtil.GetRegionEndPoint(setting, "en", "US"));
        Assert.Equal("", NewCrossPromotionUtil.GetPromoListURL("", "Tenby"));
    }

    /// <summary>
    /// Escaping turns a slash into %2F, which keeps a name inside one segment. "." and ".." hold
    /// nothing to escape and would be resolved as path steps, so they give "".
    /// </summary>
    [Theory]
    [InlineData("AppA", "https://b/res/inter/AppA/")]
    [InlineData("../../app_list", "https://b/res/inter/..%2F..%2Fapp_list/")]
    [InlineData("a?b#c", "https://b/res/inter/a%3Fb%23c/")]
    [InlineData("Tiny Tides", "https://b/res/inter/Tiny%20Tides/")]
    [InlineData("블록 퍼즐", "https://b/res/inter/%EB%B8%94%EB%A1%9D%20%ED%8D%BC%EC%A6%90/")]
    [InlineData("..", "")]
    [InlineData(".", "")]
    [InlineData("", "")]
    public void App_names_are_one_escaped_path_segment(string app, string folder)
    {
        var url = NewCrossPromotionUtil.GetResourceBaseAppURL("https://b/", CrossPromoType.inter, app);

        Assert.Equal(folder, url);
        // Uri resolves dot segments, so this looks at the address as it would really be requested.
        if (url.Length > 0) Assert.StartsWith("https://b/res/inter/", new Uri(url + "content.png").AbsoluteUri);
    }

    [Fact]
    public void The_time_stamp_is_the_whole_seconds_since_1970()
    {
        var second = DateTimeOffset.FromUnixTimeSeconds(1_766_000_000);

        Assert.Equal("?t=1766000000", NewCrossPromotionUtil.GetTimeStamp(second));
        // 999 ms past the second still gives the same stamp: the fraction is cut off, not rounded.
        Assert.Equal("?t=1766000000", NewCrossPromotionUtil.GetTimeStamp(second.AddMilliseconds(999)));
        Assert.Equal("?t=1766000001", NewCrossPromotionUtil.GetTimeStamp(second.AddSeconds(1)));
        Assert.Equal("?t=0", NewCrossPromotionUtil.GetTimeStamp(DateTimeOffset.UnixEpoch));
    }
}
