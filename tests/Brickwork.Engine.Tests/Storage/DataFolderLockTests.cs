/*
 * Checks that a data folder has one holder at a time. TryAcquire returns null while the folder is
 * held, throws when the lock file can't be made, and otherwise returns a lock that lasts until it
 * is disposed.
 */
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void AHeldFolder_StaysHeld_WhenItsLockFileIsDeletedOrReplaced_AndIsFreeOnceReleased()
    {
        using var dir = new TempFolder();
        using (var held = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(held);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
            // The hold must not depend on the file still being there, nor, further down, on its
            // being the same file.
            File.Delete(dir.File(DataFolderLock.FileName));
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
            File.WriteAllText(dir.File(DataFolderLock.FileName), "someone else's");
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
        using var again = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void AFolderWhereTheLockFileBelongs_IsNamedAsSuch()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));
        // A folder in the way is a fault to report, unlike a held lock, which gives null.
        var e = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(dir.Path));
        Assert.Contains("is a folder, where the lock file belongs", e.Message);
        Assert.Contains(dir.File(DataFolderLock.FileName), e.Message);
        // The failed attempt left the folder free.
        Directory.Delete(dir.File(DataFolderLock.FileName));
        using var held = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(held);
    }
}
