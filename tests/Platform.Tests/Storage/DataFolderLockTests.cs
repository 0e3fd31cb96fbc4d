/*
 * Checks that DataFolderLock gives a folder to one holder at a time, first directly and then
 * through GameHost.OpenDataFolder, and that disposing the holder frees it.
 */
namespace SkyCrowd.Platform.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AHeldFolderRefusesASecondHolderNamingTheFolderAndTheHolderUntilReleased()
    {
        var first = DataFolderLock.Acquire(_folder.Path);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
        Assert.Equal(_folder.Path, refused.Folder);
        // The holder is this same process, so the lock must refuse a second holder inside one
        // process too, not only across processes.
        Assert.StartsWith("process " + Environment.ProcessId + " (", refused.Owner);
        Assert.Contains(_folder.Path, refused.Message);

        first.Dispose();
        using var second = DataFolderLock.Acquire(_folder.Path);
        Assert.True(File.Exists(_folder.File(DataFolderLock.OwnerFileName)));
    }

    [Fact]
    public void AHostOverAFolderHoldsItUntilDisposed()
    {
        var host = GameHost.OpenDataFolder(_folder.Path, new FixedClock(), 0);

        Assert.Throws<DataFolderInUseException>(() => GameHost.OpenDataFolder(_folder.Path, new FixedClock(), 0));

        host.Dispose();
        // The owner file goes away with the host, and opening the folder again proves that the
        // lock itself was released.
        Assert.False(File.Exists(_folder.File(DataFolderLock.OwnerFileName)));
        GameHost.OpenDataFolder(_folder.Path, new FixedClock(), 0).Dispose();
    }
}
