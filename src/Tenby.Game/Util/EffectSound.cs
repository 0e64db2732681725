using Tenby.Game.Ui;
using Tenby.Game.Logic;

namespace Tenby.Game.Util;

/// <summary>The effect sounds; each clip is loaded from "Sounds/SFX/" plus the name.</summary>
public enum EffectSound
{
    BoomLaser = 0,
    ButtonClick = 1,
    BuyCharacter = 2,
    GetStar = 3,
    LandBlock = 4,
    LineClear = 5,
    EndCounter = 6,
    ReviveBoard = 7,
    Congratulate = 8,
    GameOverHighScore = 9,
    HighScoreText = 10,
    ScoreText = 11,
    RevivePopup = 12,
    ShapeChange = 13,
    GameOver = 14,
    ShapeRotate = 15,
}

public enum SoundType
{
    Bgm = 0,
    SFX = 1,
}
