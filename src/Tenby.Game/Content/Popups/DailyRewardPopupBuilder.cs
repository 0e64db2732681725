/*
 * Builds the daily reward popup and the cell that stands for one day. Build checks the reward
 * settings, makes the panel and gives the popup a cell template with the count and margin to lay
 * the days out by. BuildCell serves both for that template and for the copies made from it, so a
 * change there reaches all the days. Positions inside the panel and the cells count from their
 * lower-left corners.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Title;
using Tenby.Game.Sdb;
using Tenby.Game.Ui;

namespace Tenby.Game.Content.Popups;

/// <summary>Builds the daily reward calendar: a tall panel with a title, a template for the days and a close button.</summary>
public static class DailyRewardPopupBuilder
{
    public const int DailyCount = 7;
    public const int CellMargin = 10;
    public static readonly Vector2 CellSize = new(780, 100);
    public static readonly Vector2 PanelSize = new(900, 1210);
    public const float PanelCenterY = 835;
    public static readonly Vector2 CloseButtonCenter = new(540, 330);

    /// <summary>The shipped rewards must cover every day of the calendar, or start-up stops with the file and the problem.</summary>
    public static void CheckRewards()
    {
        // A missing setting or a missing list counts as no rewards and so fails the check below;
        // more rewards than days are accepted.
        var rewards = SdbInstance<CommonSetting>.Get()?.dailyRewards ?? Array.Empty<int>();
        if (rewards.Length < DailyCount)
            throw new SettingsException("Sdb/CommonSetting.json",
                "dailyRewards holds " + rewards.Length + " rewards; the daily calendar has " + DailyCount + " days");
    }

    /// <summary>The calendar (see <see cref="CheckRewards"/>).</summary>
    public static DailyRewardPopup Build(Transform parent, Transform templates)
    {
        // Comes first so that a failure leaves no half-built popup behind.
        CheckRewards();

        var (root, panel) = PopupKit.Panel(parent, "DailyRewardPopup", PanelSize);
        panel.AnchoredPosition = new Vector2(540, PanelCenterY);
        var popup = root.GameObject.AddComponent<DailyRewardPopup>();
        PopupKit.Title(panel, "Title", "DAILY REWARD", PanelSize.Y - 85, 80, GoodsArt.CoinGold);
        PopupKit.Title(panel, "Subtitle", "Come back every day for more coins", PanelSize.Y - 165, 36, Color.White);

        var template = BuildCell(templates);
        // A copy is made by running BuildCell again under the new parent, which sets its
        // references to its own children. A parent is required here and null throws.
        template.GameObject.Template = p => BuildCell(p ?? throw new ArgumentNullException(nameof(p))).GameObject;
        popup._dailyCheckCellPrefab = template;
        popup._dailyCount = DailyCount;
        popup._cellMargin = CellMargin;

        // Converts the button's screen position to the panel's frame by subtracting the panel's
        // lower-left corner: (540, 330) - (90, 230) = (450, 100).
        var closeAt = CloseButtonCenter - new Vector2(540 - PanelSize.X / 2, PanelCenterY - PanelSize.Y / 2);
        UiKit.Button(panel, "DailyCloseButton", closeAt, new Vector2(440, 110), ScreenArt.PlayButton, "OK", 56, popup.OnPressedCloseButton);
        return popup;
    }

    /// <summary>One day: a plate with the check disc, the day, the coins, and the line down to the next day.</summary>
    public static DailyCheckCell BuildCell(Transform parent)
    {
        var t = UiKit.Rect(parent, "DailyCheckCell", Vector2.Zero, CellSize);
        // Moves the cell from its corner-based place to the middle of its parent, so offsets set
        // later count from there.
        t.AnchorMin = t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = Vector2.Zero;
        var cell = t.GameObject.AddComponent<DailyCheckCell>();
        cell._grayColor = TitleArt.Gray;

        // Runs from -22 to 12 in height, across the gap of 10. Its top meets this day's disc,
        // which starts at 12, and its lower end meets the next disc, whose top is at 88 of 100 in
        // the cell below.
        var line = UiKit.Rect(t, "EndLine", new Vector2(62, -CellMargin * 0.5f), new Vector2(12, CellMargin + 24));
        cell._endLineImage = UiKit.Image(line, ScreenArt.White, TitleArt.MarkDisc);

        var plate = UiKit.Image(t, TitleArt.Cell, TitleArt.CellFace);

        var disc = UiKit.Rect(t, "MarkBg", new Vector2(62, 50), new Vector2(76, 76));
        cell._markBgImage = UiKit.Image(disc, TitleArt.Disc, TitleArt.MarkDisc);
        // Placed in the disc's own frame, where 38 is half of 76.
        var mark = UiKit.Rect(disc, "Mark", new Vector2(38, 38), new Vector2(60, 60));
        cell._markImage = UiKit.Image(mark, TitleArt.Check, Color.White);

        cell._dayText = UiKit.Label(UiKit.Rect(t, "DayText", new Vector2(250, 50), new Vector2(240, 80)), "DAY 1", 44,
            Palette.Text, TextAnchor.MiddleLeft);

        var coin = UiKit.Rect(t, "CoinIcon", new Vector2(452, 50), new Vector2(60, 60));
        var coinImage = UiKit.Image(coin, GoodsArt.Coin, Color.White);
        cell._coinText = UiKit.Label(UiKit.Rect(t, "CoinText", new Vector2(620, 50), new Vector2(260, 80)), "+0 COINS", 38,
            Palette.Text, TextAnchor.MiddleRight);

        // Shares the disc's centre, so the coins fly out of the check mark.
        var burst = UiKit.Rect(t, "CoinBurst", new Vector2(62, 50), new Vector2(10, 10));
        var ps = burst.GameObject.AddComponent<ParticleSystem>();
        ps.RaycastTarget = false;
        ps.Texture = GoodsArt.Coin.Texture;
        ps.MaxParticles = 24;
        // One burst fits under the cap of 24, but two at once would need 28.
        ps.BurstCount = 14;
        ps.SpeedMin = 220;
        ps.SpeedMax = 480;
        ps.SizeMin = 26;
        ps.SizeMax = 42;
        ps.LifetimeMin = 0.4f;
        ps.LifetimeMax = 0.8f;
        ps.Gravity = new Vector2(0, -900);
        ps.SpinMax = 240;
        cell._coinPS = ps;

        // The check mark and the two labels are not listed, so whatever is applied through this
        // array leaves them alone.
        cell._graphics = new Graphic[] { plate, cell._markBgImage, coinImage, cell._endLineImage };
        return cell;
    }
}
