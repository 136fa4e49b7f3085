/*
 * Feeds damaged cache files to DataManager.LoadCacheData and compares the outcome with a second,
 * step-by-step reading of the same bytes. Json builds a filled cache text and CacheBytes wraps it
 * as a cache file; one test damages the finished bytes, the other damages the text before it is
 * enciphered. Both hand each case to RestoresOrSetsAside, which asks ReadWhole what the bytes
 * should give and then checks the restored lists, the log and the kept copy.
 */
using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Damaged cache files, seeded: restoring never throws; a cache that reads gives its lists, one
/// that does not leaves them empty with a log line and is set aside, its bytes kept.
/// </summary>
public class CacheFuzzTests
{
    [Fact]
    public void DamagedCacheBytesAreReadOrSetAside()
    {
        var good = CacheBytes(Json());
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in new ByteMutator(1240).Cases(good, FuzzRun.Cases(300)))
            {
                RestoresOrSetsAside(damaged, "bytes case " + i++);
            }
        });
    }

    [Fact]
    public void DamagedCacheTextsAreReadOrSetAside()
    {
        var json = Json();
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in new TextMutator(1241).Cases(json, FuzzRun.Cases(300)))
            {
                // The damage lies under intact wrapping and encryption, so these cases reach the
                // JSON reading that damaged bytes seldom get to.
                RestoresOrSetsAside(CacheBytes(damaged), "text case " + i++);
            }
        });
    }

    private static void RestoresOrSetsAside(byte[] damaged, string what)
    {
        // A fresh scope per case gives an empty folder and empty logs, so a kept copy or log line
        // can't come from an earlier case.
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var data = scope.Runtime.Data;
        data.WriteBytes(DataManager.CacheFileName, damaged);

        DataManager? restored = null;
        try
        {
            restored = DataManager.LoadCacheData(data);
        }
        catch (Exception ex)
        {
            Assert.Fail($"{what}: {ex}");
        }

        // Null means the bytes do not read; otherwise this is the JSON that the restored manager
        // must pack again.
        var expected = ReadWhole(damaged, out bool deciphers);
        if (expected != null)
        {
            Assert.True(restored != null && restored.PackJsonData() == expected, $"{what}: a cache that reads was not restored");
            Assert.True(data.Exists(DataManager.CacheFileName), what);
            return;
        }

        var empty = new DataManager().PackJsonData();
        Assert.True(restored == null || restored.PackJsonData() == empty, $"{what}: a cache that does not read left lists");
        Assert.True(scope.Errors.Count + scope.Warnings.Count > 0, $"{what}: no log line");
        // A text that does not decipher is exempt here: it needs empty lists and a log line, but
        // whether the file stays is not checked.
        if (deciphers)
        {
            Assert.False(data.Exists(DataManager.CacheFileName), $"{what}: the cache was not set aside");
            var copy = Assert.Single(KeptCopies.List(data, DataManager.CacheFileName));
            Assert.Equal(damaged, data.ReadBytes(copy));
        }
    }

    /// <summary>The lists of cache bytes when they read whole; deciphers is false for a text enciphered under another key.</summary>
    private static string? ReadWhole(byte[] bytes, out bool deciphers)
    {
        deciphers = true;
        string text;
        try
        {
            var saved = SavedObject.FromBytes(bytes, DataManager.SavedKind, DataManager.CacheFileName);
            text = saved.GetText("cache");
        }
        catch (SavedObjectException)
        {
            // Deciphers stays true on this path, so a broken container must be set aside.
            return null;
        }

        if (!UserData.TryDecrypt(text, "test", out var json) || json.Length == 0)
        {
            deciphers = false;
            // The second TryDecrypt separates two cases that both leave no JSON: a text that
            // deciphers to nothing counts as read and gives empty lists, while one that fails to
            // decipher gives null.
            return json.Length == 0 && UserData.TryDecrypt(text, "test", out _) ? new DataManager().PackJsonData() : null;
        }

        var manager = new DataManager();
        return manager.UnpackFromJsonData(json) ? manager.PackJsonData() : null;
    }

    private static string Json()
    {
        var source = new DataManager();
        source.UpdateLastRequestCombatRankTime(1_766_000_000);
        // One player carries a whole hero record as its data, so the damage can also land in a
        // nested record.
        source.AddCombatRankPlayerInfo(PlayerCacheTests.Info(5, keyvalue: 8000, name: "Champion", data: HeroRecordFuzzTests.Record()));
        source.AddExploreMapLevRankPlayerInfo(PlayerCacheTests.Info(6, keyvalue: 90, name: "Deep 龍"));
        source.AddPVPRankPlayerInfo(PlayerCacheTests.Info(7, keyvalue: 3, name: "Arena", pfkey: "fb7"));
        source.AddFriendInfo(PlayerCacheTests.Info(8, keyvalue: 30, name: "Pal", pfkey: "fb8"));
        source.AddCurrentPVPTargetList(PlayerCacheTests.Info(9, keyvalue: 12, name: "Target"));
        return source.PackJsonData();
    }

    /// <summary>
    /// The key must be the one ReadWhole deciphers with, or even undamaged bytes would count as
    /// unreadable there.
    /// </summary>
    private static byte[] CacheBytes(string json) =>
        new SavedObject(DataManager.SavedKind).AddText("cache", UserData.Encrypt(json, "test")).ToBytes();
}
