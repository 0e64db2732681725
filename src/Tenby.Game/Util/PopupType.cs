/*
 * Names the popups by explicit number, with 9 unassigned; ShopPopup.SetTitle tells two of them
 * apart.
 */
using Tenby.Game.Ui;

namespace Tenby.Game.Util;

public enum PopupType
{
    PausePopup = 0,
    GameOverAdPopup = 1,
    GameOverPopup = 2,
    ShopPopup = 3,
    ShopLackPopup = 4,
    LackStarPopup = 5,
    SettingPopup = 6,
    ShapeUnlockPopup = 7,
    TutorialPopup = 8,
    CoinEventAdPopup = 10,
    DailyRewardPopup = 11,
}
