using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>The first-play tutorial object loaded from <see cref="InGameController.TutorialResource"/>.</summary>
public interface ITutorialScript
{
    void InitTutorialController(GameBoard gameBoard, ShapeGenerator shapeGenerator);
    IEnumerator PlayTutorialRoutine();
}

/// <summary>
/// Drives one game on the in-game screen: restores a saved game or starts a new one, decides what a clear earns
/// beyond points (stars, a congratulation, the character's throw, newly unlocked kinds), plays the clear sequence
/// that shows it, and saves the game situation whenever something that must survive has changed.
/// </summary>
public sealed partial class InGameController : Singleton<InGameController>, IBoardHost, IShapeDragCanceller
{
    public const string TutorialResource = "InGame/Tutorial";
    public const float SlideTime = 0.3f;
    public const float BottomAreaStartY = -400f;
    public const float BoardStartX = -1200f;
    private readonly WaitForSeconds _congWait = new(0.4f);
    private readonly WaitForSeconds _boardSlideWait = new(0.2f);

    // authored
    public IInGameTopArea? topArea;
    /// <summary>The score area's rectangle, slid in from above the top edge.</summary>
    public Transform? topAreaTrs;
    public GameBoard? gameBoard;
    public IInGameBottomArea? bottomArea;
    /// <summary>The rectangle below the board that holds the slots, slid in from below.</summary>
    public Transform? bottomAreaTrs;
    public IEndCounterView? endCounter;
    public ShapeGenerator? shapeGenerator;
    public IGoodsToastView? goodsToast;
    public ICongTextView? congText;
    public IInGameButtons? buttonController;
    public Transform? canvas;
    public IInGameCharacter? charMgrInstance;

    /// <summary>Raised with true by <see cref="ResetGame"/>; the screen replays its entrance and starts the new game.</summary>
    public Action<bool> OnStartGameStartAni = static _ => { };

    public GameSetting gameSetting = null!;
    public CommonSetting? commonSetting;
    public GameSituation defaultGameSituation = null!;
    public GameSituation gameSituation_Cache = null!;
    public UserInfo userInfo_Cache = null!;
    public int starCount;
    public int saveTotalLinesForStar;
    public int saveStar;
    public bool isReseted;
    public bool isLineClearAnimating;
    public CongTextType showCongTextType;
    public List<int> currUnlockShapeList = new();
    public ShapeData[] shapeDatas = Array.Empty<ShapeData>();
    public List<int> unlockShapeList = new();
    public Coroutine? gameOverRoutine;
    public float topAreaEndAnchorY;
    public float bottomAreaEndAnchorY;
    public bool isPlayedTuto;
    public Coroutine? LineClearCo;
    public Coroutine? goodsCo;
    public Coroutine? congTextCo;

    public bool isPlayCharacterAblity { get; private set; }
    public int spawnBoomCount { get; set; }

    private bool _preInited;
    private Action? _saveOnChange;

    private static InGameData Data => InGameData.Instance;

    // ---- preparing the screen ----

    public override void PreInit()
    {
        base.PreInit();
        if (_preInited) return;
        _preInited = true;
        gameSetting = SdbInstance<GameSetting>.Get() ?? throw new SettingsException("Sdb/GameSetting.json", "the game settings could not be loaded");
        commonSetting = SdbInstance<CommonSetting>.Get();

        Data.PreInitInGameData(gameSetting.gameScoreSetting, topArea);
        _saveOnChange = SaveInGameData;
        Data.OnNotifyChangedChangeCount += _saveOnChange;

        topArea?.PreInit();
        if (gameBoard != null)
        {
            gameBoard.host = this;
            gameBoard.PreInit();
            gameBoard.OnCheckGetStar += LineCheck;
        }
        if (bottomArea != null) bottomArea.PreInit();
        else shapeGenerator?.PreInit();
        PreInitGameEnd();
        goodsToast?.PreInit();
        congText?.PreInit();
        PopupManager.Instance.shapeGene = this;
        PreInitCharacter();

        currUnlockShapeList = new List<int>();
        shapeDatas = SdbInstance<ShapeArray>.Get()?.shapes ?? Array.Empty<ShapeData>();
        userInfo_Cache = GameDataManager2.userInfo_Cache;

        defaultGameSituation = new GameSituation();
        defaultGameSituation.ResetGameSituation(gameSetting.changeCount);

        if (topAreaTrs != null) topAreaEndAnchorY = topAreaTrs.AnchoredPosition.Y;
        if (bottomAreaTrs != null) bottomAreaEndAnchorY = bottomAreaTrs.AnchoredPosition.Y;
    }

