namespace Tenby.Game.Save;

/// <summary>
/// A saved scalar in a box of its own, so that a member missing from stored text loads as null
/// (absent) rather than as 0 or false, and the default can be filled in afterwards.
/// </summary>
public sealed class SaveType<T> where T : struct
{
    public T val;

    public SaveType() { }

    public SaveType(T defaultValue) => val = defaultValue;
}
