using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Ui;

/// <summary>One day of the reward calendar: in colour with its check mark once claimed, grey before.</summary>
public sealed class DailyCheckCell : NuvObject
{
    public Text? _dayText;
    public Text? _coinText;
    public Image? _markImage;
    public Image? _markBgImage;
    /// <summary>Every graphic that turns grey while the day is not claimed.</summary>
    public Graphic[] _graphics = Array.Empty<Graphic>();
    public Color _grayColor = new(0.45f, 0.45f, 0.5f, 1f);
    /// <summary>The line down to the next day; hidden on the last one.</summary>
    public Image? _endLineImage;
    public ParticleSystem? _coinPS;

    private readonly List<Color> _graphicOriColorList = new();
    private Color _markBgOriColor;

    public DailyCheckCellData? Data { get; private set; }

    public void PreInitCell(DailyCheckCellData data)
    {
        PreInit();
        Data = data;
        if (_dayText != null) _dayText.Value = "DAY " + data.dayCount;
        if (_coinText != null) _coinText.Value = "+" + data.dayReward + " COINS";
        _graphicOriColorList.Clear();
        foreach (var g in _graphics) _graphicOriColorList.Add(g.Color);
        if (_markBgImage != null) _markBgOriColor = _markBgImage.Color;
        if (_endLineImage != null) _endLineImage.Enabled = !data.isLastCell;
    }

    /// <summary>Claimed days show in colour with their mark; the others are grey without one.</summary>
    public void SetEnableCell(bool isEnable)
    {
        if (_markImage != null) _markImage.Enabled = isEnable;
        for (int i = 0; i < _graphics.Length; i++)
            _graphics[i].Color = isEnable && i < _graphicOriColorList.Count ? _graphicOriColorList[i] : _grayColor;
    }

    public void SetMark(bool isEnable)
    {
        if (_markImage != null) _markImage.Enabled = isEnable;
        if (_markBgImage != null) _markBgImage.Color = isEnable ? _markBgOriColor : _grayColor;
    }

    public void PlayParticle() => _coinPS?.Play();

    /// <summary>The mark pops in with an overshoot while its disc takes its colour back.</summary>
    public void EnableMarkWithAnimation(float time)
    {
        if (_markImage != null)
        {
            _markImage.Enabled = true;
            var trs = _markImage.Transform;
            Tweens.Kill(trs);
            trs.LocalScale = Vector3.Zero;
            trs.TweenScale(1f, time).SetEase(Ease.OutBack, 4.5f);
        }
        if (_markBgImage != null)
        {
            Tweens.Kill(_markBgImage);
            _markBgImage.TweenColor(_markBgOriColor, time * 0.5f);
        }
    }
}
