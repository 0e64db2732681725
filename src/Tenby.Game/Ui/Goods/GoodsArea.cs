using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>A currency display: a number that can count up to a new value or jump to it with a pulse.</summary>
public class GoodsArea : CanvasRootObject, IGoodsDisplay
{
    private static readonly Vector3 Punch = new(0.3f, 0.3f, 0);

    public Text? goodsText;
    private int goodsCost;
    private bool _written;
    private Tween? _countTween;

    /// <summary>The number shown; setting it also writes it to <see cref="goodsText"/>.</summary>
    public int CurrGoodsCost
    {
        get => goodsCost;
        set
        {
            // a count-up sets the same value on many frames; the text is only rewritten when it changes
            if (_written && value == goodsCost) return;
            goodsCost = value;
            _written = true;
            if (goodsText != null) goodsText.Value = value.ToString();
        }
    }

    public void InitGoodsArea(int newGoodsCost)
    {
        Init();
        StopCount();
        CurrGoodsCost = newGoodsCost;
    }

    public void ChangeGoodsValue(int newValue, GoodsChangeType changeType, float changeTime)
    {
        switch (changeType)
        {
            case GoodsChangeType.OncePunchScale:
                StopCount();
                CurrGoodsCost = newValue;
                if (goodsText == null) return;
                var trs = goodsText.Transform;
                Tweens.Complete(trs);
                trs.PunchScale(Punch, changeTime, 10, 1f);
                break;
            case GoodsChangeType.CountUp:
                // a count already running stops where it is and the new one runs on from there
                StopCount();
                _countTween = Tweens.To(() => CurrGoodsCost, v => CurrGoodsCost = v, newValue, changeTime).SetTarget(this);
                break;
        }
    }

    /// <summary>True while the number is counting.</summary>
    public bool IsCounting => _countTween is { IsActive: true };

    private void StopCount()
    {
        if (_countTween == null) return;
        if (_countTween.IsActive) _countTween.Kill();
        _countTween = null;
    }
}
