using Tenby.Engine;
using Tenby.Game.CrossPromotion;
using Tenby.Platform.AppEvents;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game;

/// <summary>The entry behaviour: on its first frame it sets the engine up, starts the managers and shows the title.</summary>
public sealed class Main : NuvObject
{
    protected override void Start()
    {
        var world = World;
        // 1. log output only when the player asked for it
        Log.Enabled = world.LogOutputRequested;
        // 2.
        world.Clock.TargetFrameRate = 60;
        // 3. multi-touch is off: the engine reports the primary pointer only
        // 4. the tweening library, and the pointer events
        world.System<TweenRunner>();
        world.System<EventSystem>();
        // 5.
        ReportActivation();
        // 6. the promotions are fetched while the game starts; the full-screen ones show when ready
        var promotion = world.FindObjectOfType<NewCrossPromotionManager>();
        if (promotion != null) promotion.StartCoroutine(promotion.InitNewCrossPromotionManager(true, true, false));

        InitManagers();
    }

    /// <summary>The managers, in their fixed order; each may use the ones before it.</summary>
    private static void InitManagers()
    {
        GameDataManager2.Instance.InitGameDataManager2();
        AdManager.Instance.InitAdManager();
        GameServiceManager.Instance.InitGameServiceManager();
        // notification manager
        SoundManager.Instance.InitSoundManager(true);
        PopupManager.Instance.InitPopupManager();
        GameSceneManager.Instance.InitSceneManager();
        SkinManager.Instance.InitSkinManager();
        BackKeyManager.Instance.InitBackKeyManager();
        CharacterManager.Instance.InitCharacterMgr();
        GameServiceManager.Instance.LoginGameService();
        GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) ReportActivation();
    }

    private static void ReportActivation()
    {
        if (AppEventsSdk.IsInitialized) AppEventsSdk.ActivateApp();
        else AppEventsSdk.Initialize(AppEventsSdk.ActivateApp);
    }
}
