/*
 * Runs the real host once per kind of save damage, on a temporary folder where the cache, the
 * preferences, the settings override and a leftover temporary file are bad as well. The test
 * writes the files, lets the host run 60 frames, then checks its log and what is left on disk.
 * Save and cache are encrypted with the key that belongs to the device id in the preferences, so
 * the host can read them only if that id survives the damage around it.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// The host on a data folder full of damaged files: it runs its frames and exits 0, each damage
/// named in a log line, and the last readable hero is loaded or kept as a copy.
/// </summary>
public class HostDamagedFilesTests
{
    private const string Save = DataManager.UserDataFileName;
    private const string Side = Save + DataManager.SideFileSuffix;

    // A device id whose first four characters make a semi-weak DES key.
    private const string DeviceId = "\u00fe\u00fe\u00fe\u00fe-phone";
    /// <summary>
    /// Has to stay equal to the first four characters of DeviceId; the save and cache written here
    /// are encrypted with it.
    /// </summary>
    private const string Key = "\u00fe\u00fe\u00fe\u00fe";

    /// <summary>
    /// Each row gives the kind of damage, the log text that names it and the log text that says
    /// where the bytes went.
    /// </summary>
    [Theory]
    [InlineData("side", "could not be read", "set aside as")]
    [InlineData("unreadable", "could not be read", "its bytes are kept as")]
    [InlineData("half", "did not read whole", "its bytes are kept as")]
    public void DamagedFilesAreNamedAndTheHeroIsLoadedOrKept(string save, string saveLine, string keptLine)
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var good = SaveBytes(UserDataTests.HeroRecord("Keeper"));
            // Three depths of damage: an empty side file next to a good save, a save cut in the
            // middle, and a well-formed saved object of the right kind that holds none of the
            // hero's fields.
            byte[] damaged = save switch
            {
                "side" => Array.Empty<byte>(),
                "unreadable" => good[..(good.Length / 2)],
                _ => new SavedObject(UserData.SavedKind).ToBytes(),
            };
            data.WriteBytes(save == "side" ? Side : Save, damaged);
            if (save == "side")
            {
                data.WriteBytes(Save, good);
            }

            // Container and encryption are intact here; only the JSON inside is bad, since its
            // text escapes a high surrogate with no low one after it. The failure therefore shows
            // only after deciphering.
            var cache = new SavedObject(DataManager.SavedKind).AddText("cache", UserData.Encrypt("{\"_uLastRequestCombatRankTime\":\"\\ud800\"}", Key)).ToBytes();
            data.WriteBytes(DataManager.CacheFileName, cache);
            // Only the Graphic entries are bad, one with a number as its kind and both under the
            // same name. The device id and the recovery code beside them must still be read.
            var preferences = "{ \"VMUUUUUID\": { \"kind\": \"text\", \"value\": \"" + DeviceId + "\" }, \"ID\": { \"kind\": \"text\", \"value\": \"English-1-2-3\" },"
                + " \"VMRECOVERYKEY\": { \"kind\": \"text\", \"value\": \"code-77\" }, \"Graphic\": { \"kind\": 5, \"value\": \"1\" }, \"Graphic\": { \"kind\": \"int\", \"value\": \"2\" } }";
            data.WriteText("/preferences.json", preferences);
            // Read back before the run, because the host changes this file and the kept copy is
            // compared with these bytes.
            var originalPreferences = data.ReadBytes("/preferences.json");
            // Null where sections belong, and one key given twice: each must be named in the log
            // without stopping the start.
            data.WriteText(GameSettings.OverrideFile, "{ \"server\": null, \"log\": null, \"save\": { \"cipherFallbackKey\": \"a\", \"cipherFallbackKey\": \"b\" } }");
            // Looks like a write that was broken off; the host must remove it, which the log and
            // the search for .tmp files below both check.
            File.WriteAllText(data.PathOf("/.ombly_vm_local.data.0123456789abcdef0123456789abcdef.tmp"), "half a save");

            var (code, output, errors) = HostSmokeTests.RunHost("--frames", "60", "--data", data.Root);
            var all = output + errors;

            // The whole log is the failure message, so a bad exit code shows its cause.
            Assert.True(code == 0, all);
            Assert.Contains("ShowWnd(28)", output, StringComparison.Ordinal);
            Assert.Contains(saveLine, all, StringComparison.Ordinal);
            Assert.Contains(keptLine, all, StringComparison.Ordinal);
            Assert.Contains("DataManager SerializableData Failed!", all, StringComparison.Ordinal);
            Assert.Contains("Preferences: entry 'Graphic'", all, StringComparison.Ordinal);
            Assert.Contains("Settings: 'server'", all, StringComparison.Ordinal);
            Assert.Contains("Settings: 'save.cipherFallbackKey'", all, StringComparison.Ordinal);
            Assert.Contains("Storage: removed", all, StringComparison.Ordinal);
            Assert.DoesNotContain("[Exception]", all, StringComparison.Ordinal);

            // The readable hero is there to load, and every damaged file's bytes are kept.
            Assert.Equal(save == "side" ? good : damaged, data.ReadBytes(Save));
            Assert.False(data.Exists(Side));
            // Copies are found by content, so the test doesn't depend on how they are named.
            Assert.Contains(KeptCopies.List(data, save == "side" ? Side : Save), c => data.ReadBytes(c).AsSpan().SequenceEqual(damaged));
            Assert.Contains(KeptCopies.List(data, DataManager.CacheFileName), c => data.ReadBytes(c).AsSpan().SequenceEqual(cache));
            Assert.Contains(KeptCopies.List(data, "/preferences.json"), c => data.ReadBytes(c).AsSpan().SequenceEqual(originalPreferences));
            // A fresh store reads the file the host left behind, which shows that the device id
            // outlasted the repair on disk and not just in the host's memory.
            var after = new PreferenceStore(data, new PlatformLog());
            Assert.Equal(DeviceId, after.GetText("VMUUUUUID"));

            // The backup code moved from the plain preferences into the protected store.
            Assert.False(after.HasKey("VMRECOVERYKEY"));
            // The credential key is taken from the shipped settings without the damaged override,
            // so the store must have been written with the shipped key.
            var shipped = GameSettings.Parse(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "settings.json")), null, new PlatformLog());
            Assert.True(UserData.TryDecrypt(data.ReadText(CredentialStore.DefaultFileName), shipped.Save.CredentialKey, out var credentials));
            Assert.Contains("code-77", credentials, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(data.Root, "*.tmp"));
            if (save == "side")
            {
                // Only in this case is the save itself whole, so any complaint about deciphering
                // would mean that the host worked with another key.
                Assert.DoesNotContain("does not decipher", all, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    /// <summary>
    /// Builds a readable save around the given hero record. The record is encrypted with Key, so it
    /// opens only for a host that runs under DeviceId.
    /// </summary>
    private static byte[] SaveBytes(string record) =>
        new SavedObject(UserData.SavedKind)
            .AddUInt("version1", 1).AddUInt("version2", 5).AddUInt("version3", 3)
            .AddText("PlayerContext", UserData.Encrypt(record, Key))
            .AddText("_playerdatarollback", UserData.Encrypt(string.Empty, Key))
            .AddText("_mapdata", string.Empty)
            .ToBytes();
}
