using Tenby.Engine;
using Tenby.Platform.Localization;

namespace Tenby.Game.Ui;

/// <summary>
/// A text bound to a localized term: setting the term writes its text for the current language. The font term
/// names the typeface the text is drawn in; the game ships one font, so every font term draws in it.
/// </summary>
public sealed class LocalizeText : Behaviour
{
    public Text? text;
    private string _term = "";

    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (text != null) text.Value = LocalizationManager.Current.GetTerm(_term);
        }
    }

    public string SecondaryTerm { get; set; } = "";

    public void SetTerm(string term, string fontTerm)
    {
        SecondaryTerm = fontTerm ?? "";
        Term = term;
    }
}
