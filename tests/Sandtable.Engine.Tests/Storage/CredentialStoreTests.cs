/*
 * Tests the encrypted credential store against real temporary folders. A test writes through one
 * store object, sometimes damages, locks or copies the files, and then opens a second store on the
 * same folder, so the answer comes from disk and not from the first object's memory. The cases
 * cover secrecy on disk and in the log, file rights, recovery from unreadable files, and the
 * removal of old secrets from every leftover copy.
 */
using System.Text;
using Sandtable.Engine.Storage;

namespace Sandtable.Engine.Tests.Storage;

public class CredentialStoreTests
{
    private const string Secret = "correct horse battery staple";

    [Fact]
    public void SecretSurvivesReopenAndIsNotOnDiskInTheClear()
    {
        using var dir = new TempFolder();
        // Tests in other classes log at the same time, from their own threads.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var sink = Log.AddSink((_, text) => lines.Enqueue(text));
        var store = CredentialStore.Open(dir.Path);
        store.Set("User", "password", Secret);

        var again = CredentialStore.Open(dir.Path);
        Assert.True(again.TryGet("User", "password", out string secret));
        Assert.Equal(Secret, secret);
        Assert.False(again.TryGet("User", "other", out _));

        // A fragment is searched for instead of the whole secret, so a partly readable copy is
        // caught too. An index of -1 means the bytes do not occur in that file.
        byte[] needle = Encoding.UTF8.GetBytes("horse");
        foreach (string file in Directory.GetFiles(dir.Path))
            Assert.Equal(-1, File.ReadAllBytes(file).AsSpan().IndexOf(needle));
        Assert.DoesNotContain(lines, l => l.Contains("horse"));
    }

    [Fact]
    public void FilesAreReadableByTheOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        var store = CredentialStore.Open(dir.Path);
        store.Set("User", "password", Secret);
        store.Set("User", "password", Secret + "!"); // the second write goes through the backup path too

        // GetUnixFileMode throws for a missing path, so this loop also proves that the second Set
        // left a backup behind.
        foreach (string path in new[] { store.KeyPath, store.DataPath, store.DataPath + ".bak" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void DeleteRemovesTheSecretFromDisk()
    {
        using var dir = new TempFolder();
        var store = CredentialStore.Open(dir.Path);
        store.Set("User", "password", Secret);
        Assert.True(store.Delete("User", "password"));
        Assert.False(CredentialStore.Open(dir.Path).TryGet("User", "password", out _));
    }

    /// <summary>
    /// Each case breaks the folder in one way after a good write. Open must then give a usable,
    /// empty store, keep the unreadable data under a set-aside name, and accept a new secret.
    /// </summary>
    [Theory]
    [InlineData("key lost")]
    [InlineData("key damaged")]
    [InlineData("data damaged")]
    public void UnreadableSecretsStartOverWithoutAnException(string how)
    {
        using var dir = new TempFolder();
        var store = CredentialStore.Open(dir.Path);
        store.Set("User", "password", Secret);
        switch (how)
        {
            case "key lost": File.Delete(store.KeyPath); break;
            case "key damaged": File.WriteAllBytes(store.KeyPath, [1, 2, 3]); break;
            case "data damaged":
                byte[] data = File.ReadAllBytes(store.DataPath);
                // Flipping one bit keeps the length the same, so the damage can only be noticed
                // from the content.
                data[^1] ^= 1;
                File.WriteAllBytes(store.DataPath, data);
                break;
        }

        var reopened = CredentialStore.Open(dir.Path);
        Assert.False(reopened.TryGet("User", "password", out _));
        // The star in the middle lets the pattern match a set-aside backup as well as a set-aside
        // main file.
        Assert.NotEmpty(Directory.GetFiles(dir.Path, "credentials.dat*.damaged-*"));

        // This write puts readable data back in the folder, and the Open on the next line is the
        // first to find the store healthy.
        reopened.Set("User", "password", "new");
        Assert.True(CredentialStore.Open(dir.Path).TryGet("User", "password", out string secret));
        Assert.Equal("new", secret);
        // Healthy again: the set-aside copies and the key they were made under are gone, so no
        // copy in the folder gives the old secret back, whatever key someone tries on it.
        Assert.Empty(Directory.GetFiles(dir.Path, "credentials.*damaged-*"));
        Assert.False(File.Exists(store.KeyPath + ".bak"));
    }

    [Fact]
    public void ACopySetAsideByAnEarlierRunGoesOnceTheStoreOpensHealthy()
    {
        using var dir = new TempFolder();
        var store = CredentialStore.Open(dir.Path);
        store.Set("Online", "session", "live-token");
        // An earlier run set aside a copy it could not read; with the key beside it, it is the live token.
        string aside = store.DataPath + ".damaged-20260101-000000-000";
        // The copied bytes are intact and only the name marks them as set aside, so the file must
        // go because of its name, whether or not it can be read.
        File.Copy(store.DataPath, aside);

        // No Set comes before the check: a healthy Open alone has to do the cleaning.
        Assert.True(CredentialStore.Open(dir.Path).TryGet("Online", "session", out _));
        Assert.False(File.Exists(aside));
    }

    [Fact]
    public void ADeletedSecretCannotBeRecoveredFromAnyCopy()
    {
        using var dir = new TempFolder();
        var store = CredentialStore.Open(dir.Path);
        store.Set("User", "password", Secret);
        // The second secret is the control. It must stay readable in each copy, which shows that
        // the password is missing because it was deleted and not because the copy failed to open.
        store.Set("User", "other", "kept");
        Assert.True(store.Delete("User", "password"));

        // Each copy on its own, with the key, as someone reading the folder would try it.
        foreach (string copy in Directory.GetFiles(dir.Path, CredentialStore.DataFileName + "*"))
        {
            // Every copy gets a folder of its own, so Open cannot fall back to a neighbouring file
            // and hide what this one holds.
            using var alone = new TempFolder();
            File.Copy(store.KeyPath, Path.Combine(alone.Path, CredentialStore.KeyFileName));
            // The copy takes the main data name whatever it was called before, so a backup is read
            // as if it were the current file.
            File.Copy(copy, Path.Combine(alone.Path, CredentialStore.DataFileName));
            var opened = CredentialStore.Open(alone.Path);
            Assert.False(opened.TryGet("User", "password", out _), $"{Path.GetFileName(copy)} still holds the deleted secret");
            Assert.True(opened.TryGet("User", "other", out string other));
            Assert.Equal("kept", other);
        }
    }

    [Fact]
    public void AKeyFileThatCannotBeOpenedReplacesNothing()
    {
        using var dir = new TempFolder();
        CredentialStore.Open(dir.Path).Set("User", "password", Secret);
        var before = Directory.GetFiles(dir.Path).ToDictionary(f => f, File.ReadAllBytes);

        CredentialStore store;
        // The exclusive handle lives only while Open runs. By the time Set is called the key could
        // be read again, yet the write must still fail, because the store decided at opening to
        // hold back.
        using (new FileStream(Path.Combine(dir.Path, CredentialStore.KeyFileName), FileMode.Open, FileAccess.Read, FileShare.None))
            store = CredentialStore.Open(dir.Path);

        Assert.NotNull(store.HeldBack);
        Assert.Throws<IOException>(() => store.Set("User", "password", "new"));
        // Equal name lists mean nothing was set aside or newly created, and the loop below shows
        // that no existing file changed its content.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dir.Path).Order());
        foreach (var (file, bytes) in before)
            Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.True(CredentialStore.Open(dir.Path).TryGet("User", "password", out string secret));
        Assert.Equal(Secret, secret);
    }
}
