using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>
/// The row of slots below the board and the pieces in them. Deals a fresh set whenever every slot is empty, by the
/// rule of <see cref="ShapeDeal"/>; builds pieces from pooled blocks; keeps the list of kinds that could still
/// land; refills one slot for the change item.
/// </summary>
public partial class ShapeGenerator : NuvObject, IShapeLandingSource, IShapeDragCanceller
{
    /// <summary>Passed as a shape id: draw a kind at random.</summary>
    public const int RandomShapeID = 999;
    public const float SlotGap = 50f;
    /// <summary>Where a new piece starts before sliding into its slot.</summary>
    public const float SpawnLocalX = 700f;

    // authored
    public GameSetting? gameSetting;
    public ShapeArray? shapeConstData;
    public Transform[] shapePoss = Array.Empty<Transform>();
    public TestDefaultSkinData? defaultSkin;
    public Shape? shapePrefab;
    public int blockCount = 3;
    public GameBoard? gameBoard;
    public DynamicOnBoardBlockPool? blockPool;

    public ShapeData[] totalShapes = Array.Empty<ShapeData>();
    private readonly ShapeDeal _deal = new();
    public readonly List<ShapeData> canLandShapeList = new(32);
    public ObjectPool<Shape>? shapePool;
    private readonly List<Shape> _shapeList = new(8);
    public float widthAndMargin;
    private bool _subscribed;

    /// <summary>Kinds barred from the current deal; the very list stored in the saved game.</summary>
    public List<int> blockIgnoreList => _deal.blockIgnoreList;
    public List<int> currBlockIgnoreList => _deal.currBlockIgnoreList;
    public List<ShapeData> canUseShapes => _deal.canUseShapes;
    public float canUseShapesFrequency => _deal.canUseShapesFrequency;
    public List<Shape> shapeList => _shapeList;
    public Vector2 shapeStartPos { get; private set; }

