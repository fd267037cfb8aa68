/*
 * Checks the lock that lets one running game at a time use a settings file. TryAcquire answers
 * with an outcome instead of throwing, and hands out a holder only for Acquired; disposing that
 * holder frees the lock for the next caller.
 */
namespace CottonCandy.Platform.Tests.Services;

public class InstanceLockTests
{
    [Fact]
    public void One_holder_per_settings_file_and_the_lock_is_free_again_once_released()
    {
        using var dir = new TempFolder();
        string settings = dir.File("settings.json");

        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(settings, out var first, out _));
        // The lock also shuts out a second caller in the same process. The refused one gets null
        // and a text that names the lock file.
        Assert.Equal(InstanceLock.Outcome.HeldElsewhere, InstanceLock.TryAcquire(settings, out var second, out string who));
        Assert.Null(second);
        Assert.Contains(InstanceLock.LockPathFor(settings), who);
        // The lock belongs to the settings path, not to the folder: another file beside it can be
        // locked at the same time.
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(dir.File("other.json"), out var other, out _));

        first!.Dispose();
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(settings, out var again, out _));
        again!.Dispose();
        other!.Dispose();
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_lets_the_game_run()
    {
        using var dir = new TempFolder();
        // The path leads through an ordinary file as if it were a folder, so no lock file can be
        // created there. That gives Unavailable with a reason, distinct from HeldElsewhere.
        Assert.Equal(InstanceLock.Outcome.Unavailable, InstanceLock.TryAcquire(dir.UnderAFile("settings.json"), out var held, out string why));
        Assert.Null(held);
        Assert.NotEmpty(why);
    }

    [Fact]
    public void A_full_disk_neither_stops_the_lock_nor_its_release()
    {
        // On Linux /dev/full opens normally but fails each write with "no space left". Where it is
        // missing the test ends here and passes.
        if (!File.Exists("/dev/full")) return; // a Linux fixture
        using var dir = new TempFolder();
        string settings = dir.File("settings.json");
        // buffered on purpose: whatever the note left unwritten is flushed again at release
        var outcome = InstanceLock.TryAcquire(settings,
            _ => new FileStream("/dev/full", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 4096), out var held, out _);

        Assert.Equal(InstanceLock.Outcome.Acquired, outcome);
        var released = Record.Exception(() => held!.Dispose());
        Assert.Null(released);
        // A second Dispose must be harmless as well, even after a release whose flush failed.
        held!.Dispose();
    }
}
