/*
 * Checks KeyValueStore by committing values, changing the files on disk and opening the store
 * again. LoadedFrom tells which way an open went: New, File, Backup or Defaults. CommitRecord
 * builds the usual starting point of numbered records, and Damage spoils a file in one of the ways
 * listed in Damages. SetAsideFiles and the folder listing then show whether the spoiled bytes were
 * kept.
 */
using Sandtable.Engine.Storage;

namespace Sandtable.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Opens the store afresh and commits once. Calling it with 1 and then 2 leaves record 2 in the
    /// main file and record 1 in the .bak file, which is how later tests know where a value was
    /// read from. The returned store is mostly used for its FilePath.
    /// </summary>
    private static KeyValueStore CommitRecord(string folder, int seq)
    {
        var store = KeyValueStore.Open(folder, "User");
        store.SetInt("seq", seq);
        store.SetString("text", $"record {seq}");
        store.Commit();
        return store;
    }

    [Fact]
    public void EveryTypeRoundTripsInKeyOrder()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path, "User");
        Assert.Equal(StoreLoadSource.New, store.LoadedFrom);
        store.SetInt("int", int.MinValue);
        store.SetLong("long", long.MaxValue);
        store.SetFloat("float", 0.1f);
        store.SetBool("bool", true);
        // Quotes, brackets, a character outside ASCII and a line break would each expose a format
        // that fails to escape or encode text properly.
        store.SetString("string", "{\"list\":[]} 兵 \n");
        store.SetString("empty", "");
        store.SetInt("int", 7); // rewriting keeps the key's place
        store.Commit();

        var again = KeyValueStore.Open(dir.Path, "User");
        Assert.Equal(StoreLoadSource.File, again.LoadedFrom);
        // "int" was set first and again last, and must still come first.
        Assert.Equal(new[] { "int", "long", "float", "bool", "string", "empty" }, again.Keys);
        Assert.Equal(7, again.GetInt("int"));
        Assert.Equal(long.MaxValue, again.GetLong("long"));
        Assert.Equal(0.1f, again.GetFloat("float"));
        Assert.True(again.GetBool("bool"));
        Assert.Equal("{\"list\":[]} 兵 \n", again.GetString("string"));
        Assert.True(again.TryGetString("empty", out string empty));
        Assert.Equal("", empty);
    }

    /// <summary>
    /// Reads go to the values in memory, as nothing is committed here. The text "900" is not
    /// parsed, so GetInt returns the given fallback 600. 5,000,000,000 is above int.MaxValue
    /// (2,147,483,647) and is refused rather than cut down. An int may be read as a long, which
    /// loses nothing, but not as a float.
    /// </summary>
    [Fact]
    public void ValueOfAnotherTypeIsNotRead()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path, "User");
        store.SetString("coin", "900");
        store.SetLong("big", 5_000_000_000);
        store.SetInt("small", 3);

        Assert.False(store.TryGetInt("coin", out _));
        Assert.Equal(600, store.GetInt("coin", 600));
        Assert.False(store.TryGetInt("big", out _));
        Assert.False(store.TryGetFloat("small", out _));
        Assert.True(store.TryGetLong("small", out long widened));
        Assert.Equal(3L, widened);
        Assert.False(store.TryGetBool("missing", out _));
    }

    [Fact]
    public void DeletedKeyIsGoneAfterReopen()
    {
        using var dir = new TempFolder();
        var store = KeyValueStore.Open(dir.Path, "User");
        store.SetString("password", "hunter2");
        store.SetInt("coin", 5);
        store.Commit();
        Assert.True(store.DeleteKey("password"));
        // The key is gone from memory before any commit, so a second delete finds nothing and
        // returns false.
        Assert.False(store.DeleteKey("password"));
        store.Commit();

        var again = KeyValueStore.Open(dir.Path, "User");
        Assert.False(again.HasKey("password"));
        Assert.Equal(new[] { "coin" }, again.Keys);
    }

    [Fact]
    public void CommitKeepsThePreviousCommitAsBackup()
    {
        using var dir = new TempFolder();
        CommitRecord(dir.Path, 1);
        var store = CommitRecord(dir.Path, 2);

        // With the main file gone, only the .bak file is left, and it holds the commit before the
        // last: record 1, not 2.
        File.Delete(store.FilePath);
        var fromBackup = KeyValueStore.Open(dir.Path, "User");
        Assert.Equal(StoreLoadSource.Backup, fromBackup.LoadedFrom);
        Assert.Equal(1, fromBackup.GetInt("seq"));
    }

    public static TheoryData<string> Damages => new() { "truncated", "garbage", "flipped", "empty" };

    /// <summary>
    /// Rewrites the file in place. "truncated" keeps the first half, rounded down; "garbage" and
    /// "flipped" keep the length, so a check of the size alone would miss them.
    /// </summary>
    private static void Damage(string path, string how)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage":
                // The fixed seed gives the same garbage on each run, so a failure can be repeated.
                var random = new Random(7);
                random.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "flipped":
                // Changes a single bit a third of the way in, the smallest damage the store has to
                // notice.
                bytes[bytes.Length / 3] ^= 0x20;
                File.WriteAllBytes(path, bytes);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileLoadsTheBackupAndIsKeptAside(string how)
    {
        using var dir = new TempFolder();
        CommitRecord(dir.Path, 1);
        var store = CommitRecord(dir.Path, 2);
        Damage(store.FilePath, how);
        // Read before reopening, because Open moves the file away; the set-aside copy must match
        // these bytes exactly.
        byte[] damaged = File.ReadAllBytes(store.FilePath);

        var reopened = KeyValueStore.Open(dir.Path, "User");

        Assert.Equal(StoreLoadSource.Backup, reopened.LoadedFrom);
        Assert.Equal(1, reopened.GetInt("seq"));
        Assert.Equal("record 1", reopened.GetString("text"));
        string aside = Assert.Single(reopened.SetAsideFiles);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Open writes no replacement for the damaged file, so the name stays free until the next
        // commit.
        Assert.False(File.Exists(store.FilePath));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileWithoutBackupStartsEmpty(string how)
    {
        using var dir = new TempFolder();
        var store = CommitRecord(dir.Path, 1);
        Damage(store.FilePath, how);

        var reopened = KeyValueStore.Open(dir.Path, "User");

        // Defaults, not New, so that a caller can tell lost data from a first start.
        Assert.Equal(StoreLoadSource.Defaults, reopened.LoadedFrom);
        Assert.Equal(0, reopened.Count);
        Assert.Single(dir.Files("User.kvs.damaged-*"));
    }

    [Fact]
    public void BothCopiesDamagedAreBothKeptAndNeverOverwritten()
    {
        using var dir = new TempFolder();
        CommitRecord(dir.Path, 1);
        var store = CommitRecord(dir.Path, 2);
        Damage(store.FilePath, "garbage");
        Damage(store.FilePath + ".bak", "truncated");

        var first = KeyValueStore.Open(dir.Path, "User");
        Assert.Equal(StoreLoadSource.Defaults, first.LoadedFrom);
        Assert.Equal(2, first.SetAsideFiles.Count);

        // A second damage in the same millisecond must not replace the first kept copy.
        CommitRecord(dir.Path, 3);
        // The first reopening moved both copies away, so record 3 was written without a backup and
        // this damage leaves nothing to fall back on.
        Damage(store.FilePath, "flipped");
        var second = KeyValueStore.Open(dir.Path, "User");
        Assert.Equal(StoreLoadSource.Defaults, second.LoadedFrom);
        // Two copies from the first round plus one from the second. The star after "kvs" includes
        // the one made from the .bak file.
        Assert.Equal(3, dir.Files("User.kvs*.damaged-*").Length);
    }

    [Fact]
    public void LeftoverTempFileFromACrashIsIgnored()
    {
        using var dir = new TempFolder();
        var store = CommitRecord(dir.Path, 4);
        // The leftover must neither be loaded nor stop the next commit, which is why the test goes
        // on to write record 5.
        File.WriteAllBytes(store.FilePath + ".tmp", [1, 2, 3]);

        var reopened = KeyValueStore.Open(dir.Path, "User");
        Assert.Equal(4, reopened.GetInt("seq"));
        reopened.SetInt("seq", 5);
        reopened.Commit();
        Assert.Equal(5, KeyValueStore.Open(dir.Path, "User").GetInt("seq"));
    }

    /// <summary>
    /// The names are refused on every platform, even "C:\x", which would be a legal file name on
    /// Unix. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("../User")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData(".hidden")]
    [InlineData("C:\\x")]
    public void NameThatIsAPathIsRefused(string name)
    {
        using var dir = new TempFolder();
        Assert.ThrowsAny<ArgumentException>(() => KeyValueStore.Open(dir.Path, name));
    }
}
