using Tenby.Game.Util;

namespace Tenby.Game.Base;

/// <summary>A screen's currency display, as the screen manager and the coin rewards drive it.</summary>
public interface IGoodsDisplay
{
    void InitGoodsArea(int newGoodsCost);
    void ChangeGoodsValue(int newValue, GoodsChangeType changeType, float changeTime);
}
