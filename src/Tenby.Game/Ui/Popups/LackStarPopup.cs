/*
 * Fills two texts by replacing placeholders in localized terms: PreInit writes the how-to line
 * from the game settings, while Init works out the shortfall for each showing from the price on
 * buyButton and the current star count.
 */
using System.Globalization;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Platform.Localization;

namespace Tenby.Game.Ui;

/// <summary>Says how many more stars the character on offer needs and how stars are earned.</summary>
public sealed class LackStarPopup : PopupBase
{
    // authored
    public Text? needText;
    public Text? howText;
    public CharacterBuyButton? buyButton;

    public override void PreInit()
    {
        base.PreInit();
        var setting = SdbInstance<GameSetting>.Get();
        if (howText == null || setting == null) return;
        howText.Value = LocalizationManager.Current.GetTerm("lackStarHow")
            .Replace("XX", setting.ontShotLines_star.ToString(CultureInfo.InvariantCulture))
            .Replace("YY", setting.cycleLines.ToString(CultureInfo.InvariantCulture));
    }

    public override void Init()
    {
        base.Init();
        int price = buyButton?.starPrice ?? 0;
        // Never below 1: a price of 50 with 30 stars gives 20, while 50 stars, or no buyButton,
        // gives 1 and so the singular text. A negative star count is taken as 0.
        int missing = Math.Max(1, price - Math.Max(0, GameDataManager2.userInfo_Cache.star.val));
        if (needText == null) return;
        var terms = LocalizationManager.Current;
        needText.Value = missing == 1
            ? terms.GetTerm("lackStarOne")
            : terms.GetTerm("lackStarNeed").Replace("XX", missing.ToString(CultureInfo.InvariantCulture));
    }
}
