/*
 * Keeps one object pool per block kind, keyed by OnBlockType, and lends blocks out of them.
 * PreInitDynamicBlockpool must run first, since GetBlock finds no pool before it and returns null.
 * GetBlock records each lent block in blockList, PushBlock resets a block and returns it to its
 * pool, and ReleaseDynamicBlockPool does that for all blocks still listed.
 */
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>The blocks of every kind, shared by the piece slots and the board.</summary>
public sealed class DynamicOnBoardBlockPool : NuvObject
{
    public OnBoardBlock? normalBlockPrefab;
    public OnBoardBlock? boomBlockPrefab;
    public OnBoardBlock? layerBlockPrefab;
    public OnBoardBlock? _boomRangeBlockPrefab;

    public Dictionary<OnBlockType, ObjectPool<OnBoardBlock>> blockPoolDic = new();
    public ObjectPool<OnBoardBlock>? normalBlockPool;
    public ObjectPool<OnBoardBlock>? boomBlockPool;
    public ObjectPool<OnBoardBlock>? layer2BlockPool;
    public ObjectPool<OnBoardBlock>? _boomRangeBlockPool;
    /// <summary>Every block handed out and not yet returned with list removal.</summary>
    public List<OnBoardBlock> blockList = new();

    public void PreInitDynamicBlockpool()
    {
        blockPoolDic.Clear();
        // A kind whose prefab is unset gets no pool, so GetBlock returns null for it.
        if (normalBlockPrefab != null)
            blockPoolDic[OnBlockType.NormalBlock] = normalBlockPool = new ObjectPool<OnBoardBlock>(normalBlockPrefab, "NormalBlock", Transform, 100, 10, false);
        if (boomBlockPrefab != null)
            blockPoolDic[OnBlockType.BoomBlock] = boomBlockPool = new ObjectPool<OnBoardBlock>(boomBlockPrefab, "BoomBlock", Transform, 10, 10, false);
        if (layerBlockPrefab != null)
            blockPoolDic[OnBlockType.LayerBlock2] = layer2BlockPool = new ObjectPool<OnBoardBlock>(layerBlockPrefab, "layerBlock", Transform, 10, 10, false);
        if (_boomRangeBlockPrefab != null)
            blockPoolDic[OnBlockType.BoomRangeBlock] = _boomRangeBlockPool = new ObjectPool<OnBoardBlock>(_boomRangeBlockPrefab, "BoomRangeBlock", Transform, 10, 10, false);
        blockList = new List<OnBoardBlock>(128);
    }

    /// <summary>A block of the kind, active and typed; none for <see cref="OnBlockType.None"/>.</summary>
    public OnBoardBlock? GetBlock(OnBlockType bt)
    {
        if (bt == OnBlockType.None || !blockPoolDic.TryGetValue(bt, out var pool)) return null;
        var block = pool.Pop(true);
        // The type set here is the key PushBlock looks up later, so the block goes back to the
        // pool it came from.
        block.SetBlockType(bt);
        blockList.Add(block);
        return block;
    }

    /// <summary>
    /// Pass listRemove as true unless the caller empties blockList itself; a block left listed
    /// would be pushed again by the next ReleaseDynamicBlockPool.
    /// </summary>
    public void PushBlock(OnBoardBlock? block, bool listRemove)
    {
        if (block == null) return;
        block.KillTweens();
        block.Transform.SetParent(Transform, false);
        block.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        block.ReleaseBlock();
        if (blockPoolDic.TryGetValue(block.blockType, out var pool)) pool.Push(block, false);
        if (listRemove) blockList.RemoveSame(block);
    }

    public void ReleaseDynamicBlockPool()
    {
        // Removal inside this loop would move unvisited blocks into slots already passed, so the
        // list is cleared afterwards.
        for (int i = 0; i < blockList.Count; i++) PushBlock(blockList[i], false);
        blockList.Clear();
    }
}
