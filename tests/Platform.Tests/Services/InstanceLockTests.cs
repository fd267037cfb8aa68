namespace CottonCandy.Platform.Tests.Services;

public class InstanceLockTests
{
    [Fact]
    public void One_holder_per_settings_file_and_the_lock_is_free_again_once_released()
    {
        using var dir = new TempFolder();
        string settings = dir.File("settings.json");

        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(settings, out var first, out _));
        Assert.Equal(InstanceLock.Outcome.HeldElsewhere, InstanceLock.TryAcquire(settings, out var second, out string who));
        Assert.Null(second);
        Assert.Contains(InstanceLock.LockPathFor(settings), who);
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
        Assert.Equal(InstanceLock.Outcome.Unavailable, InstanceLock.TryAcquire(dir.UnderAFile("settings.json"), out var held, out string why));
        Assert.Null(held);
        Assert.NotEmpty(why);
    }
}
