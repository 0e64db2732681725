using System.Collections;

namespace Tenby.Game.Logic;

/// <summary>The congratulation a clear earns.</summary>
public enum CongTextType
{
    None = 0,
    Common = 1,
    HighScore = 2,
}

/// <summary>The congratulation text shown after a clear.</summary>
public interface ICongTextView
{
    void PreInit();
    IEnumerator ShowCongText(CongTextType type);
}
