/*
 * Runs CredentialStore against real files in a temporary data folder, using a small reversible
 * cipher that also lets a test craft file contents. Open makes a new store with its own collecting
 * log, so opening the same folder again shows what really reached the disk. PreferenceStore
 * supplies the old plain values that TakeOver moves in. Several tests also search the log lines,
 * to make sure a kept value is not written there.
 */
using System.Text;

namespace Delve.Platform.Tests.Storage;

/// <summary>The protected credential store: enciphered, owner-only, a damaged file kept, old preferences moved in.</summary>
public sealed class CredentialStoreTests : IDisposable
{
    private readonly TempScope _temp = new();

    /// <summary>A keyed stand-in cipher: the text reversed behind the key, in Base64.</summary>
    private sealed class TestCipher(string key) : ITextCipher
    {
        /// <summary>
        /// With key k1 the text "ab" becomes "k1ba" before the Base64 step. The reversal keeps a
        /// plain word from being found in the stored bytes.
        /// </summary>
        public string Encipher(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(key + new string(text.Reverse().ToArray())));

        /// <summary>
        /// Fails in two ways, both with an empty plain: text that is not Base64 raises
        /// FormatException, and text made with another key lacks the expected prefix.
        /// </summary>
        public bool TryDecipher(string text, out string plain)
        {
            plain = string.Empty;
            try
            {
                var whole = Encoding.UTF8.GetString(Convert.FromBase64String(text));
                if (!whole.StartsWith(key, StringComparison.Ordinal))
                {
                    return false;
                }

                plain = new string(whole[key.Length..].Reverse().ToArray());
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Stores opened on one folder share nothing but its files. The default key matches the one
    /// used to craft readable contents below.
    /// </summary>
    private static (CredentialStore Store, List<LogEntry> Lines) Open(DataFolder folder, string key = "k1")
    {
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        log.Subscribe(lines.Add);
        return (new CredentialStore(folder, log, new TestCipher(key)), lines);
    }

    [Fact]
    public void ValuesAreKeptEncipheredInAnOwnerOnlyFileAndReadBack()
    {
        var folder = _temp.Data();
        var (store, lines) = Open(folder);
        store.SetText("code", "42@secret");

        Assert.True(store.Save());

        var bytes = folder.ReadBytes(CredentialStore.DefaultFileName);
        Assert.DoesNotContain("secret", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        // Unix permission bits do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.PathOf(CredentialStore.DefaultFileName)));
        }

        // Read through a second store, so the value must come from the file and not from the first
        // store's memory.
        Assert.Equal("42@secret", Open(folder).Store.GetText("code"));
        Assert.DoesNotContain(lines, l => l.Text.Contains("secret", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("other key")]
    [InlineData("[1, 2]")]
    [InlineData("{\"code\": 5}")]
    public void ADamagedFileIsKeptAsACopyAndLoggedAndTheStoreStartsEmpty(string damage)
    {
        var folder = _temp.Data();
        // Each row breaks a different stage: text that is not Base64, Base64 made with another
        // key, deciphered JSON that is an array instead of an object, and an object whose value is
        // a number instead of text.
        byte[] original = damage switch
        {
            "not base64 at all" => Encoding.ASCII.GetBytes(damage),
            "other key" => Encoding.ASCII.GetBytes(new TestCipher("zz").Encipher("{\"code\":\"42@secret\"}")),
            _ => Encoding.ASCII.GetBytes(new TestCipher("k1").Encipher(damage)),
        };
        folder.WriteBytes(CredentialStore.DefaultFileName, original);

        var (store, lines) = Open(folder);

        Assert.False(store.HasKey("code"));
        // Exactly one error is expected. It must name the kept copy, so that a user can find it,
        // without quoting the value.
        var error = Assert.Single(lines, l => l.Kind == LogKind.Error);
        Assert.Contains(CredentialStore.DefaultFileName + KeptCopies.Marker, error.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Text, StringComparison.Ordinal);
        var copy = Assert.Single(KeptCopies.List(folder, CredentialStore.DefaultFileName));
        Assert.Equal(original, folder.ReadBytes(copy));

        // A new value saved over it loses nothing of the old file.
        store.SetText("code", "7@new");
        store.Save();
        Assert.Equal(original, folder.ReadBytes(copy));
    }

    [Fact]
    public void AnOldPlainPreferenceMovesInOnceAndLeavesThePreferences()
    {
        var folder = _temp.Data();
        var prefs = new PreferenceStore(folder, new PlatformLog());
        prefs.SetText("VMRECOVERYKEY", "42@old");
        // Saved first, so that the old value is on disk and the move has to remove it there too.
        prefs.Save();
        var (store, lines) = Open(folder);

        store.TakeOver("JCACKYPRYFEPQ", prefs, "VMRECOVERYKEY");

        Assert.Equal("42@old", store.GetText("JCACKYPRYFEPQ"));
        // A new PreferenceStore reads the file again. The test does not save prefs after the move,
        // so TakeOver itself must have written the removal; the reopened credential store below
        // shows the same for the moved value.
        Assert.False(new PreferenceStore(folder, new PlatformLog()).HasKey("VMRECOVERYKEY"));
        Assert.Equal("42@old", Open(folder).Store.GetText("JCACKYPRYFEPQ"));
        Assert.DoesNotContain(lines, l => l.Text.Contains("42@old", StringComparison.Ordinal));
        Assert.DoesNotContain("42@old", File.ReadAllText(folder.PathOf("preferences.json")), StringComparison.Ordinal);

        // A value already held wins over one an earlier version left behind.
        prefs.SetText("VMRECOVERYKEY", "9@stale");
        store.TakeOver("JCACKYPRYFEPQ", prefs, "VMRECOVERYKEY");
        Assert.Equal("42@old", store.GetText("JCACKYPRYFEPQ"));
        // The stale preference is removed even though its value was not taken.
        Assert.False(prefs.HasKey("VMRECOVERYKEY"));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenKeepsThePlainPreference()
    {
        var folder = _temp.Data();
        var prefs = new PreferenceStore(folder, new PlatformLog());
        prefs.SetText("VMRECOVERYKEY", "42@old");

        // A folder where the file should be: the write fails whoever runs the test.
        Directory.CreateDirectory(folder.PathOf(CredentialStore.DefaultFileName));
        var (store, lines) = Open(folder);
        store.TakeOver("JCACKYPRYFEPQ", prefs, "VMRECOVERYKEY");
        // The second call matters: had the failed first one left the value in memory, this one
        // would find it already held and drop the preference, losing the only copy on disk.
        store.TakeOver("JCACKYPRYFEPQ", prefs, "VMRECOVERYKEY");

        Assert.Equal("42@old", prefs.GetText("VMRECOVERYKEY"));
        Assert.False(store.HasKey("JCACKYPRYFEPQ"));
        Assert.Contains(lines, l => l.Kind == LogKind.Error && l.Text.Contains("could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Text.Contains("42@old", StringComparison.Ordinal));
    }

    public void Dispose() => _temp.Dispose();
}
