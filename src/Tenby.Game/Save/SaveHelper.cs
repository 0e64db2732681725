namespace Tenby.Game.Save;

public static class SaveHelper
{
    /// <summary>An absent value becomes <paramref name="new"/>; a present one is never touched.</summary>
    public static void CheckNullData<T>(ref T old, T @new) where T : class
    {
        if (old is null) old = @new;
    }
}
