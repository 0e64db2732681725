using System.Numerics;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>Nudges an edge-anchored element clear of the notch and the home bar of one tall phone screen.</summary>
public sealed class SafeAreaSetter : NuvObject
{
    private const float Offset = 140f;

    public bool isTopStretch;
    public bool isBottomStretch;

    // On the first frame rather than at creation, so the authored switches are set by then.
    protected override void Start()
    {
        if (!GameUtil.IsIphoneX()) return;
        if (isTopStretch) Transform.AnchoredPosition -= new Vector2(0, Offset);
        else if (isBottomStretch) Transform.AnchoredPosition += new Vector2(0, Offset);
    }
}
