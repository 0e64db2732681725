using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Manager;

/// <summary>
/// Turns the back key (Escape) into closing an open full-screen promotion, else the top popup, or into the
/// current screen's back action when no popup is open.
/// </summary>
public sealed class BackKeyManager : Singleton<BackKeyManager>
{
    private PopupManager? popupMgr;
    private GameSceneManager? sceneMgr;
    private IFullScreenCloser? fullScreen;

    public bool isEnable { get; set; }

    public void InitBackKeyManager()
    {
        popupMgr = PopupManager.Instance;
        sceneMgr = GameSceneManager.Instance;
        fullScreen = World.FindObjectOfType<IFullScreenCloser>(includeInactive: true);
        isEnable = true;
    }

    // A key press lasts one frame, and fixed steps do not run on every frame, so the key is read every frame.
    protected override void Update()
    {
        if (!isEnable || popupMgr == null || sceneMgr == null) return;
        if (!Input.GetKeyDown(Key.Escape)) return;
        // a rewarded video or the leaderboard on screen takes the key itself
        if (AdManager.IsVideoOnScreen || GameServiceManager.IsLeaderboardOnScreen) return;
        OnBackKey();
    }

    private void OnBackKey()
    {
        // an open full-screen promotion takes the key first (the image, then the video)
        if (fullScreen is Component { IsDestroyed: false } && fullScreen.OnPressedBackKey()) return;
        if (popupMgr!.popupStack.Count == 0)
        {
            sceneMgr!.GetCurrScene()?.OnPressedBackKey();
            return;
        }
        popupMgr.OnPressedBackKey();
    }
}
