using System.Numerics;
using Tenby.Engine;

namespace Tenby.Platform.Ads;

/// <summary>
/// The full-screen "video": a panel over everything that takes every press, a countdown, a progress bar, a close
/// button, and a few pieces that move while it plays. The game's content builds it and fills the references.
/// </summary>
public sealed class RewardedVideoScreen : Behaviour
{
    private static readonly string[] Digits = MakeDigits(61);

    public CanvasGroup? group;
    public Text? countdownText;
    public Image? progressFill;
    public Button? closeButton;
    /// <summary>Pieces that turn and bob while the video plays.</summary>
    public Transform[] movers = Array.Empty<Transform>();

    private RewardedVideoSdk? _sdk;
    private Vector2[] _moverHome = Array.Empty<Vector2>();
    private float _playTime;
    private int _shownSeconds = -1;

    public bool IsVisible { get; private set; }

    /// <summary>Called once by the builder after the references are set.</summary>
    public void Bind()
    {
        closeButton?.OnClick.AddListener(OnPressedCloseButton);
        _moverHome = new Vector2[movers.Length];
        for (int i = 0; i < movers.Length; i++) _moverHome[i] = movers[i].AnchoredPosition;
        SetVisible(false);
    }

    public void ShowVideo(RewardedVideoSdk sdk, float seconds)
    {
        _sdk = sdk;
        _playTime = 0;
        _shownSeconds = -1;
        Transform.SetAsLastSibling();
        SetRemaining(seconds, 0);
        SetVisible(true);
    }

    public void HideVideo()
    {
        SetVisible(false);
        _sdk = null;
    }

    public void SetRemaining(float seconds, float progress)
    {
        int whole = (int)MathF.Ceiling(seconds);
        if (whole != _shownSeconds && countdownText != null)
        {
            _shownSeconds = whole;
            countdownText.Value = whole >= 0 && whole < Digits.Length ? Digits[whole] : whole.ToString();
        }
        if (progressFill != null) progressFill.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    public void OnPressedCloseButton() => _sdk?.CloseVideo();

    protected override void Update()
    {
        if (!IsVisible) return;
        _playTime += World.Clock.UnscaledDeltaTime;
        for (int i = 0; i < movers.Length; i++)
        {
            float phase = _playTime * 2.2f + i * 1.3f;
            movers[i].AnchoredPosition = _moverHome[i] + new Vector2(0, MathF.Sin(phase) * 40f);
            movers[i].LocalRotation = _playTime * (60f + 25f * i) * (i % 2 == 0 ? 1 : -1);
        }
    }

    private void SetVisible(bool visible)
    {
        IsVisible = visible;
        if (group == null) return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    private static string[] MakeDigits(int count)
    {
        var list = new string[count];
        for (int i = 0; i < count; i++) list[i] = i.ToString();
        return list;
    }
}
