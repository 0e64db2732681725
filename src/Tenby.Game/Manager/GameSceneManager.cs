using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>Switches between the screens: the old one dismisses, the background follows, the new one shows.</summary>
public sealed class GameSceneManager : Singleton<GameSceneManager>
{
    /// <summary>The screens by type, in authored order.</summary>
    public readonly Dictionary<SceneType, SceneBase> sceneDic = new();
    public BackGroundManager? bgManager;
    public bool isTransition;

    public SceneType currSceneType { get; private set; } = SceneType.None;

    private bool initialized;

    public void InitSceneManager()
    {
        isTransition = false;
        currSceneType = SceneType.None;
        float match = GameUtil.GetScaleMatch();
        foreach (var scene in sceneDic.Values) Prepare(scene, match);
        initialized = true;
    }

    private static void Prepare(SceneBase scene, float match)
    {
        scene.PreInit();
        var scaler = scene.GetComponentInParent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = match;
    }

    /// <summary>Adds a screen; one added after the manager has started is prepared (hidden) at once.</summary>
    public void AddScene(SceneType type, SceneBase scene)
    {
        sceneDic[type] = scene;
        if (initialized) Prepare(scene, GameUtil.GetScaleMatch());
    }

    /// <summary>Starts a change to the given screen; ignored during a change and for the current screen.</summary>
    public void ChangeScene(SceneType newSceneType)
    {
        if (isTransition || newSceneType == currSceneType) return;
        // a screen not built yet is built now, with the other parts still waiting
        if (!sceneDic.ContainsKey(newSceneType)) World.State<LaterParts>().BuildAll();
        if (!sceneDic.ContainsKey(newSceneType))
        {
            Log.Error("ChangeScene: no screen for " + newSceneType);
            return;
        }
        if (currSceneType == SceneType.None) StartCoroutine(ShowFirstScene(newSceneType));
        else StartCoroutine(ChangeSceneRoutine(newSceneType));
    }

    public SceneBase? GetCurrScene() => sceneDic.TryGetValue(currSceneType, out var scene) ? scene : null;

    /// <summary>The current screen's coin display, or null when it has none.</summary>
    public IGoodsDisplay? GetCurrSceneCoinArea() => GetCurrScene()?.coinArea;

    // a screen shows the coins the player has now
    private static IEnumerator ShowWill(SceneBase scene)
    {
        scene.coinArea?.InitGoodsArea(GameDataManager2.userInfo_Cache.coin.val);
        return scene.ShowWill();
    }

    private IEnumerator ShowFirstScene(SceneType newSceneType)
    {
        isTransition = true;
        bgManager?.UpdateBG(newSceneType);
        currSceneType = newSceneType;
        var scene = sceneDic[newSceneType];
        yield return ShowWill(scene);
        scene.ShowDone();
        isTransition = false;
        Log.Info("ChangeScene " + newSceneType);
    }

    private IEnumerator ChangeSceneRoutine(SceneType newSceneType)
    {
        isTransition = true;
        var curr = sceneDic[currSceneType];
        var next = sceneDic[newSceneType];

        yield return curr.DimissWill();

        bgManager?.UpdateBG(newSceneType);
        curr.DismissDone();
        currSceneType = newSceneType;

        var backKey = BackKeyManager.Instance;
        backKey.isEnable = false;
        yield return ShowWill(next);
        backKey.isEnable = true;

        next.ShowDone();
        isTransition = false;
        Log.Info("ChangeScene " + newSceneType);
    }
}
