/*
 * Checks the lock that keeps two running games out of one data folder. TryTake returns null for
 * more than one reason, and its out value tells them apart: true when another holder has the
 * folder, false when the folder cannot be made.
 */
namespace Tenby.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_refuses_a_second_lock_until_the_first_is_let_go()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "tenby");

        using (var first = DataFolderLock.TryTake(folder, out bool busy))
        {
            Assert.NotNull(first);
            Assert.False(busy);
            Assert.Null(DataFolderLock.TryTake(folder, out bool secondBusy));
            Assert.True(secondBusy);
        }

        // Disposing the first lock must free the folder at once, within the same process.
        using var again = DataFolderLock.TryTake(folder, out bool busyAgain);
        Assert.NotNull(again);
        Assert.False(busyAgain);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_not_taken_for_a_running_game()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");

        Assert.Null(DataFolderLock.TryTake(Path.Combine(dir.File("plain-file"), "tenby"), out bool busy));
        Assert.False(busy);
    }
}