    public override void PreInit()
    {
        base.PreInit();
        gameSetting ??= SdbInstance<GameSetting>.Get();
        defaultSkin ??= SdbInstance<TestDefaultSkinData>.Get();
        shapeConstData ??= SdbInstance<ShapeArray>.Get();
        if (shapePrefab != null && shapePool == null)
            shapePool = new ObjectPool<Shape>(shapePrefab, "Shape", Transform, blockCount, blockCount / 2, false);
        if (!_subscribed)
        {
            InGameData.Instance.OnNotifyChangedBreakLine += SetCanUseShapeList;
            _subscribed = true;
        }
        totalShapes = shapeConstData?.shapes ?? Array.Empty<ShapeData>();
        if (blockPool != null && blockPool.blockPoolDic.Count == 0) blockPool.PreInitDynamicBlockpool();
        float w = shapePrefab != null ? shapePrefab.Transform.Size.X : 0;
        widthAndMargin = w + SlotGap;
        shapeStartPos = new Vector2(GameUtil.GetDivideStartPos(w, SlotGap, blockCount, true), 0);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            var data = InGameData.Instance;
            data.OnNotifyChangedBreakLine = (data.OnNotifyChangedBreakLine - SetCanUseShapeList) ?? (static _ => { });
        }
        _subscribed = false;
        base.OnDestroy();
    }

    /// <summary>The local position of a slot.</summary>
    public Vector2 GetSlotPos(int slot) => new(shapeStartPos.X + slot * widthAndMargin, 0);

    /// <summary>Starts or resumes a game: restores the saved pieces into their slots, or deals a fresh set.</summary>
    public void InitShapeGenerator(SaveShapeData[]? saveShape, List<int>? blockIgnoreList)
    {
        _deal.blockIgnoreList = blockIgnoreList ?? new List<int>();
        CleanIgnoreList(_deal.blockIgnoreList);
        SetCanUseShapeList(InGameData.Instance.BreakLineCount);
        UpdateCanLandShapeData();
        if (isInit) return;
        Init();
        if (saveShape != null)
        {
            bool ownSlots = HaveOwnSlots(saveShape);
            int slot = 0;
            for (int i = 0; i < saveShape.Length && slot < blockCount; i++)
            {
                if (!IsRestorable(saveShape[i])) continue;
                AddBlock(GetSlotPos(ownSlots ? saveShape[i].slot!.Value : slot), saveShape[i]);
                slot++;
            }
        }
        ReloadBlocks();
    }

    // Pieces saved with their slots go back to them when each names a different slot of the row.
    private bool HaveOwnSlots(SaveShapeData[] saved)
    {
        Span<bool> taken = stackalloc bool[Math.Max(blockCount, 1)];
        for (int i = 0; i < saved.Length; i++)
        {
            if (saved[i] == null || !SaveRepair.IsUsableShape(saved[i])) continue;
            if (saved[i].slot is not int slot || slot < 0 || slot >= blockCount || taken[slot]) return false;
            taken[slot] = true;
        }
        return true;
    }

    /// <summary>The slot a piece belongs to, read from its resting place.</summary>
    public int SlotOf(Shape shape) =>
        widthAndMargin == 0 ? 0 : Math.Clamp((int)MathF.Round((shape.originalLocalPos.X - shapeStartPos.X) / widthAndMargin), 0, Math.Max(blockCount - 1, 0));

    // A saved piece must be one a deal could have made; anything else is dropped.
    private static bool IsRestorable(SaveShapeData? save)
    {
        if (SaveRepair.IsUsableShape(save)) return true;
        Log.Warning("a saved piece cannot be rebuilt; dropped");
        return false;
    }

    // The saved list holds the overlap kinds of one deal. Other ids, repeats or a list longer than a deal come
    // from damaged text and could stall the draw; they are dropped in place, since the saved game keeps this list.
    private void CleanIgnoreList(List<int> list)
    {
        var overlap = gameSetting?.ignoreOverlapIDs ?? Array.Empty<int>();
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            int id = list[i];
            if (Array.IndexOf(overlap, id) < 0) continue;
            bool repeat = false;
            for (int j = 0; j < kept && !repeat; j++) repeat = list[j] == id;
            if (!repeat) list[kept++] = id;
        }
        if (kept < list.Count)
        {
            Log.Warning("saved ignore list: dropped " + (list.Count - kept) + " entries");
            list.RemoveRange(kept, list.Count - kept);
        }
        if (list.Count > blockCount) list.RemoveRange(blockCount, list.Count - blockCount);
    }

    /// <summary>The tutorial's pieces in their authored orientation; slots without an id stay empty.</summary>
    public void InitForTutorial(int[] shapeIDs)
    {
        for (int i = 0; i < blockCount && i < shapeIDs.Length; i++)
            AddBlock(GetSlotPos(i), false, shapeIDs[i], 0, true);
        Init();
    }

    public override void Release()
    {
        base.Release();
        StopAllCoroutines();
        for (int i = 0; i < _shapeList.Count; i++)
        {
            var shape = _shapeList[i];
            shape.showRoutine = null;
            shapePool?.Push(shape, false);
            shape.ReleaseShape(blockPool);
        }
        _shapeList.Clear();
        blockPool?.ReleaseDynamicBlockPool();
    }

    // ---- usable kinds and the deal ----

    /// <summary>The kinds unlocked by the cleared lines, in table order, and the sum of their weights.</summary>
    public void SetCanUseShapeList(int newLine) => _deal.SetCanUseShapeList(totalShapes, newLine);

    /// <summary>Deals a full set when every slot is empty.</summary>
    public void ReloadBlocks()
    {
        if (!IsEmptyList()) return;
        for (int i = 0; i < blockCount; i++) AddBlock(GetSlotPos(i), false, RandomShapeID, -1, false);
        _deal.EndDeal();
    }

    public bool IsEmptyList() => _shapeList.Count == 0;

    public ShapeData? GetRandomShapeData()
    {
        if (shapeConstData == null || totalShapes.Length == 0)
        {
            Log.Error("Shape Data is NULL!!!!");
            return null;
        }
        if (canUseShapes.Count == 0)
        {
            Log.Error("no shape kind is unlocked");
            return null;
        }
        return canUseShapes[GetRandomShapeIdxByFrequency()];
    }

    /// <summary>A position in <see cref="canUseShapes"/> drawn by weight; see <see cref="ShapeDeal"/>.</summary>
    public int GetRandomShapeIdxByFrequency() => _deal.GetRandomShapeIdxByFrequency(gameSetting?.ignoreOverlapIDs ?? Array.Empty<int>());

    /// <summary>The first position whose running sum of weights reaches the roll, else the previous candidate.</summary>
    public int GetShapeIdxByRoll(int roll, int previous) => _deal.GetShapeIdxByRoll(roll, previous);

    // ---- building pieces ----

    /// <summary>Builds a piece of a table kind (999: drawn; isCheckBoard: a refill for the given kind) into a slot.</summary>
    public void AddBlock(Vector2 spawnPos, bool isCheckBoard, int shapeID, int rotIdx, bool isTuto)
    {
        ShapeData? kind;
        if (isCheckBoard) kind = GetShapeDataFromBoard(shapeID) ?? RefillFallback(shapeID);
        else if (shapeID == RandomShapeID) kind = GetRandomShapeData();
        else kind = KindById(shapeID);
        if (kind == null)
        {
            Log.Error("no shape kind for id " + shapeID);
            return;
        }
        var blocks = GetBlocksByShape(kind.shapeArr, null, false);
        var layout = RotationShapeArr(kind.shapeArr, kind.rotateCnt, rotIdx);
        InitShapePrefab(spawnPos, layout, kind.shapeId, blocks, isTuto);
    }

    /// <summary>Rebuilds a saved piece in its saved layout and block kinds.</summary>
    public void AddBlock(Vector2 spawnPos, SaveShapeData saveData)
    {
        var layout = GameUtil.BoolArrayToArrLayout(saveData.blockArr);
        var kinds = saveData.onBlockTypes?.ToArray() ?? Array.Empty<OnBlockType>();
        var blocks = GetBlocksByShape(layout, kinds, false);
        InitShapePrefab(spawnPos, layout, saveData.shapeID, blocks, false);
    }

    private ShapeData? KindById(int shapeID) =>
        shapeID >= 0 && shapeID < totalShapes.Length ? totalShapes[shapeID] : null;

    /// <summary>
    /// The blocks of a piece, one per filled cell in layout order: all normal for a display piece, the saved kinds
    /// (layer or normal) for a restored one, else normal with one layer block when its cycle is due.
    /// </summary>
    public OnBoardBlock[] GetBlocksByShape(ArrayLayout shapeArr, OnBlockType[]? blockData, bool isExternal)
    {
        int n = 0;
        for (int y = 0; y < shapeArr.height; y++)
            for (int x = 0; x < shapeArr.width; x++)
                if (shapeArr[x, y]) n++;

        int layerAt = -1;
        if (!isExternal && blockData == null && n > 0)
        {
            if (gameSetting != null && gameSetting.specialBlockCycleDic.TryGetValue(OnBlockType.LayerBlock2, out var cycle))
            {
                if (GameUtil.IsSpawnSpecialBlock(cycle, InGameData.Instance.BreakLineCount)) layerAt = RandomValue.Range(0, n);
            }
            else Log.Error("no LayerBlock2 cycle in the game settings");
        }

        var list = new List<OnBoardBlock>(n);
        for (int i = 0; i < n; i++)
        {
            var kind = OnBlockType.NormalBlock;
            if (!isExternal)
            {
                if (blockData != null) { if (i < blockData.Length && blockData[i] == OnBlockType.LayerBlock2) kind = OnBlockType.LayerBlock2; }
                else if (i == layerAt) kind = OnBlockType.LayerBlock2;
            }
            var block = blockPool?.GetBlock(kind);
            if (block == null && kind != OnBlockType.NormalBlock) block = blockPool?.GetBlock(OnBlockType.NormalBlock);
            if (block == null)
            {
                Log.Error("the block pool has no " + kind);
                continue;
            }
            list.Add(block);
        }
        return list.ToArray();
    }

    private void InitShapePrefab(Vector2 spawnPos, ArrayLayout layout, int shapeID, OnBoardBlock[] blocks, bool isTuto)
    {
        if (shapePool == null)
        {
            Log.Error("ShapeGenerator has no piece template");
            return;
        }
        var shape = shapePool.Pop(true);
        var colour = defaultSkin?.GetShapeColor(shapeID) ?? Color.White;
        shape.InitShape(layout, shapeID, blocks, colour, isTuto);
        shape.Transform.LocalPosition = new Vector3(SpawnLocalX, 0, 0);
        _shapeList.Add(shape);
        if (gameBoard != null)
        {
            shape.OnCheckingBoard += gameBoard.CheckingBoard;
            shape.OnUpdateShape += gameBoard.UpdateShape;
        }
        shape.OnDestoryShape += PushToShapePool;
        shape.showRoutine = RestartCo(shape.showRoutine, shape.ShowShape(spawnPos));
    }

    /// <summary>A piece leaves its slot: placed on the board, or picked by the change item for a refill.</summary>
    public void PushToShapePool(Shape shape, bool isReFill)
    {
        shapePool?.Push(shape, false);
        _shapeList.RemoveSame(shape);
        if (isReFill)
        {
            shape.ReleaseShape(blockPool);
            // the slot the piece came from, even if it was still moving
            AddBlock(shape.originalLocalPos, true, shape.shapeID, -1, false);
        }
        else
        {
            shape.ReleaseShape(null);
            if (IsEmptyList()) ReloadBlocks();
        }
        gameBoard?.CheckGameOver(_shapeList, true);
    }

    // ---- what can still land ----

    /// <summary>The usable kinds that fit somewhere on the board in one of their orientations.</summary>
    public void UpdateCanLandShapeData()
    {
        canLandShapeList.Clear();
        if (gameBoard == null) return;
        var ignore = gameSetting?.ignoreBlockIDs ?? Array.Empty<int>();
        for (int i = 0; i < canUseShapes.Count; i++)
        {
            var kind = canUseShapes[i];
            if (Array.IndexOf(ignore, kind.shapeId) >= 0) continue;
            if (gameBoard.IsOverlapedShape(kind.shapeArr, kind.rotateCnt)) canLandShapeList.Add(kind);
        }
    }

    public bool IsHaveCanLandShapeData() => canLandShapeList.Count > 0;

    /// <summary>The kind for a change refill: see <see cref="ShapeDeal.RefillKind"/>.</summary>
    public ShapeData? GetShapeDataFromBoard(int prevShapeID)
    {
        var slotShapeIds = new List<int>(_shapeList.Count);
        for (int i = 0; i < _shapeList.Count; i++) slotShapeIds.Add(_shapeList[i].shapeID);
        return ShapeDeal.RefillKind(canLandShapeList, prevShapeID, slotShapeIds);
    }

    // Nothing else was found: a kind of another remaining piece that can land, or else the replaced kind again,
    // so the slot the player paid to change is never left empty.
    private ShapeData? RefillFallback(int prevShapeID)
    {
        var kind = canLandShapeList.Count > 0 ? canLandShapeList[0] : KindById(prevShapeID);
        Log.Info("refill falls back to " + (kind?.shapeId ?? -1));
        return kind;
    }

    // ---- item mode, locks and the rest ----

    /// <summary>Puts every piece into item mode: a tap picks it for the item.</summary>
    public void UseItem(ShapeItemInterface shapeItem)
    {
        shapeItem.StartItemUsing(_shapeList.ToArray());
        for (int i = 0; i < _shapeList.Count; i++)
        {
            var shape = _shapeList[i];
            shape.isUsingItem = true;
            shape.OnClickedShape = shapeItem.OnClickedShape;
            shape.OnCancelItemUse = shapeItem.OnCancelUsingItem;
        }
    }

    public bool IsUsingItem()
    {
        for (int i = 0; i < _shapeList.Count; i++)
            if (_shapeList[i].isUsingItem) return true;
        return false;
    }

    /// <summary>True while a piece still slides into its slot.</summary>
    public bool IsShowingAnimation()
    {
        for (int i = 0; i < _shapeList.Count; i++)
            if (_shapeList[i].showRoutine != null) return true;
        return false;
    }

    /// <summary>
    /// The pieces in the slots as saved, in slot order: dealt layout (taps are not kept), kind, block kinds and
    /// slot (a refill is made after the others, yet sits where the changed piece was).
    /// </summary>
    public List<SaveShapeData> GetSaveShapeData()
    {
        var list = new List<SaveShapeData>(_shapeList.Count);
        for (int i = 0; i < _shapeList.Count; i++)
        {
            var shape = _shapeList[i];
            list.Add(new SaveShapeData
            {
                blockArr = GameUtil.ArrLayoutToBoolArray(shape.shapeArrLayout),
                shapeID = shape.shapeID,
                onBlockTypes = new List<OnBlockType>(shape.blockTypeList),
                slot = SlotOf(shape),
            });
        }
        list.Sort((a, b) => a.slot!.Value.CompareTo(b.slot!.Value));
        return list;
    }

    /// <summary>Every piece back to its slot and the board's preview cleared.</summary>
    public void AllCancelShpaes()
    {
        for (int i = 0; i < _shapeList.Count; i++) _shapeList[i].CancelShape();
        gameBoard?.ClearBoardColor();
    }

    /// <summary>Allows or forbids dragging and rotating; idx -1 means every piece.</summary>
    public void SetLockShapes(ShapeLockType lockType, bool enable, int idx)
    {
        if (idx == -1)
        {
            for (int i = 0; i < _shapeList.Count; i++) SetLockShape(_shapeList[i], lockType, enable);
        }
        else if (idx >= 0 && idx < _shapeList.Count) SetLockShape(_shapeList[idx], lockType, enable);
    }

    private static void SetLockShape(Shape shape, ShapeLockType lockType, bool enable)
    {
        if (lockType == ShapeLockType.Drag || lockType == ShapeLockType.All) shape.isCanDrag = enable;
        if (lockType == ShapeLockType.Rotate || lockType == ShapeLockType.All) shape.isCanRotate = enable;
    }

    public void ActivateAllBlock(bool activate, float blockFadeTime)
    {
        for (int i = 0; i < _shapeList.Count; i++) _shapeList[i].SetActivate(activate, blockFadeTime);
    }

    public IEnumerator ActivateAllBlockEach(bool activate, float blockFadeTime)
    {
        ActivateAllBlock(activate, blockFadeTime);
        yield return new WaitForSeconds(0.2f);
    }
}
