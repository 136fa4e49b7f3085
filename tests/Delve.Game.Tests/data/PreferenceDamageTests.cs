/*
 * Plays two starts of the game against one temporary folder, harms what the first left on disk,
 * and checks what the second recovers. Yesterday runs the first start and disposes its scope
 * before handing back the device id; StartAndLogIn opens the scope for both starts. Damage builds
 * the broken bytes, while ReadAlone shows which entries can still be read from them with no
 * protected copy at hand. UserData and Credentials are reached through static members, so their
 * values are checked while the second scope is still open.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A preference file damaged between two starts costs no hero: the device id that keys the save
/// comes back from its protected copy, the damaged file is kept beside it, and every entry that
/// still reads keeps its value.
/// </summary>
public class PreferenceDamageTests
{
    private const string FileName = "/preferences.json";

    [Theory]
    [InlineData("a bit of the device id's first character")]
    [InlineData("two bits inside the device id")]
    [InlineData("a byte of the device id that is not UTF-8")]
    [InlineData("a bit of the device id's name")]
    [InlineData("the file cut before the device id")]
    [InlineData("the opening brace turned into a bracket")]
    [InlineData("an empty file")]
    public void TheHeroLogsInTheDamagedFileIsKeptAndNothingElseIsLost(string damage)
    {
        // The same folder must serve both starts, since the protected copy and the hero's save
        // from the first are what the second recovers from.
        var data = DataFolder.CreateTemporary();
        try
        {
            var deviceId = Yesterday(data);
            var original = data.ReadBytes(FileName);
            var damaged = Damage(original, damage);
            data.WriteBytes(FileName, damaged);

            var lines = new List<string>();
            using var today = StartAndLogIn(data, lines);

            Assert.Equal("Keeper", today.App.GetPlayer()!.GetName());
            Assert.Equal(deviceId, UserData.GetUUID());
            // Exactly one kept copy must hold the damaged bytes; copies with other contents do not
            // count against it. The empty file needs its copy too.
            var kept = Assert.Single(KeptCopies.List(data, FileName), c => data.ReadBytes(c).AsSpan().SequenceEqual(damaged));
            Assert.Contains(lines, l => l.Contains("kept as " + kept.TrimStart('/'), StringComparison.Ordinal));
            // A fresh store reads the file again, so this proves the device id was written back to
            // disk and not only restored in memory.
            var after = new PreferenceStore(data, new PlatformLog());
            Assert.Equal(deviceId, after.GetText(UserData.DeviceIdKey));
            var readable = ReadAlone(damaged);
            // Keys and kinds come from the undamaged file, because the damaged one may not parse.
            // The device id is left out: its value must differ from what the damaged bytes give.
            foreach (var (key, kind) in Entries(original).Where(e => e.Key != UserData.DeviceIdKey))
            {
                var before = Value(readable, key, kind);
                if (before != null)
                {
                    Assert.True(before == Value(after, key, kind), $"{damage}: '{key}' was {before}, now {Value(after, key, kind) ?? "gone"}");
                }
            }
        }
        finally
        {
            // The second scope is declared inside the try, so it is disposed before its folder is
            // deleted.
            data.DeleteFolder();
        }
    }

    [Fact]
    public void AProtectedCopyThatNoLongerMatchesItsDigestGivesWayToThePreferenceAndIsWrittenAgain()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            // The callback runs after the hero and preferences are saved but before the first
            // scope closes, while the credential store is still open.
            var deviceId = Yesterday(data, scope =>
            {
                // Damage that still deciphers: the copy changed, its digest not.
                var store = Credentials.Store!;
                store.SetText(Credentials.DeviceIdKey, "wxyz-" + UserData.GetUUID());
                store.Save();
            });

            var lines = new List<string>();
            using var today = StartAndLogIn(data, lines);

            Assert.Equal("Keeper", today.App.GetPlayer()!.GetName());
            // The altered copy began with "wxyz-", so equality here means it was replaced from the
            // preference.
            Assert.Equal(deviceId, Credentials.GetDeviceId());
            Assert.Contains(lines, l => l.Contains("does not match its digest", StringComparison.Ordinal));
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    /// <summary>A first start that saves a hero named Keeper; returns the device id its save is keyed by.</summary>
    private static string Yesterday(DataFolder data, Action<GameScope>? then = null)
    {
        using var scope = StartAndLogIn(data);
        scope.App.GetPlayer()!.SetName("Keeper");
        DataManager.Instance!.SaveUserData();
        var prefs = scope.Runtime.Preferences;
        // An int and a text entry beside the device id give the comparison loop neighbours that
        // the damage must not cost.
        prefs.SetInt("GameMusicOffFlag", 1);
        prefs.SetText("Graphic", "Good");
        prefs.Save();
        then?.Invoke(scope);
        return UserData.GetUUID();
    }

    private static GameScope StartAndLogIn(DataFolder data, List<string>? lines = null)
    {
        var scope = new GameScope(shippedContent: true, data: data);
        // Subscribed before configuration and login, so lines from those steps are collected;
        // without a list they are dropped.
        scope.Runtime.Log.Subscribe(e => lines?.Add(e.Text));
        scope.LoadConfiguration();
        scope.LogInAtHome();
        return scope;
    }

    private static byte[] Damage(byte[] file, string damage)
    {
        // Offsets found in the decoded text are used as byte offsets, which holds only while the
        // text before them is ASCII. The search also relies on one space after the colon.
        var text = Encoding.UTF8.GetString(file);
        int name = text.IndexOf("\"" + UserData.DeviceIdKey + "\"", StringComparison.Ordinal);
        int value = text.IndexOf("\"value\": \"", name, StringComparison.Ordinal) + "\"value\": \"".Length;
        var bytes = (byte[])file.Clone();
        switch (damage)
        {
            case "a bit of the device id's first character":
                bytes[value] ^= 0x01;
                return bytes;
            case "two bits inside the device id":
                bytes[value + 1] ^= 0x04;
                bytes[value + 10] ^= 0x02;
                return bytes;
            case "a byte of the device id that is not UTF-8":
                // 0xFF occurs nowhere in valid UTF-8, so decoding cannot give back the original
                // character.
                bytes[value + 2] = 0xFF;
                return bytes;
            case "a bit of the device id's name":
                // The name offset is that of the opening quote, so this alters the key's third
                // character and leaves the value intact under another name.
                bytes[name + 3] ^= 0x01;
                return bytes;
            case "the file cut before the device id":
                return bytes[..name];
            case "the opening brace turned into a bracket":
                // 0x7B with bit 0x20 cleared is 0x5B, the opening square bracket.
                bytes[Array.IndexOf(bytes, (byte)'{')] ^= 0x20;
                return bytes;
            default:
                return Array.Empty<byte>();
        }
    }

    /// <summary>
    /// The store outlives its folder, so callers may only read from it what its constructor has
    /// already loaded.
    /// </summary>
    private static PreferenceStore ReadAlone(byte[] bytes)
    {
        var folder = DataFolder.CreateTemporary();
        try
        {
            folder.WriteBytes(FileName, bytes);
            return new PreferenceStore(folder, new PlatformLog());
        }
        finally
        {
            folder.DeleteFolder();
        }
    }

    private static IEnumerable<(string Key, string Kind)> Entries(byte[] file) =>
        JsonNode.Parse(file)!.AsObject().Select(p => (p.Key, p.Value!["kind"]!.GetValue<string>()));

    /// <summary>An entry's value as text, or null when the store does not hold it with that kind.</summary>
    private static string? Value(PreferenceStore prefs, string key, string kind)
    {
        if (!prefs.HasKey(key))
        {
            return null;
        }

        // Null comes only from a missing key. The defaults are values the first start does not
        // write, so a getter falling back to one shows as "-2147483648", "NaN" or a NUL character.
        return kind switch
        {
            "int" => prefs.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture),
            "float" => prefs.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture),
            _ => prefs.GetText(key, "\0"),
        };
    }
}
