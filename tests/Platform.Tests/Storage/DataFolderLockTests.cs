/*
 * Checks that a data folder's lock admits one holder at a time, and that a refusal tells another
 * holder apart from a folder where the lock file cannot be opened.
 */
namespace Stackfort.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneHolderAtATimeAndTheLockEndsWithItsHolder()
    {
        using (DataFolderLock? held = DataFolderLock.TryAcquire(_folder.Path, out bool elsewhere, out string reason))
        {
            Assert.NotNull(held);
            Assert.False(elsewhere, reason);

            // Asked again within the same process while the first lock is open, so the lock has to
            // exclude a second holder here too.
            Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out bool secondElsewhere, out string secondReason));
            Assert.True(secondElsewhere);
            Assert.Contains("another Stackfort", secondReason);
        }

        using DataFolderLock? again = DataFolderLock.TryAcquire(_folder.Path, out _, out string againReason);
        Assert.True(again != null, againReason);
    }

    [Fact]
    public void AFolderThatCannotHoldTheLockFileIsNotMistakenForABusyOne()
    {
        // A directory under the lock file's name blocks the lock although nobody holds it.
        Directory.CreateDirectory(Path.Combine(_folder.Path, DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out bool elsewhere, out string reason));
        Assert.False(elsewhere);
        Assert.Contains(DataFolderLock.FileName, reason);
    }
}
