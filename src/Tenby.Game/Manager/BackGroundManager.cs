using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Manager;

/// <summary>The background behind every screen; the title decoration shows on the title screen only.</summary>
public sealed class BackGroundManager : NuvObject
{
    public GameObject? titleObjects;

    public void UpdateBG(SceneType sceneType)
    {
        titleObjects?.SetActive(sceneType == SceneType.TitleScene);
    }
}
