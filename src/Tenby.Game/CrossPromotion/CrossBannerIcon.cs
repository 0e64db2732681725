using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.CrossPromotion;

/// <summary>The row of app icons with their names; each opens its app's store page.</summary>
public sealed class CrossBannerIcon : NuvObject
{
    // authored: the slots of the row, hidden until filled
    public Image[] _icons = Array.Empty<Image>();
    public Text[] _names = Array.Empty<Text>();
    /// <summary>From one icon's centre to the next.</summary>
    public float _spacing = 250;

    private readonly List<BannerIconModel> _models = new();

    public int Count => _models.Count;

    /// <summary>Fills the slots from the complete entries in order and shows the row; with none it stays hidden.</summary>
    public void BindResources(List<BannerIconModel> models)
    {
        _models.Clear();
        foreach (var m in models)
            if (m.IsAllDownloadDone && _models.Count < _icons.Length) _models.Add(m);
        float middle = Transform.Rect.Width / 2f;
        for (int i = 0; i < _icons.Length; i++)
        {
            bool used = i < _models.Count;
            _icons[i].GameObject.SetActive(used);
            if (!used) continue;
            // the used slots sit centred in the row
            var at = _icons[i].Transform.AnchoredPosition;
            _icons[i].Transform.AnchoredPosition = new Vector2(middle + (i - (_models.Count - 1) / 2f) * _spacing, at.Y);
            _icons[i].Sprite = _models[i].appIcon;
            _names[i].Value = _models[i].appName!;
        }
        GameObject.SetActive(_models.Count > 0);
    }

    public void OnPressedIcon(int index)
    {
        if (index < 0 || index >= _models.Count) return;
        var m = _models[index];
        NewCrossPromotionUtil.OpenStoreLink(World.App, m.andLink, m.iosLink);
    }
}
