namespace Tenby.Game.Save;

/// <summary>A top-level saved record.</summary>
public interface ISaveData
{
    /// <summary>Fills every absent member from <paramref name="me"/>, a freshly built default record of the same type.</summary>
    void DefaultCheck(ISaveData me);
}
