/*
 * Runs the character shop: it builds one cell per character, glides the strip between them and
 * handles the result of a purchase. PreInit creates the cells once, and InitSnapScrollView then
 * loads the pictures, lays out the strip and selects the starting character. Drags, arrows and
 * keys all end in StartScrollLerping, which updates the cells, name and button straight away;
 * FixedUpdate moves the content and StopScrollLerping commits the new index. When the buy button
 * reports a purchase, the character is recorded and saved, and the play button takes over.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>
/// The character shop's strip of portraits. It always comes to rest with one portrait centred: a drag that ends
/// near its start springs back, a longer one snaps to the nearest other portrait, and the arrows (and the Left and
/// Right keys) step one portrait at a time. Below it the centred character's name and its buy or play button.
/// </summary>
public sealed class CharacterScrollView : NuvObject, IPointerDownHandler, IBeginDragHandler, IEndDragHandler
{
    // authored
    public Transform? canvasTrs;
    public float snappingTime = 0.25f;
    /// <summary>
    /// Measured in the 0 to 1 units of wayXPoints, not in pixels.
    /// </summary>
    public float toNextDistance = 0.02f;
    public CommonSetting? commonSetting;
    public Transform? content;
    public CharacterPortraitCell? portraitPrefab;
    public Button?[] arrows = new Button?[2];
    public Text? characterText;
    public CharacterBuyButton? charBuyButton;
    public CharacterPlayButton? charPlayButton;
    public ParticleSystem?[] characterParticles = Array.Empty<ParticleSystem?>();

    public ScrollRect? scrollRect;
    /// <summary>
    /// PreInit fills this list, characterTypeList and wayXPoints in one loop, so an index means the
    /// same character in all three.
    /// </summary>
    public readonly List<CharacterPortraitCell> cellList = new();
    public readonly List<CharacterType> characterTypeList = new();
    public Dictionary<CharacterType, CharacterData> charDataDic = new();
    /// <summary>
    /// Scroll position at which each portrait is centred: five characters give 0, 0.25, 0.5, 0.75
    /// and 1.
    /// </summary>
    public float[] wayXPoints = Array.Empty<float>();
    /// <summary>
    /// The portrait last rested on; it equals nextIdx at rest and differs only while the strip
    /// glides to nextIdx.
    /// </summary>
    public int currIdx;
    public int nextIdx;
    /// <summary>
    /// How far the content travels from the first portrait to the last; its X runs from 0 down to
    /// minus this value.
    /// </summary>
    public float anchoredMaxPosX;
    public float currVal;
    public int objectSpace;
    public bool isLerping;
    public float lerpCurrTime, lerpStartPosX, lerpEndPosX;

    /// <summary>How long the bought portrait's effect plays.</summary>
    public const float PurchaseSeconds = 0.85f;

    private Coroutine? _fireRoutine;
    private bool _preInitDone;

    public int Count => cellList.Count;

    public override void PreInit()
    {
        base.PreInit();
        // A second pass would add the cells, the scroll listener and the purchase handler again.
        if (_preInitDone) return;
        _preInitDone = true;
        scrollRect ??= GetComponent<ScrollRect>();
        scrollRect?.OnValueChanged.AddListener(OnChangedScrollView);
        commonSetting ??= SdbInstance<CommonSetting>.Get();
        charDataDic = commonSetting?.characterDataDic ?? new Dictionary<CharacterType, CharacterData>();
        int n = charDataDic.Count;
        wayXPoints = new float[n];
        int i = 0;
        foreach (var type in charDataDic.Keys)
        {
            // Without a prefab or a parent no cell is made, so Count stays 0 and
            // InitSnapScrollView returns early.
            if (portraitPrefab == null || content == null) break;
            var cell = World.Instantiate(portraitPrefab.GameObject, content).GetComponent<CharacterPortraitCell>()!;
            cell.InitCharacterCell();
            characterTypeList.Add(type);
            cellList.Add(cell);
            // a roster of one rests on its only portrait
            wayXPoints[i] = n > 1 ? (float)i / (n - 1) : 0f;
            i++;
        }
        if (charBuyButton != null) charBuyButton.OnBuyedStar += OnBuyedCharacter;
    }

    /// <summary>Loads the portraits and rests the strip on <paramref name="startIdx"/> (the equipped character).</summary>
    public void InitSnapScrollView(int startIdx)
    {
        Init();
        int n = Count;
        if (n == 0) return;
        LoadPortrait();
        // Must come before the content is positioned below, because it computes anchoredMaxPosX.
        SetContentPos(n);
        startIdx = Math.Clamp(startIdx, 0, n - 1);
        isLerping = false;
        currIdx = nextIdx = startIdx;
        currVal = wayXPoints[startIdx];
        cellList[startIdx].SelectedCell(true, snappingTime);
        scrollRect?.StopMovement();
        if (content != null) content.AnchoredPosition = new Vector2(-anchoredMaxPosX * currVal, 0);
        SetVisibleArrows(true);
        UpdateArrowEnable();
        var data = DataAt(startIdx);
        Log.Info("character shop: " + (data?.charName ?? characterTypeList[startIdx].ToString()));
        if (characterText != null) characterText.Value = data?.charName ?? "";
        // Passing true sets the play button's colour at once instead of tweening it.
        UpdateBuyPlayButton(currIdx, true);
    }

    public override void Release()
    {
        base.Release();
        isLerping = false;
        foreach (var cell in cellList)
        {
            cell.SelectedCell(false, 0.4f);
            cell.SetPortrait(null);
        }
    }

    private void LoadPortrait()
    {
        for (int i = 0; i < Count; i++)
        {
            var path = DataAt(i)?.portrait;
            cellList[i].SetPortrait(string.IsNullOrEmpty(path) ? null : World.Resources.Load<Sprite>(path));
        }
    }

    private void SetContentPos(int portraitLen)
    {
        float width = canvasTrs?.SizeDelta.X ?? CanvasScaler.DefaultReference.X;
        // Portraits stand half a canvas apart. With a width of 1080 and three characters the
        // spacing is 540, the travel 1080, the content 2160 wide and the portraits at 540, 1080
        // and 1620; centring the middle one puts the content at -1080 * 0.5 = -540.
        objectSpace = (int)width / 2;
        anchoredMaxPosX = (portraitLen - 1) * objectSpace;
        if (content == null) return;
        content.SizeDelta = new Vector2(objectSpace * (portraitLen + 1), content.SizeDelta.Y);
        for (int i = 0; i < portraitLen; i++) cellList[i].Transform.LocalPosition = new Vector3((i + 1) * objectSpace, 0, 0);
    }

    // ---- dragging ----

    public void OnChangedScrollView(Vector2 val) => currVal = val.X;

    public void OnPointerDown(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isInit) return;
        // Grabbing a gliding strip first commits its destination as currIdx, so the drag is
        // measured from there. The arrows are hidden afterwards because stopping a glide shows
        // them.
        StopScrollLerping();
        SetVisibleArrows(false);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!isInit) return;
        StartScrollLerping(false);
    }

    public void OnPressedArrowButton(bool isNext)
    {
        if (!isInit || Count == 0) return;
        // Ending the running glide makes a quick second press step on from the portrait being
        // approached, not from the one left behind.
        if (isLerping) StopScrollLerping();
        currIdx = nextIdx;
        nextIdx = Math.Clamp(nextIdx + (isNext ? 1 : -1), 0, Count - 1);
        currVal = wayXPoints[nextIdx];
        StartScrollLerping(true);
    }

    /// <summary>The portrait a drag that ended at <paramref name="val"/> goes to, leaving portrait <paramref name="c"/>.</summary>
    public static int SnapTarget(float[] wayXPoints, int c, float val, float toNextDistance)
    {
        int n = wayXPoints.Length;
        // Past the threshold the strip leaves c even if c is still the nearest. With points 0,
        // 0.25, 0.5, 0.75, 1, c = 1, val = 0.3 and a threshold of 0.02, the distance 0.05 is too
        // large to spring back, and portrait 2 (0.2 away) beats portrait 0 (0.3 away).
        if (n < 2 || MathF.Abs(wayXPoints[c] - val) <= toNextDistance) return c;
        // Starts from the lowest index other than c; the strict comparison below keeps the lower
        // index on a tie.
        int target = c == 0 ? 1 : 0;
        for (int i = 0; i < n; i++)
        {
            if (i == c) continue;
            if (MathF.Abs(wayXPoints[i] - val) < MathF.Abs(wayXPoints[target] - val)) target = i;
        }
        return target;
    }

    private void StartScrollLerping(bool isButton)
    {
        if (Count == 0) return;
        SetVisibleArrows(false);
        int c = currIdx;
        // For an arrow press the caller has already set nextIdx and currVal; a drag works them out
        // here from where it ended.
        if (!isButton)
        {
            nextIdx = SnapTarget(wayXPoints, c, currVal, toNextDistance);
            currVal = wayXPoints[nextIdx];
        }
        // Deselect before selecting: when the strip springs back both indexes are the same, and
        // the last call must leave the cell selected.
        cellList[c].SelectedCell(false, snappingTime);
        cellList[nextIdx].SelectedCell(true, snappingTime);
        if (characterText != null) characterText.Value = DataAt(nextIdx)?.charName ?? "";
        UpdateBuyPlayButton(nextIdx, false);

        scrollRect?.StopMovement();
        isLerping = true;
        lerpCurrTime = 0;
        lerpStartPosX = content?.AnchoredPosition.X ?? 0;
        // Fixed at the start, so scroll callbacks that change currVal during the glide do not move
        // its goal.
        lerpEndPosX = -anchoredMaxPosX * currVal;
    }

    protected override void FixedUpdate()
    {
        if (!isLerping || content == null) return;
        lerpCurrTime += Time.FixedDeltaTime;
        // The clamp lands the content exactly on lerpEndPosX before the glide stops; a
        // snappingTime of zero or less finishes on the first step.
        float t = snappingTime > 0 ? Math.Clamp(lerpCurrTime / snappingTime, 0f, 1f) : 1f;
        content.AnchoredPosition = new Vector2(lerpStartPosX + (lerpEndPosX - lerpStartPosX) * t, 0);
        if (lerpCurrTime >= snappingTime) StopScrollLerping();
    }

    protected override void Update()
    {
        // Keys are ignored while a popup is open.
        if (!isInit || PopupManager.Instance.popupStack.Count > 0) return;
        if (Input.GetKeyDown(Key.Left) && currIdx > 0) OnPressedArrowButton(false);
        else if (Input.GetKeyDown(Key.Right) && nextIdx + 1 < Count) OnPressedArrowButton(true);
    }

    private void StopScrollLerping()
    {
        if (!isLerping) return;
        isLerping = false;
        // Has to precede UpdateArrowEnable, which reads currIdx to find the ends of the strip.
        currIdx = nextIdx;
        SetVisibleArrows(true);
        UpdateArrowEnable();
    }

    // ---- arrows and buttons ----

    private void SetVisibleArrows(bool isVisible)
    {
        foreach (var arrow in arrows)
        {
            var g = arrow?.TargetGraphic;
            if (g == null) continue;
            // Keeps a fade in and a fade out from running on the same arrow together.
            Tweens.Kill(g);
            g.TweenFade(isVisible ? 1f : 0f, 0.3f);
        }
    }

    private void UpdateArrowEnable()
    {
        // Arrow 0 steps back and arrow 1 forward; each is off at its own end, and both are off
        // with a single character.
        SetArrowEnable(arrows.Length > 0 ? arrows[0] : null, currIdx != 0);
        SetArrowEnable(arrows.Length > 1 ? arrows[1] : null, currIdx + 1 != Count);
    }

    private static void SetArrowEnable(Button? arrow, bool enable)
    {
        if (arrow == null) return;
        arrow.Enabled = enable;
        if (arrow.TargetGraphic != null) arrow.TargetGraphic.Enabled = enable;
    }

    private void UpdateBuyPlayButton(int idx, bool isFirst)
    {
        bool owned = IsHaveCharacter(idx);
        charBuyButton?.GameObject.SetActive(!owned);
        charPlayButton?.GameObject.SetActive(owned);
        var type = characterTypeList[idx];
        if (owned) charPlayButton?.UpdateButton(IsEquipCharacter(type), type, isFirst);
        else charBuyButton?.UpdateButton(idx, GetCharPriceType(idx), GetCurrIdxProductPrice(idx));
    }

    // ---- buying ----

    private void OnBuyedCharacter(CharacterType type)
    {
        // The buy button has already lowered the star balance, so the save in here follows both
        // changes. The character is recorded even when the view is not initialised, but equipped
        // only when it is.
        AddCharAndEquip(type, isInit);
        if (!isInit) return;
        int idx = characterTypeList.IndexOf(type);
        if (idx < 0) return;
        // Runs after the character is added, so the ownership check now picks the play button.
        UpdateBuyPlayButton(idx, false);
        charPlayButton?.LockPresses(PurchaseSeconds);
        foreach (var ps in characterParticles) ps?.Play();
        _fireRoutine = cellList[idx].RestartCo(_fireRoutine, cellList[idx].FireEffect());
        SoundManager.Instance.PlayEffect(EffectSound.BuyCharacter);
    }

    private static void AddCharAndEquip(CharacterType type, bool isEquip)
    {
        var user = GameDataManager2.userInfo_Cache;
        if (!user.haveCharacterList.Contains(type)) user.haveCharacterList.Add(type);
        if (isEquip) user.currCharacterType.val = type;
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
    }

    private bool IsHaveCharacter(int idx) =>
        GetCharPriceType(idx) != CharacterPriceType.Star
        || GameDataManager2.userInfo_Cache.haveCharacterList.Contains(characterTypeList[idx]);

    private static bool IsEquipCharacter(CharacterType type) => GameDataManager2.userInfo_Cache.currCharacterType.val == type;

    private CharacterPriceType GetCharPriceType(int idx) => DataAt(idx)?.priceType ?? CharacterPriceType.Free;

    private int GetCurrIdxProductPrice(int idx) => Math.Max(0, DataAt(idx)?.starPrice ?? 0);

    /// <summary>
    /// Null for an index out of range or a type without data; callers then use an empty name, a
    /// free price type and a price of 0.
    /// </summary>
    private CharacterData? DataAt(int idx) =>
        idx >= 0 && idx < characterTypeList.Count && charDataDic.TryGetValue(characterTypeList[idx], out var d) ? d : null;
}
