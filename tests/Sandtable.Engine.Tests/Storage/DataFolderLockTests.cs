/*
 * Tests the lock that lets one holder at a time use a data folder. TryAcquire returns a holder, or
 * null with a reason in its out parameter, and disposing the holder frees the folder. The tests
 * take the lock, try again while it is held, and check that a refusal leaves the folder's files
 * alone.
 */
using Sandtable.Engine.Storage;

namespace Sandtable.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        using var dir = new TempFolder();
        // The test never creates this folder. TryAcquire has to, or the write inside it would
        // fail.
        string folder = Path.Combine(dir.Path, "data");
        using (var first = DataFolderLock.TryAcquire(folder, out string? error))
        {
            Assert.NotNull(first);
            Assert.Null(error);
            File.WriteAllText(Path.Combine(folder, "User.kvs"), "progress");
            var files = Directory.GetFiles(folder).Order().ToArray();

            Assert.Null(DataFolderLock.TryAcquire(folder, out string? refused));
            Assert.Contains("in use", refused);
            Assert.Equal(files, Directory.GetFiles(folder).Order().ToArray());
            Assert.Equal("progress", File.ReadAllText(Path.Combine(folder, "User.kvs")));
        }
        using var again = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void DeletingTheLockFileUnderAHolderLetsNoSecondOneIn()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "data");
        using var first = DataFolderLock.TryAcquire(folder, out _);
        Assert.NotNull(first);

        // The holder is still alive, so losing the file at this path must not let a second caller
        // create a new one and lock that.
        File.Delete(Path.Combine(folder, DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(folder, out string? refused));
        Assert.Contains("in use", refused);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under a file")]
    public void AFolderThatCannotBeOneSaysWhy(string kind)
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, "plain");
        File.WriteAllText(file, "x");
        // Either the path itself is a file, or its parent is one and the folder cannot be created
        // beneath it. Each has its own message.
        string folder = kind == "file" ? file : Path.Combine(file, "data");

        Assert.Null(DataFolderLock.TryAcquire(folder, out string? error));
        Assert.Contains(kind == "file" ? "is a file" : "cannot be used", error);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
