/*
 * Puts damaged save, side and cache files in a data folder, loads them through DataManager, and
 * checks which hero or rankings result and that the damaged bytes survive as a kept copy. Tests
 * that span several launches create the folder themselves and pass it to one scope after another,
 * because a scope deletes just the folder it made; they delete it in a finally block. WriteHero
 * and WriteRecord build the save files. KeptCopies.List gives the copies of a file, and comparing
 * their bytes with the original shows that nothing was lost.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Damaged save and side files: the readable hero is loaded, the rest is kept as copies.</summary>
public class DamagedSaveTests
{
    private const string Save = DataManager.UserDataFileName;
    /// <summary>
    /// The side file's name is the save's name plus a suffix, so the two lie next to each other in
    /// the data folder.
    /// </summary>
    private const string Side = DataManager.UserDataFileName + DataManager.SideFileSuffix;

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x44, 0x4C, 0x56, 0x4F, 1, 8 })]
    public void ADamagedSideFileIsSetAsideAndTheGoodSaveBesideItIsLoadedAndKept(byte[] damaged)
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            using (var first = new DataTestScope(data: data))
            {
                SaveTestData.UseSettings(first);
                WriteHero(first, Save, "Good");
                data.WriteBytes(Side, damaged);

                var mgr = SaveTestData.LoadSave(first);

                Assert.Equal("Good", mgr.GetUserData()!.GetPlayer().GetName());
                Assert.Equal(1, mgr.loadusercnt);
                Assert.False(data.Exists(Side));
                var copy = Assert.Single(KeptCopies.List(data, Side));
                Assert.Equal(damaged, data.ReadBytes(copy));
                // One error line must name both the damaged file and its copy, so the log tells
                // where the bytes went.
                Assert.Contains(first.Errors, e => e.Contains(Side, StringComparison.Ordinal) && e.Contains("set aside as " + copy, StringComparison.Ordinal));
                // The changed gem count marks this save, so the next launch can show that it read
                // the new state and not the first hero file.
                mgr.GetUserData()!.GetPlayer()._nGem = 77;
                mgr.SaveUserData();
                Assert.False(data.Exists(Side));
                first.Runtime.Preferences.Save();
            }

            // The second scope is a new launch on the same folder. It must find the saved hero and
            // log no error, since the damaged side file is out of the way.
            using var next = new DataTestScope(data: data);
            var hero = SaveTestData.LoadSave(next).GetUserData()!.GetPlayer();
            Assert.Equal(("Good", 77), (hero.GetName(), hero._nGem));
            Assert.Empty(next.Errors);
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public void ASaveWithoutValuesIsKeptAsACopyBeforeTheNewHeroSavesOverIt()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var data = scope.Runtime.Data;
        // The file is a well-formed saved object of the right kind that holds no values, so it
        // opens but has no hero to give.
        new SavedObject(UserData.SavedKind).WriteTo(data, Save);
        var original = data.ReadBytes(Save);

        var mgr = SaveTestData.LoadSave(scope);
        var hero = mgr.GetUserData()!.GetPlayer();
        mgr.SaveUserData();

        Assert.True(hero.IsNewPlayer());
        var copy = Assert.Single(KeptCopies.List(data, Save));
        Assert.Equal(original, data.ReadBytes(copy));
        // The save was overwritten by the new hero, so the copy is now the one place with the old
        // bytes.
        Assert.NotEqual(original, data.ReadBytes(Save));
        Assert.Contains(scope.Warnings, w => w.Contains("kept as " + copy, StringComparison.Ordinal));
    }

    [Fact]
    public void AHeroRecordThatReadsInPartIsKeptAsACopyBeforeTheFirstSave()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var data = scope.Runtime.Data;
        // 1e999 is beyond the range of a double, so the record is readable up to this field and
        // faulty there.
        var record = UserDataTests.HeroRecord("Half").Replace("\"_nGem\":0", "\"_nGem\":1e999", StringComparison.Ordinal);
        // Guards the setup: had the replacement matched nothing, the test would run on an
        // undamaged record.
        Assert.Contains("1e999", record, StringComparison.Ordinal);
        WriteRecord(scope, Save, record);
        var original = data.ReadBytes(Save);

        var mgr = SaveTestData.LoadSave(scope);
        // Loading alone makes no copy; it is made when a save is about to replace the file.
        Assert.Empty(KeptCopies.List(data, Save));
        var hero = mgr.GetUserData()!.GetPlayer();
        mgr.SaveUserData();
        // The second save must not add another copy, which the single-copy check below relies on.
        mgr.SaveUserData();

        // The profile read before the fault stands; the first save would have lost the rest.
        Assert.Equal("Half", hero.GetName());
        var copy = Assert.Single(KeptCopies.List(data, Save));
        Assert.Equal(original, data.ReadBytes(copy));
        // The copy still opens as a saved object and deciphers to the exact record written, faulty
        // field included.
        Assert.Equal(record, UserData.Decrypt(SavedObject.ReadFrom(data, copy, UserData.SavedKind).GetText("PlayerContext")));
    }

    [Fact]
    public void AnUnreadableSaveIsKeptOnceAndReplacedOnlyAfterItsCopyExists()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            byte[] corrupt = { 0x44, 0x4C, 0x56, 0x4F, 1, 8, 0x55 };
            data.WriteBytes(Save, corrupt);
            for (int launch = 0; launch < 2; launch++)
            {
                using var scope = new DataTestScope(data: data);
                var mgr = SaveTestData.LoadSave(scope);
                var hero = mgr.GetUserData()!.GetPlayer();
                // The error appears on both launches, and names the kept copy even when the second
                // launch finds it already made.
                Assert.Contains(scope.Errors, e => e.Contains("could not be read", StringComparison.Ordinal) && e.Contains(KeptCopies.Marker, StringComparison.Ordinal));
                // The first launch does not save, so the second meets the same corrupt bytes; it
                // then saves a named hero for the last launch to find.
                if (launch == 1)
                {
                    hero.SetName("Saved");
                    mgr.SaveUserData();
                }

                scope.Runtime.Preferences.Save();
            }

            // Two launches over the same bytes keep one copy; the side file then replaces the save.
            var copy = Assert.Single(KeptCopies.List(data, Save));
            Assert.Equal(corrupt, data.ReadBytes(copy));
            using (var last = new DataTestScope(data: data))
            {
                Assert.Equal("Saved", SaveTestData.LoadSave(last).GetUserData()!.GetPlayer().GetName());
                Assert.Empty(last.Errors);
            }

            // Loading the good save leaves the kept copy under the same name and adds no other.
            Assert.Equal(copy, Assert.Single(KeptCopies.List(data, Save)));
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public void OnlyTheNewestFewCopiesStay()
    {
        using var scope = new DataTestScope();
        var data = scope.Runtime.Data;
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        var names = new List<string>();
        // Each copy holds its own index as its single byte and is stamped one minute later than
        // the one before, so the survivors can be told apart by content and age.
        for (byte i = 0; i < DataManager.KeptCopyLimit + 2; i++)
        {
            names.Add(KeptCopies.Keep(data, Save, new[] { i }, now.AddMinutes(i), DataManager.KeptCopyLimit));
        }

        Assert.Equal(names.Skip(2), KeptCopies.List(data, Save));
        // With two copies over the limit, those holding 0 and 1 are gone, and the list starts with
        // the oldest survivor, byte 2.
        Assert.Equal(new byte[] { 2 }, data.ReadBytes(KeptCopies.List(data, Save)[0]));
        // The last index is 6, which gives the time 12:06 and the number 7: numbering starts at 1
        // and goes on counting after older copies are removed.
        Assert.EndsWith(".kept-7-20260101-120600", names[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("bytes")]
    [InlineData("surrogate")]
    [InlineData("novalue")]
    [InlineData("count")]
    public void ACacheThatDoesNotReadIsSetAsideAndLoadingGoesOnWithEmptyRankings(string damage)
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            using (var writer = new DataTestScope(data: data))
            {
                SaveTestData.UseSettings(writer);
                var source = new DataManager();
                source.AddCombatRankPlayerInfo(PlayerCacheTests.Info(3, name: "Top"));
                var json = source.PackJsonData();
                var file = new SavedObject(DataManager.SavedKind);
                // "surrogate" puts half of a surrogate pair in a name, and "count" claims
                // 4294967295 entries where there is one. "novalue" takes the default arm, which
                // stores no "cache" value; "bytes" takes it too, but its file is overwritten
                // below.
                _ = damage switch
                {
                    "surrogate" => file.AddText("cache", UserData.Encrypt(json.Replace("\"Top\"", "\"\\ud800\"", StringComparison.Ordinal))),
                    "count" => file.AddText("cache", UserData.Encrypt(json.Replace("\"CMR_CNT\":1", "\"CMR_CNT\":4294967295", StringComparison.Ordinal))),
                    _ => file.AddText("other", "x"),
                };
                file.WriteTo(data, DataManager.CacheFileName);
                if (damage == "bytes")
                {
                    data.WriteBytes(DataManager.CacheFileName, new byte[] { 0x44, 0x4C, 0x56, 0x4F, 1, 200 });
                }

                writer.Runtime.Preferences.Save();
            }

            // Read before the game starts, since loading moves the file away.
            var damaged = data.ReadBytes(DataManager.CacheFileName);
            using var game = new GameScope(shippedContent: true, data: data);
            game.LoadConfiguration();

            // Loading the configuration completes despite the damage, and the one ranked player
            // written above is not restored.
            Assert.Equal(0, DataManager.Instance!.GetCombatRankPlayerAmount());
            Assert.False(data.Exists(DataManager.CacheFileName));
            var copy = Assert.Single(KeptCopies.List(data, DataManager.CacheFileName));
            Assert.Equal(damaged, data.ReadBytes(copy));
            Assert.Contains(game.Errors, e => e.StartsWith("DataManager", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    internal static void WriteHero(DataTestScope scope, string name, string heroName) => WriteRecord(scope, name, UserDataTests.HeroRecord(heroName));

    /// <summary>
    /// Takes the record as text, so a test can damage it before it is enciphered. The hero record
    /// and the rollback are enciphered while the map data is stored plain, and loading expects that
    /// layout.
    /// </summary>
    internal static void WriteRecord(DataTestScope scope, string name, string record) =>
        new SavedObject(UserData.SavedKind)
            .AddUInt("version1", 1).AddUInt("version2", 5).AddUInt("version3", 3)
            .AddText("PlayerContext", UserData.Encrypt(record))
            .AddText("_playerdatarollback", UserData.Encrypt(string.Empty))
            .AddText("_mapdata", string.Empty)
            .WriteTo(scope.Runtime.Data, name);
}
