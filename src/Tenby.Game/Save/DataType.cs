namespace Tenby.Game.Save;

/// <summary>The saved records; each is stored under its own name as the key.</summary>
public enum DataType
{
    UserInfo = 0,
    GameSituation = 1,
    AdInfo = 2,
}
