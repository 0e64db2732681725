using System.Collections;

namespace Tenby.Game.Logic;

/// <summary>The toast that shows the stars a clear earned.</summary>
public interface IGoodsToastView
{
    void PreInit();
    void InitGoodsToast();
    IEnumerator ShowGoodsToast(int starCount);
}
