/*
 * Checks that a data folder can be held by one holder at a time, through a lock file inside it.
 * TryAcquire reports whether the folder was acquired, is held elsewhere or cannot be locked, and
 * disposing the returned lock frees it again.
 */
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_held_folder_is_refused_to_a_second_holder_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryAcquire(temp.Path, out var held, out _);
        // The second attempt comes from the same process and must be refused as well, with a null
        // lock and a text that says why.
        var second = DataFolderLock.TryAcquire(temp.Path, out var refused, out var problem);
        held!.Dispose();
        var third = DataFolderLock.TryAcquire(temp.Path, out var again, out _);
        using (again)
        {
            Assert.Equal((DataFolderLockResult.Acquired, DataFolderLockResult.HeldElsewhere, DataFolderLockResult.Acquired), (first, second, third));
            Assert.Null(refused);
            Assert.NotEmpty(problem);
            Assert.Equal(Path.Combine(temp.Path, DataFolderLock.FileName), again!.FilePath);
        }
    }

    [Fact]
    public void Two_folders_are_held_apart_and_a_lock_file_left_by_an_earlier_run_is_no_hindrance()
    {
        var a = temp.File("a");
        var b = temp.File("b");
        Directory.CreateDirectory(a);
        Directory.CreateDirectory(b);
        // The file's presence does not count as a lock, or a crash would shut the player out of
        // the folder.
        File.WriteAllText(Path.Combine(a, DataFolderLock.FileName), "left by a run that crashed");

        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(a, out var heldA, out _));
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(b, out var heldB, out _));
        heldA!.Dispose();
        heldB!.Dispose();
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_is_unavailable_not_held()
    {
        // The lock file's name is taken by a folder.
        Directory.CreateDirectory(temp.File(DataFolderLock.FileName));

        // Nobody holds this folder, so the result must differ from HeldElsewhere, though the lock
        // is null and a problem is given in both cases.
        Assert.Equal(DataFolderLockResult.Unavailable, DataFolderLock.TryAcquire(temp.Path, out var held, out var problem));
        Assert.Null(held);
        Assert.NotEmpty(problem);
    }
}
