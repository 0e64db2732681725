using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>A square on the board: a background cell or a block.</summary>
public abstract class BlockBase : NuvObject
{
    public OnBlockType blockType;
    /// <summary>The coloured background square.</summary>
    public Image? blockBG;

    public Transform rectTrs => Transform;

    public virtual void InitBlock(Color blockBGColor)
    {
        Transform.LocalScale = Vector3.One;
        if (blockBG != null) blockBG.Color = blockBGColor;
    }

    public virtual void ReleaseBlock() { }

    public Color GetBlockColor() => blockBG != null ? blockBG.Color : Color.White;

    public void SetBlockColor(Color color)
    {
        if (blockBG != null) blockBG.Color = color;
    }
}

/// <summary>One background cell of the board.</summary>
public sealed class BoardBlock : BlockBase
{
    public bool isLocked;

    /// <summary>Only unlocks the cell; the template already has the idle colour.</summary>
    public override void InitBlock(Color blockBGColor) => isLocked = false;
}
