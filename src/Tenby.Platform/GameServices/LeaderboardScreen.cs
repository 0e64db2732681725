using Tenby.Engine;

namespace Tenby.Platform.GameServices;

/// <summary>
/// The full-screen leaderboard of the game services: a panel over everything that takes every press, the title,
/// up to ten rows of results, the player's best ever, the rank of the last game and a close button. The game's
/// content builds it and fills the references.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    public CanvasGroup? group;
    public Text? titleText;
    public Text? playerText;
    public Text[] rankTexts = Array.Empty<Text>();
    public Text[] nameTexts = Array.Empty<Text>();
    public Text[] scoreTexts = Array.Empty<Text>();
    /// <summary>The rows (one per result), hidden beyond the results shown.</summary>
    public GameObject[] rows = Array.Empty<GameObject>();
    /// <summary>Shown when the time has no results yet.</summary>
    public GameObject? emptyNote;
    public Text? bestText;
    public Text? lastRankText;
    public Button? closeButton;

    private Action? _onClose;

    public bool IsVisible { get; private set; }
    public int RowCount => rows.Length;

    /// <summary>Called once by the builder after the references are set.</summary>
    public void Bind()
    {
        closeButton?.OnClick.AddListener(OnPressedCloseButton);
        SetVisible(false);
    }

    public void Show(LeaderboardPage page, Action onClose)
    {
        _onClose = onClose;
        if (titleText != null) titleText.Value = page.Title;
        if (playerText != null) playerText.Value = "Signed in as " + page.Player;
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < page.Entries.Count;
            rows[i].SetActive(used);
            if (!used) continue;
            var e = page.Entries[i];
            if (i < rankTexts.Length) rankTexts[i].Value = (i + 1).ToString();
            if (i < nameTexts.Length) nameTexts[i].Value = e.Player;
            if (i < scoreTexts.Length) scoreTexts[i].Value = e.Score.ToString();
        }
        emptyNote?.SetActive(page.Entries.Count == 0);
        if (bestText != null) bestText.Value = page.AllTimeBest is int best ? best.ToString() : "-";
        if (lastRankText != null)
            lastRankText.Value = page.LastRank is int rank ? "#" + rank + " (" + page.LastScore + ")" : "-";
        Transform.SetAsLastSibling();
        SetVisible(true);
    }

    public void Hide()
    {
        SetVisible(false);
        _onClose = null;
    }

    public void OnPressedCloseButton() => _onClose?.Invoke();

    private void SetVisible(bool visible)
    {
        IsVisible = visible;
        if (group == null) return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }
}
