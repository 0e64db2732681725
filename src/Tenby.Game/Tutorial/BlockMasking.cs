using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Tutorial;

/// <summary>The highlight of the gap the player is to fill, with its guide outline; one pair of pictures per gap.</summary>
public sealed class BlockMasking : Behaviour
{
    // authored
    public Image? blockMaskImage;
    public Image? guideLineImage;
    public Sprite[] blockShadowSprs = Array.Empty<Sprite>();
    public Sprite[] guideLineSprs = Array.Empty<Sprite>();

    public void Init()
    {
        SetImages(false);
    }

    /// <summary>Shows the pictures of gap <paramref name="idx"/> centred on a world position.</summary>
    public void ShowBlockMask(Vector2 spawnPos, int idx)
    {
        GameObject.SetActive(true);
        SetImages(true);
        Place(blockMaskImage, idx < blockShadowSprs.Length ? blockShadowSprs[idx] : null, spawnPos);
        Place(guideLineImage, idx < guideLineSprs.Length ? guideLineSprs[idx] : null, spawnPos);
    }

    public void HideBlockMask()
    {
        SetImages(false);
        GameObject.SetActive(false);
    }

    public void Release() => GameObject.SetActive(false);

    private static void Place(Image? image, Sprite? sprite, Vector2 pos)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
        image.Transform.Position = new Vector3(pos.X, pos.Y, 0);
    }

    private void SetImages(bool enabled)
    {
        if (blockMaskImage != null) blockMaskImage.Enabled = enabled;
        if (guideLineImage != null) guideLineImage.Enabled = enabled;
    }
}
