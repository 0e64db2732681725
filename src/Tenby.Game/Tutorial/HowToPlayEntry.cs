using Tenby.Engine;
using Tenby.Platform.Localization;

namespace Tenby.Game.Tutorial;

/// <summary>
/// The settings' "How to play" entry: the next game starts with the tutorial. With a game saved, the first press
/// says that it will end that game and only a second press goes ahead.
/// </summary>
public sealed class HowToPlayEntry : Behaviour
{
    public const string Term = "howToPlay";
    public const string ConfirmTerm = "howToPlay_confirm";

    // authored
    public Text? label;
    /// <summary>Runs once the tutorial is asked for (the popup closes and a game opens).</summary>
    public Action onRequested = static () => { };

    public bool isConfirming { get; private set; }

    protected override void Start() => ResetEntry();

    public void ResetEntry()
    {
        isConfirming = false;
        SetLabel(Term);
    }

    public void OnPressedHowToPlay()
    {
        if (!isConfirming && TutorialReplay.IsGameInProgress())
        {
            isConfirming = true;
            SetLabel(ConfirmTerm);
            return;
        }
        TutorialReplay.Request();
        ResetEntry();
        onRequested();
    }

    // a confirmation left open is forgotten once the popup around it has gone
    protected override void Update()
    {
        if (isConfirming && CanvasGroup.EffectiveAlpha(Transform) <= 0f) ResetEntry();
    }

    private void SetLabel(string term)
    {
        if (label != null) label.Value = LocalizationManager.Current.GetTerm(term);
    }
}