    protected override void OnDestroy()
    {
        if (_saveOnChange != null)
        {
            var data = Data;
            data.OnNotifyChangedChangeCount = (data.OnNotifyChangedChangeCount - _saveOnChange) ?? (static () => { });
            _saveOnChange = null;
        }
        base.OnDestroy();
    }

    /// <summary>Loads the saved situation and what the screen shows of it before the game starts.</summary>
    public void InitData()
    {
        userInfo_Cache = GameDataManager2.userInfo_Cache;
        gameSituation_Cache = GameDataManager2.Instance.InitData(DataType.GameSituation, defaultGameSituation);
        saveTotalLinesForStar = Math.Max(0, gameSituation_Cache.totalLinesForStar.val);
        spawnBoomCount = Math.Max(0, gameSituation_Cache.spawnBoomCount.val);
        unlockShapeList = userInfo_Cache.unblockIdList;
        saveStar = userInfo_Cache.star.val;
        topArea?.InitTopArea(userInfo_Cache.highScore.val, gameSituation_Cache.saveInGameData.currScore);
        charMgrInstance?.ChangeCharacter(userInfo_Cache.currCharacterType.val);
    }

    /// <summary>Puts the score area above the top edge, the board off to the left and the slots below the screen.</summary>
    public void BeforeShow()
    {
        if (topAreaTrs != null) topAreaTrs.AnchoredPosition = new Vector2(0, topAreaTrs.SizeDelta.Y);
        if (gameBoard != null)
        {
            var p = gameBoard.Transform.LocalPosition;
            gameBoard.Transform.LocalPosition = new Vector3(BoardStartX, p.Y, p.Z);
        }
        if (bottomAreaTrs != null) bottomAreaTrs.AnchoredPosition = new Vector2(0, BottomAreaStartY);
    }

    /// <summary>Slides the three parts of the screen in; no piece lands meanwhile.</summary>
    public IEnumerator PlayShowAnimation()
    {
        if (gameBoard != null) gameBoard.isBoardAnimating = true;
        topAreaTrs?.TweenAnchorPosY(topAreaEndAnchorY, SlideTime).SetEase(Ease.OutBack);
        if (bottomAreaTrs != null) yield return bottomAreaTrs.TweenAnchorPosY(bottomAreaEndAnchorY, SlideTime).SetEase(Ease.OutBack);
        if (gameBoard != null)
        {
            gameBoard.Transform.TweenLocalMoveX(0, SlideTime).SetEase(Ease.OutBack);
            yield return null;
        }
        yield return _boardSlideWait;
        if (gameBoard != null) gameBoard.isBoardAnimating = false;
    }

    /// <summary>True when the first-play tutorial is part of the game's content.</summary>
    public bool HasTutorial => World.Resources.Load<GameObject>(TutorialResource) != null;

    /// <summary>Runs the first-play tutorial on its fixed board; the tutorial never writes the saved game.</summary>
    public IEnumerator PlayTutorial()
    {
        var template = World.Resources.Load<GameObject>(TutorialResource);
        if (template == null || gameBoard == null || shapeGenerator == null)
        {
            Log.Error("PlayTutorial: no tutorial object at " + TutorialResource);
            yield break;
        }
        buttonController?.SetInteractable(false);
        var go = World.Instantiate(template, Transform);
        var script = go.GetComponentInChildren<ITutorialScript>(true);
        script?.InitTutorialController(gameBoard, shapeGenerator);
        isPlayedTuto = true;
        BackKeyManager.Instance.isEnable = false;
        Data.isTutorial = true;
        yield return null;

        if (script != null) yield return script.PlayTutorialRoutine();

        World.Destroy(go);
        buttonController?.SetInteractable(true);
        Data.isTutorial = false;
        BackKeyManager.Instance.isEnable = true;
        userInfo_Cache.isFirstTutorial.val = false;
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
    }

