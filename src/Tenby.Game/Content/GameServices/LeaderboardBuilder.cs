/*
 * Lays out the whole screen in one call to Build, which creates canvas, root, panel, labels and
 * close button and hands the parts that change later to a LeaderboardScreen through its fields.
 * The screen component is added early, because the loop fills its arrays and the close button
 * needs its handler. Bind is called last, once those fields are set. Heights inside the panel are
 * counted down from its top edge, with y growing upwards.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Art;
using Tenby.Game.Content.Goods;
using Tenby.Game.Content.Title;
using Tenby.Game.Util;
using Tenby.Platform.GameServices;

namespace Tenby.Game.Content.GameServices;

/// <summary>
/// Builds the leaderboard screen of the game services: a canvas above the game with a backdrop that takes every
/// press, a panel with this week's ten best results, the player's best ever, the rank of the last game and a close button.
/// </summary>
public static class LeaderboardBuilder
{
    public const int SortingOrder = 900;
    public static readonly Vector2 PanelSize = new(960, 1420);
    /// <summary>
    /// Given in the root's coordinates, not the panel's. The panel is centred at y 920 and is 1420
    /// high, so its top edge is at 1630; the button reaches from 1675 to 1805 and stays clear above
    /// it.
    /// </summary>
    public static readonly Vector2 CloseButtonCenter = new(960, 1740);
    public static readonly Vector2 CloseButtonSize = new(130, 130);
    private const float RowHeight = 88;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.08f, 0.92f);
    private static readonly Color RowA = GameUtil.HexToColor("34317A");
    private static readonly Color RowB = GameUtil.HexToColor("2C2969");
    private static readonly Color Gold = GameUtil.HexToColor("FFD66B");

    /// <summary>
    /// A corner radius of 64 on a 128 square leaves no straight side, which makes the face a
    /// circle.
    /// </summary>
    private static readonly Lazy<Sprite> closeFace = new(() => Sprite.FromTexture(
        Painter.RoundedRect("LeaderboardClose", 128, 128, 64, GameUtil.HexToColor("E5484D"), bevel: 8)));

    public static LeaderboardScreen Build(World world)
    {
        var canvas = UiKit.Canvas(world, "LeaderboardCanvas", SortingOrder);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = GameUtil.GetScaleMatch();
        var root = UiKit.Fill(canvas, "Leaderboard");
        var screen = root.GameObject.AddComponent<LeaderboardScreen>();
        screen.group = root.GameObject.AddComponent<CanvasGroup>();
        UiKit.Image(UiKit.Fill(root, "Backdrop"), ScreenArt.White, Backdrop, raycast: true);

        var panel = UiKit.Rect(root, "Panel", new Vector2(540, 920), PanelSize);
        UiKit.Image(panel, ScreenArt.Panel, Color.White);
        float top = PanelSize.Y;
        screen.titleText = Label(panel, "Title", new Vector2(480, top - 80), new Vector2(900, 100), "HIGH SCORES", 76, GoodsArt.CoinGold);
        Label(panel, "Scope", new Vector2(480, top - 160), new Vector2(900, 56), "THIS WEEK", 40, TitleArt.SubText);
        screen.playerText = Label(panel, "Player", new Vector2(480, top - 220), new Vector2(900, 50), "", 34, TitleArt.SubText);

        int rows = GameServicesSdk.BoardRows;
        // These four arrays run in parallel: index i is the same line of the board in each, and
        // their length follows BoardRows.
        screen.rows = new GameObject[rows];
        screen.rankTexts = new Text[rows];
        screen.nameTexts = new Text[rows];
        screen.scoreTexts = new Text[rows];
        float firstY = top - 300;
        for (int i = 0; i < rows; i++)
        {
            // Row centres step down by 88 while a row is 80 high, which leaves a gap of 8. Row 0
            // lies at y 1120 and, with ten rows, the last one at 328.
            var row = UiKit.Rect(panel, "Row" + i, new Vector2(480, firstY - i * RowHeight), new Vector2(880, RowHeight - 8));
            UiKit.Image(row, TitleArt.Cell, i % 2 == 0 ? RowA : RowB);
            var colour = i == 0 ? Gold : Palette.Text;
            screen.rankTexts[i] = Label(row, "Rank", new Vector2(70, 40), new Vector2(110, 70), "1", 40, colour);
            screen.nameTexts[i] = Label(row, "Name", new Vector2(370, 40), new Vector2(460, 70), "", 38, colour, TextAnchor.MiddleLeft);
            screen.scoreTexts[i] = Label(row, "Score", new Vector2(730, 40), new Vector2(260, 70), "0", 42, colour, TextAnchor.MiddleRight);
            screen.rows[i] = row.GameObject;
        }
        // Placed at the height of the third row, 1120 - 176 = 944, so it overlaps any rows that
        // are visible at the same time.
        var empty = Label(panel, "Empty", new Vector2(480, firstY - 2 * RowHeight), new Vector2(880, 140),
            "No games this week yet.\nPlay one and it shows here!", 40, TitleArt.SubText);
        screen.emptyNote = empty.GameObject;

        // Follows the number of rows: ten give 1120 - 880 - 20 = 220, with the values 62 lower at
        // 158. More rows push the foot down, while PanelSize stays as it is.
        float footY = firstY - rows * RowHeight - 20;
        Label(panel, "BestLabel", new Vector2(250, footY), new Vector2(420, 50), "YOUR BEST EVER", 32, TitleArt.SubText);
        screen.bestText = Label(panel, "Best", new Vector2(250, footY - 62), new Vector2(420, 76), "-", 56, Gold);
        Label(panel, "LastLabel", new Vector2(710, footY), new Vector2(420, 50), "LAST GAME THIS WEEK", 32, TitleArt.SubText);
        screen.lastRankText = Label(panel, "LastRank", new Vector2(710, footY - 62), new Vector2(420, 76), "-", 52, Palette.Text);

        var close = UiKit.Button(root, "LeaderboardCloseButton", CloseButtonCenter, CloseButtonSize, closeFace.Value, "X", 60,
            screen.OnPressedCloseButton);
        close.isButtonAnimation = false;

        screen.Bind();
        return screen;
    }

    private static Text Label(Transform parent, string name, Vector2 center, Vector2 size, string text, int fontSize, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiKit.Label(UiKit.Rect(parent, name, center, size), text, fontSize, colour, alignment);
}
