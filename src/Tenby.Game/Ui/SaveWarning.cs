using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Platform.Localization;

namespace Tenby.Game.Ui;

/// <summary>A small line over every screen while saves fail; it goes as soon as a save succeeds again.</summary>
public sealed class SaveWarning : Behaviour
{
    public const string Term = "saveFailed";

    public GameObject? panel;
    public Text? label;

    protected override void Start()
    {
        var saves = GameDataManager2.Instance;
        saves.OnSaveFailingChanged += Show;
        Show(saves.isSaveFailing);
    }

    private void Show(bool failing)
    {
        if (failing && label != null) label.Value = LocalizationManager.Current.GetTerm(Term);
        panel?.SetActive(failing);
    }
}