    /// <summary>Starts or resumes the game held in <see cref="gameSituation_Cache"/>.</summary>
    public void PlayGame(bool isTutorialPlayed)
    {
        isInit = true;
        var situation = gameSituation_Cache;
        Data.ResetInGameData(situation.saveInGameData);
        CheckCoinEventPopup(isTutorialPlayed);
        GameDataManager2.Instance.SaveCache(DataType.AdInfo);
        if (isPlayedTuto) Data.isShowBestScore = false;
        isPlayedTuto = false;
        gameSetting.ResetspecialBlockCycle(situation.nextLineDic);
        gameBoard?.InitGameBoard(situation.boardData);

        var shapes = situation.shapeDataList.ToArray();
        if (bottomArea != null) bottomArea.InitBottomArea(shapes, situation.saveInGameData.leftChangeItemCount, situation.ignoreBlockIdList);
        else shapeGenerator?.InitShapeGenerator(shapes, situation.ignoreBlockIdList);

        goodsToast?.InitGoodsToast();
        isReseted = false;
        isLineClearAnimating = false;
        showCongTextType = CongTextType.None;
        shapeGenerator?.SetLockShapes(ShapeLockType.All, true, -1);

        if (Data.gameEndState != GameEndState.None) OnGameOver(false, false);
    }

    // ---- what a clear earns ----

    /// <summary>Decides the stars, the congratulation, the character's throw and the unlocks of one clear.</summary>
    public void LineCheck(int clearLines)
    {
        var data = Data;
        // stars: one for a big clear, one for completing the cycle; lines beyond the cycle are lost
        starCount = 0;
        int total = saveTotalLinesForStar + clearLines;
        saveTotalLinesForStar = total;
        if (clearLines >= gameSetting.ontShotLines_star) starCount = 1;
        if (total >= gameSetting.cycleLines)
        {
            starCount = starCount == 1 ? 2 : 1;
            saveTotalLinesForStar = 0;
        }
        // the profile is saved once at the end, for the stars and the unlocks together
        bool profileChanged = false;
        if (!data.isTutorial && starCount > 0)
        {
            saveStar += starCount;
            userInfo_Cache.star.val = saveStar;
            profileChanged = true;
        }

        // congratulation: the score holds the clear's points but not yet the placed blocks'
        showCongTextType = CongTextType.None;
        if (clearLines >= gameSetting.oneShotLines_cong || (gameBoard != null && (gameBoard.specialBlockCount > 0 || gameBoard.IsClear())))
            showCongTextType = CongTextType.Common;
        if (!data.isTutorial && data.isShowBestScore && data.Score > userInfo_Cache.highScore.val)
            showCongTextType = CongTextType.HighScore;

        // the character's throw, when the bomb cycle is due
        isPlayCharacterAblity = false;
        if (gameSetting.specialBlockCycleDic.TryGetValue(OnBlockType.BoomBlock, out var cycle)
            && GameUtil.IsSpawnSpecialBlock(cycle, data.BreakLineCount))
        {
            isPlayCharacterAblity = true;
            spawnBoomCount += 1;
        }

        // (no stars in the tutorial, so nothing to save)
        if (data.isTutorial) return;

        // kinds newly unlocked by the lines broken in this game
        currUnlockShapeList.Clear();
        bool unlocked = false;
        for (int i = 0; i < shapeDatas.Length; i++)
        {
            var shape = shapeDatas[i];
            if (shape == null || shape.requireLine == 0 || shape.requireLine > data.BreakLineCount) continue;
            if (unlockShapeList.Contains(shape.shapeId)) continue;
            currUnlockShapeList.Add(shape.shapeId);
            unlockShapeList.Add(shape.shapeId);
            unlocked = true;
        }
        if (unlocked)
        {
            userInfo_Cache.unblockIdList = unlockShapeList;
            profileChanged = true;
        }
        if (profileChanged) GameDataManager2.Instance.SaveCache(DataType.UserInfo);
    }

    /// <summary>Starts the clear sequence anew.</summary>
    public void LineClearAnim() => LineClearCo = RestartCo(LineClearCo, LineClearAnimationRoutine());

