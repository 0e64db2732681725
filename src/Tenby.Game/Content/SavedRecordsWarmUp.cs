using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Content;

/// <summary>
/// Writes and reads back a fresh record of each saved kind on a worker thread before the world exists, so the
/// serializer has learnt the records' types (its reflection and the accessors it compiles) by the time the game's
/// first loads and saves need them on the main thread. A fault stays in the returned task.
/// </summary>
public static class SavedRecordsWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        RoundTrip(UserInfo.CreateNew(0, 0, CharacterType.Panda));
        RoundTrip(AdInfo.CreateNew(DateTime.UnixEpoch));
        RoundTrip(Previews.ScenePreview.SampleGame());
    });

    private static void RoundTrip<T>(T record) where T : class => SaveJson.Deserialize<T>(SaveJson.Serialize(record));
}
