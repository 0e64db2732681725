using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

public enum SkinType
{
    Normal = 0,
}

/// <summary>The pictures of the special kinds, by shape id.</summary>
public sealed class SkinData
{
    public Sprite[] boomSkins = Array.Empty<Sprite>();
    public Sprite[] layer2Skins = Array.Empty<Sprite>();
    public Sprite[] boomRangeSkins = Array.Empty<Sprite>();
}

/// <summary>The colours of the shapes and the pictures of the special blocks.</summary>
public sealed class SkinManager : Singleton<SkinManager>
{
    public Dictionary<SkinType, SkinData> skinDic = new();
    /// <summary>Draws the picture of a special kind in a shape colour; without one the kinds have no picture.</summary>
    public Func<OnBlockType, Color, Sprite?>? skinPainter;
    private TestDefaultSkinData? _skinData;

    public TestDefaultSkinData skinData
    {
        get
        {
            if (_skinData == null) InitSkinManager();
            return _skinData!;
        }
    }

    /// <summary>Takes the shipped colours and draws the special-block pictures for every shape id.</summary>
    public void InitSkinManager()
    {
        _skinData = SdbInstance<TestDefaultSkinData>.Get()
            ?? throw new SettingsException("Sdb/TestDefaultSkinData.json", "the colour settings could not be loaded");
        var shapes = SdbInstance<ShapeArray>.Get();
        if (shapes != null && _skinData.ShapeGradient.Length < shapes.shapes.Length)
            throw new SettingsException("Sdb/TestDefaultSkinData.json",
                $"ShapeGradient has {_skinData.ShapeGradient.Length} entries but the shape table has {shapes.shapes.Length} kinds");
        if (skinDic.ContainsKey(SkinType.Normal)) return;
        int n = _skinData.ShapeColors.Length;
        var skin = new SkinData { boomSkins = new Sprite[n], layer2Skins = new Sprite[n], boomRangeSkins = new Sprite[n] };
        for (int i = 0; i < n; i++)
        {
            var c = _skinData.ShapeColors[i];
            skin.boomSkins[i] = skinPainter?.Invoke(OnBlockType.BoomBlock, c)!;
            skin.layer2Skins[i] = skinPainter?.Invoke(OnBlockType.LayerBlock2, c)!;
            skin.boomRangeSkins[i] = skinPainter?.Invoke(OnBlockType.BoomRangeBlock, c)!;
        }
        skinDic[SkinType.Normal] = skin;
    }

    /// <summary>The picture of a special kind for a shape id; none for other kinds.</summary>
    public Sprite? GetBlockSkin(OnBlockType blockType, int shapeID)
    {
        if (!skinDic.ContainsKey(SkinType.Normal)) InitSkinManager();
        var skin = skinDic[SkinType.Normal];
        return blockType switch
        {
            OnBlockType.BoomBlock => Pick(skin.boomSkins, shapeID),
            OnBlockType.LayerBlock2 => Pick(skin.layer2Skins, shapeID),
            OnBlockType.BoomRangeBlock => Pick(skin.boomRangeSkins, shapeID),
            _ => null,
        };
    }

    /// <summary>The particle gradient of a shape id.</summary>
    public CustomGradient GetGradient(int shapeID) => Pick(skinData.ShapeGradient, shapeID)!;

    // A shape id from saved text may lie outside the table; it takes the nearest entry instead of failing.
    private static T? Pick<T>(T[] items, int shapeID) where T : class =>
        items.Length == 0 ? null : items[Math.Clamp(shapeID, 0, items.Length - 1)];
}