    private IEnumerator LineClearAnimationRoutine()
    {
        var backKey = BackKeyManager.Instance;
        backKey.isEnable = false;
        isLineClearAnimating = true;
        if (gameBoard != null) yield return gameBoard.PlayBoardAnimation(BoardActionAni.BreakBlock);

        var data = Data;
        // the tutorial keeps the back key off until its script ends
        if (!data.isTutorial) backKey.isEnable = true;
        topArea?.SetScore(data.Score, false, true, data.lastScore);
        data.lastScore = data.Score;

        if (showCongTextType != CongTextType.None)
        {
            if (showCongTextType == CongTextType.HighScore) data.isShowBestScore = false;
            if (congText != null)
            {
                congTextCo = RestartInHandle(congTextCo, congText.ShowCongText(showCongTextType));
                yield return _congWait;
            }
        }
        if (starCount > 0)
        {
            if (goodsToast != null) goodsCo = RestartInHandle(goodsCo, goodsToast.ShowGoodsToast(starCount));
            starCount = 0;
        }

        while (congTextCo != null && !congTextCo.IsDone) yield return null;
        while (goodsCo != null && !goodsCo.IsDone) yield return null;

        if (currUnlockShapeList.Count > 0)
        {
            int id = currUnlockShapeList[currUnlockShapeList.Count - 1];
            if (Array.IndexOf(gameSetting.ignoreUnlockIds, id) < 0)
            {
                data.unlockShowShapeID = id;
                PopupManager.Instance.ShowPopup(PopupType.ShapeUnlockPopup, true);
            }
        }
        isLineClearAnimating = false;
    }

    // ---- what the board asks of the game ----

    public void AddScoreLine(int lineCnt, int boomLineCount) => Data.AddScoreLine(lineCnt, boomLineCount);

    public void AddScoreBlock(int cnt, bool isLineClear) => Data.AddScoreBlock(cnt, isLineClear);

    public void CharacterOpenMouth() => charMgrInstance?.CharacterOpenMouth();

    public void CharacterEat() => charMgrInstance?.CharacterEat();

    public IEnumerator? UseCharacterAbility() => charMgrInstance?.UseAbility();

    public void AllCancelShpaes() => shapeGenerator?.AllCancelShpaes();

    // ---- saving, resetting and leaving ----

    /// <summary>Writes the running game; never during the tutorial.</summary>
    public void SaveInGameData()
    {
        if (Data.isTutorial || gameSituation_Cache == null) return;
        var s = gameSituation_Cache;
        if (gameBoard != null) s.boardData = gameBoard.GetSaveBoardData();
        if (shapeGenerator != null)
        {
            s.shapeDataList = shapeGenerator.GetSaveShapeData();
            s.ignoreBlockIdList = shapeGenerator.blockIgnoreList;
        }
        s.saveInGameData = Data.GetSaveInGameData();
        s.nextLineDic = gameSetting.GetSpecialNextClearLine();
        s.totalLinesForStar = new SaveType<int>(saveTotalLinesForStar);
        s.spawnBoomCount = new SaveType<int>(spawnBoomCount);
        GameDataManager2.Instance.SaveDataToJson(DataType.GameSituation, s);
        isReseted = false;
    }

    /// <summary>Replaces the saved situation by a fresh game and keeps the best score.</summary>
    public void ResetAndSaveGame()
    {
        gameSituation_Cache ??= defaultGameSituation;
        gameSituation_Cache.ResetGameSituation(gameSetting.changeCount);
        GameDataManager2.Instance.SaveDataToJson(DataType.GameSituation, gameSituation_Cache);
        topArea?.SaveBestScore();
        isReseted = true;
    }

    /// <summary>Ends the game's presence on the screen, saving it, or resetting it first.</summary>
    public void ReleaseGame(bool isReset)
    {
        isInit = false;
        if (gameOverRoutine != null)
        {
            StopCoroutine(gameOverRoutine);
            gameOverRoutine = null;
        }
        LineClearCo = RestartCo(LineClearCo, null);
        isLineClearAnimating = false;
        if (isReseted) isReseted = false;
        else if (isReset) ResetAndSaveGame();
        else SaveInGameData();

        topArea?.Release();
        gameBoard?.Release();
        if (bottomArea != null) bottomArea.Release();
        else shapeGenerator?.Release();
        endCounter?.StopCounter();
        BackKeyManager.Instance.isEnable = true;
    }

    /// <summary>Abandons the running game and starts a new one on the same screen.</summary>
    public void ResetGame()
    {
        // the abandoned game's score goes to the leaderboard too
        GameServiceManager.Instance.ReportHighScore(Data.Score);
        ReleaseGame(true);
        OnStartGameStartAni(true);
    }

    public void OnPauseTimer(bool isPause)
    {
        if (!isInit || endCounter == null) return;
        if (isPause) endCounter.PauseCounter();
        else endCounter.ResumeCounter();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // a rewarded video on screen is not a pause of the game: nothing is saved under it
        if (!pauseStatus || !isInit) return;
        if (World.HasSingle<AdManager>() && AdManager.Instance.isRewardVideoShown) return;
        SaveInGameData();
    }

    protected override void OnApplicationQuit()
    {
        if (isInit) SaveInGameData();
    }
}
