/*
 * Exercises saving, loading and deleting of the user data through DataManager, observing the save
 * file, its side file, the preferences and the logged errors and warnings. A test puts a save in
 * place with WriteSave or by a real SaveUserData, then calls SaveTestData.LoadSave, which can be
 * called again on the same scope to act as the next launch. Enciphering depends on the stored
 * device id, so an id that a test chooses has to be set before the save is written. The tests read
 * loadusercnt as the outcome of a load: 1 for a normal or fresh start, 2 when the save could not
 * be read.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Delve.Platform;

namespace Delve.Game.Tests;

public class UserDataTests
{
    [Fact]
    public void SaveHoldsExactlyTheNamedValuesInOrderWithEmptyMapDataUnenciphered()
    {
        using var scope = new DataTestScope();
        var mgr = SaveTestData.LoadSave(scope);
        // GetPlayer has to come before the save, because SaveUserData writes no file while there
        // is no hero.
        mgr.GetUserData()!.GetPlayer().SetName("Aldra");

        mgr.SaveUserData();

        var saved = SaveTestData.ReadSaveFile(scope);
        // The array comparison fixes the order as well as the set of names, so adding or moving a
        // value in the file breaks this test.
        Assert.Equal(new[] { "version1", "version2", "version3", "PlayerContext", "_playerdatarollback", "_mapdata" }, saved.Names);
        Assert.Equal(CommonDefine._version1, saved.GetUInt("version1"));
        Assert.Equal(CommonDefine._version2, saved.GetUInt("version2"));
        Assert.Equal(CommonDefine._version3, saved.GetUInt("version3"));
        // An empty map record is stored as it is, whereas an empty snapshot still goes through
        // enciphering and fills 12 characters in the file.
        Assert.Equal(string.Empty, saved.GetText("_mapdata"));
        Assert.Equal(12, saved.GetText("_playerdatarollback").Length);
        Assert.Equal(string.Empty, UserData.Decrypt(saved.GetText("_playerdatarollback")));
        Assert.Contains("\"NAME\":\"Aldra\"", UserData.Decrypt(saved.GetText("PlayerContext")), StringComparison.Ordinal);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void ASaveWithAnEmptySnapshotReadsBackWithoutWarnings()
    {
        using var scope = new DataTestScope();
        var first = SaveTestData.LoadSave(scope);
        first.GetUserData()!.GetPlayer().SetName("Quiet");
        first.SaveUserData();

        // A second load on the same scope reads back the file that was just written.
        var user = SaveTestData.LoadSave(scope).GetUserData()!;

        Assert.Equal("Quiet", user.GetPlayer().GetName());
        Assert.Equal(string.Empty, user.GetRollBackData());
        Assert.Empty(scope.Warnings);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void NothingIsWrittenBeforeTheHeroExists()
    {
        using var scope = new DataTestScope();
        var mgr = SaveTestData.LoadSave(scope);

        // The load alone makes no hero; only a call of GetPlayer does, and this test leaves it out
        // on purpose.
        mgr.SaveUserData();

        Assert.False(scope.Runtime.Data.Exists(DataManager.UserDataFileName));
    }

    [Fact]
    public void SaveOfADeadHeroKeepsTheMapRecordOfTheLastLiveSave()
    {
        using var scope = new DataTestScope();
        var mgr = SaveTestData.LoadSave(scope);
        var hero = mgr.GetUserData()!.GetPlayer();
        hero._nHp = 40;
        scope.Context.LiveMapRecord = () => "{\"map\":\"alive\"}";
        mgr.SaveUserData();

        // The record on offer changes along with the hero's death, so a save that took it would
        // show "dead" in the file.
        hero._nHp = 0;
        scope.Context.LiveMapRecord = () => "{\"map\":\"dead\"}";
        mgr.SaveUserData();

        Assert.Equal("{\"map\":\"alive\"}", UserData.Decrypt(SaveTestData.ReadSaveFile(scope).GetText("_mapdata")));

        // One hit point is enough to count as alive, which puts the limit between 0 and 1; the
        // record now on offer replaces the kept one.
        hero._nHp = 1;
        mgr.SaveUserData();
        Assert.Equal("{\"map\":\"dead\"}", UserData.Decrypt(SaveTestData.ReadSaveFile(scope).GetText("_mapdata")));
    }

    [Fact]
    public void AHeroRecordThatCannotBeEncipheredLeavesThePreviousSave()
    {
        using var scope = new DataTestScope(deviceId: "n/a");
        var mgr = SaveTestData.LoadSave(scope);
        mgr.GetUserData()!.GetPlayer().SetName("Kept");
        mgr.SaveUserData();
        var before = scope.Runtime.Data.ReadBytes(DataManager.UserDataFileName);
        // After this id and the new settings the hero record can no longer be enciphered, so the
        // next save has to give up before it touches the file.
        scope.Runtime.Preferences.SetText(UserData.DeviceIdKey, "ab");
        GameSettings.SetInstance(new GameSettings());

        mgr.GetUserData()!.GetPlayer().SetName("Lost");
        mgr.SaveUserData();

        // Comparing bytes also catches a file that was rewritten in part, which a look at the
        // hero's name might miss.
        Assert.Equal(before, scope.Runtime.Data.ReadBytes(DataManager.UserDataFileName));
        Assert.Contains(scope.Errors, e => e.StartsWith("UserData GetObjectData Failed! ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A stored 0 selects the second server and must survive the save, while any other number keeps
    /// the main one: 5 stays 5, and 7 is replaced by the current version, 5.
    /// </summary>
    [Theory]
    [InlineData(0u, true, 0u)]
    [InlineData(5u, false, 5u)]
    [InlineData(7u, false, 5u)]
    public void VersionTwoZeroSwitchesTheServerAndIsWrittenBackAsZero(uint stored, bool secondServer, uint written)
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        WriteSave(scope, version2: stored, player: "", rollback: "", map: "");
        // The address is static and may hold what another test left, so it is set to a known value
        // before the load.
        Network._strBaseUrl = "http://main.test";

        var mgr = SaveTestData.LoadSave(scope);
        mgr.GetUserData()!.GetPlayer();
        mgr.SaveUserData();

        // The instance is not used; the address is checked only once a Network has been
        // constructed.
        _ = new Network();
        Assert.Equal(secondServer ? "http://second.test" : "http://main.test", Network._strBaseUrl);
        Assert.Equal(written, SaveTestData.ReadSaveFile(scope).GetUInt("version2"));
    }

    [Fact]
    public void SnapshotWithoutMapRecordBecomesTheHero()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        // The two names tell which record the hero came from. With a snapshot but no map record
        // the snapshot wins and is then emptied, so it cannot be applied a second time.
        WriteSave(scope, 5, player: HeroRecord("InDungeon"), rollback: HeroRecord("AtEntrance"), map: "");

        var user = SaveTestData.LoadSave(scope).GetUserData()!;

        Assert.Equal(string.Empty, user.GetRollBackData());
        Assert.Equal("AtEntrance", user.GetPlayer().GetName());
    }

    [Fact]
    public void SnapshotWithMapRecordStaysAndTheHeroComesFromItsRecord()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        WriteSave(scope, 5, player: HeroRecord("InDungeon"), rollback: HeroRecord("AtEntrance"), map: "{\"m\":1}");

        var user = SaveTestData.LoadSave(scope).GetUserData()!;

        // HeroRecord runs again here, so the comparison relies on two new heroes of the same name
        // packing to identical text.
        Assert.Equal(HeroRecord("AtEntrance"), user.GetRollBackData());
        Assert.Equal("{\"m\":1}", user.GetMapData());
        Assert.Equal("InDungeon", user.GetPlayer().GetName());
    }

    /// <summary>
    /// Each row leaves one value out of the file. A missing version reads as 0 and not as the
    /// current number, and a missing hero record gives a hero with the default name; the other
    /// values keep what the file says.
    /// </summary>
    [Theory]
    [InlineData("_playerdatarollback", "Kept", 1u, 3u)]
    [InlineData("_mapdata", "Kept", 1u, 3u)]
    [InlineData("version1", "Kept", 0u, 3u)]
    [InlineData("version3", "Kept", 1u, 0u)]
    [InlineData("PlayerContext", Player.DefaultName, 1u, 3u)]
    public void AMissingNamedValueIsLoggedAndKeepsItsDefaultWhileTheOthersAreRead(string missing, string heroName, uint version1, uint version3)
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var file = new SavedObject(UserData.SavedKind);
        foreach (var (name, value) in new (string, object)[]
        {
            ("version1", 1u), ("version2", 5u), ("version3", 3u),
            ("PlayerContext", UserData.Encrypt(HeroRecord("Kept"))),
            ("_playerdatarollback", UserData.Encrypt(string.Empty)),
            ("_mapdata", string.Empty),
        })
        {
            if (name != missing)
            {
                // The pattern tells the boxed numbers from the texts; both calls return the saved
                // object for chaining, which is not needed here.
                _ = value is uint number ? file.AddUInt(name, number) : file.AddText(name, (string)value);
            }
        }

        file.WriteTo(scope.Runtime.Data, DataManager.UserDataFileName);

        var mgr = SaveTestData.LoadSave(scope);
        var user = mgr.GetUserData()!;

        // Exactly one error is allowed, so a gap must not make the values after it fail too.
        var error = Assert.Single(scope.Errors);
        Assert.StartsWith("UserData SerializableData Failed!", error, StringComparison.Ordinal);
        Assert.Contains(missing, error, StringComparison.Ordinal);
        Assert.Equal((version1, 5u, version3), (user._uVersion1, user._uVersion2, user._uVersion3));
        Assert.Equal((string.Empty, string.Empty), (user.GetRollBackData(), user.GetMapData()));
        Assert.Equal(heroName, user.GetPlayer().GetName());
        // A missing value does not make the whole file count as unreadable, which would give 2.
        Assert.Equal(1, mgr.loadusercnt);
    }

    [Fact]
    public void ASaveUnderAnotherDeviceIdReadsAsANewHeroWithAWarning()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        // The id must be in place before WriteSave, since the texts are enciphered under it; the
        // change after the write is what makes them undecipherable.
        scope.Runtime.Preferences.SetText(UserData.DeviceIdKey, "other-phone");
        WriteSave(scope, 5, HeroRecord("Theirs"), string.Empty, "{\"m\":2}");
        scope.Runtime.Preferences.SetText(UserData.DeviceIdKey, "this-phone");

        var user = SaveTestData.LoadSave(scope).GetUserData()!;

        Assert.True(user.GetPlayer().IsNewPlayer());
        Assert.Equal(Player.DefaultName, user.GetPlayer().GetName());
        Assert.Equal(string.Empty, user.GetMapData());
        // Three, because WriteSave enciphers the empty snapshot too, so the hero, the snapshot and
        // the map record each give a warning.
        Assert.Equal(3, scope.Warnings.Count(w => w.Contains("does not decipher", StringComparison.Ordinal)));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void NoSaveFileGivesAFreshUserDataWithCurrentVersions()
    {
        using var scope = new DataTestScope();

        var mgr = SaveTestData.LoadSave(scope);
        var user = mgr.GetUserData()!;

        Assert.Equal(1, mgr.loadusercnt);
        // A fresh start takes the current version numbers, unlike a file that lacks them, where
        // they read as 0.
        Assert.Equal((1u, 5u, 3u), (user._uVersion1, user._uVersion2, user._uVersion3));
        Assert.True(user.GetPlayer().IsNewPlayer());
        Assert.Equal(UserData._uuid, scope.Runtime.Preferences.GetText(UserData.InstallIdKey));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void SideFileIsReadFirstThenTakesTheSaveFilesPlace()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        WriteSave(scope, 5, HeroRecord("Old"), string.Empty, string.Empty);
        // Both files can be read here, so the hero's name shows which of them was taken.
        WriteSave(scope, 5, HeroRecord("FromSide"), string.Empty, string.Empty, DataManager.UserDataFileName + DataManager.SideFileSuffix);

        var mgr = SaveTestData.LoadSave(scope);

        Assert.Equal("FromSide", mgr.GetUserData()!.GetPlayer().GetName());
        Assert.Equal(1, mgr.loadusercnt);
        // The side file must be gone after the load, or it would hide every later save written to
        // the main file.
        Assert.False(scope.Runtime.Data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
        Assert.Equal(HeroRecord("FromSide"), UserData.Decrypt(SaveTestData.ReadSaveFile(scope).GetText("PlayerContext")));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x44, 0x4C, 0x56, 0x4F, 1, 5 })]
    public void CorruptSaveIsLeftUntouchedTheLaunchSavesToTheSideFileAndTheNextReadsIt(byte[] corrupt)
    {
        // The folder is made here and not by a scope because two scopes in turn use it, as two
        // launches on one device would.
        var data = DataFolder.CreateTemporary();
        try
        {
            data.WriteBytes(DataManager.UserDataFileName, corrupt);
            using (var first = new DataTestScope(data: data))
            {
                // With a recovery key stored, a load that finds the save unreadable asks for
                // recovery data once, passing that key.
                first.Runtime.Preferences.SetText(DataManager.RecoveryKeyPreference, "code-77");
                var recoveries = new List<string>();
                first.Context.RequestRecoveryData = recoveries.Add;

                var mgr = SaveTestData.LoadSave(first);
                Assert.Equal(2, mgr.loadusercnt);
                Assert.Equal(new[] { "code-77" }, recoveries);
                Assert.Contains(first.Errors, e => e.Contains(DataManager.UserDataFileName, StringComparison.Ordinal));
                var hero = mgr.GetUserData()!.GetPlayer();
                Assert.True(hero.IsNewPlayer());
                hero.SetName("Second Life");
                mgr.SaveUserData();

                // The damaged bytes stay for a later recovery, so this launch's progress has to go
                // to the side file.
                Assert.Equal(corrupt, data.ReadBytes(DataManager.UserDataFileName));
                Assert.True(data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
                // Writes the preferences to the shared folder, so the second scope starts from
                // what this one stored.
                first.Runtime.Preferences.Save();
            }

            using (var next = new DataTestScope(data: data))
            {
                var mgr = SaveTestData.LoadSave(next);

                Assert.Equal(1, mgr.loadusercnt);
                Assert.Equal("Second Life", mgr.GetUserData()!.GetPlayer().GetName());
                Assert.False(data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
                Assert.Empty(next.Errors);
            }
        }
        finally
        {
            // Runs after a failed assertion too; both scopes are disposed by then because their
            // using blocks lie inside the try.
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public void AFileOfAnotherKindCountsAsUnreadable()
    {
        using var scope = new DataTestScope();
        // The file is well formed and only its kind is wrong, so the kind has to be checked in
        // addition to the format.
        new SavedObject(DataManager.SavedKind).AddText("cache", string.Empty).WriteTo(scope.Runtime.Data, DataManager.UserDataFileName);

        var mgr = SaveTestData.LoadSave(scope);

        Assert.Equal(2, mgr.loadusercnt);
    }

    [Fact]
    public void DeleteRemovesSaveSideFileAndCache()
    {
        using var scope = new DataTestScope();
        var data = scope.Runtime.Data;
        var mgr = SaveTestData.LoadSave(scope);
        mgr.GetUserData()!.GetPlayer();
        mgr.SaveUserData();
        mgr.SaveCacheData();
        // The content is no valid save, which shows that deleting does not depend on reading the
        // file.
        data.WriteText(DataManager.UserDataFileName + DataManager.SideFileSuffix, "side");

        mgr.DeleteUserData();
        // The second call finds no files left and must pass without throwing.
        mgr.DeleteUserData();

        Assert.False(data.Exists(DataManager.UserDataFileName));
        Assert.False(data.Exists(DataManager.CacheFileName));
        Assert.False(data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
    }

    [Fact]
    public void StoredDeviceIdIsUsedUnchangedWhateverItsLength()
    {
        using var scope = new DataTestScope();
        // A single character is the shortest id with content; it must come back without padding or
        // replacement.
        scope.Runtime.Preferences.SetText(UserData.DeviceIdKey, "x");

        Assert.True(UserData.HasUUID());
        Assert.Equal("x", UserData.GetUUID());
    }

    [Theory]
    [InlineData("dev-1234", false)]
    [InlineData("n/a", true)]
    public void DeviceIdComesFromThePlatformOrTheInstallIdAndIsStored(string platformId, bool fromInstallId)
    {
        // The platform id "n/a" counts as having none, so the install id stands in for it.
        using var scope = new DataTestScope(deviceId: platformId);
        Assert.False(UserData.HasUUID());

        var id = UserData.GetUUID();

        Assert.Equal(fromInstallId ? scope.Runtime.Preferences.GetText(UserData.InstallIdKey) : platformId, id);
        Assert.Equal(id, scope.Runtime.Preferences.GetText(UserData.DeviceIdKey));
        Assert.Equal(id, UserData.GetUUID());
        // A new store over the same folder sees only what was written out, so the id must have
        // been saved at once and not just held in memory.
        Assert.True(new PreferenceStore(scope.Runtime.Data, scope.Runtime.Log).HasKey(UserData.DeviceIdKey));
    }

    [Fact]
    public void InstallIdHasFourPartsAndIsMadeOncePerInstall()
    {
        using var scope = new DataTestScope("Russian");
        // Three steps of half a second bring the game time to 1.5 seconds, which the third part of
        // the id has to show.
        scope.Runtime.Step(3, 0.5f);

        var id = UserData.GetUniqueID();

        var match = Regex.Match(id, "^Russian-([0-9A-F]+)-([0-9A-F]+)-([0-9A-F]+)$");
        Assert.True(match.Success, id);
        var now = scope.Runtime.LocalClock.Now.ToUniversalTime();
        // The count starts at 08:00 UTC on the first day of 1970, so it is 28800 seconds less than
        // the usual Unix time.
        long expectedSeconds = (long)Math.Round((now - new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc)).TotalSeconds);
        Assert.Equal(expectedSeconds, long.Parse(match.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        // The game time in millionths of a second: 1.5 * 1000000 = 1500000, written in hexadecimal
        // like its neighbours.
        Assert.Equal(1500000, int.Parse(match.Groups[2].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        Assert.InRange(int.Parse(match.Groups[3].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture), 0, 999999999);

        // Time moves on so that an id made anew would differ; getting the same one back proves
        // that it was stored.
        scope.Runtime.Step(1, 0.5f);
        Assert.Equal(id, UserData.GetUniqueID());
    }

    /// <summary>
    /// Gives the plain text of a hero record, which WriteSave then enciphers; tests also compare it
    /// with deciphered values.
    /// </summary>
    internal static string HeroRecord(string name) => TestGame.Run(() =>
    {
        var hero = new Player();
        hero.SetName(name);
        return hero.PackToJsonData(false);
    });

    /// <summary>
    /// Takes plain texts and enciphers them under the scope's current device id. It follows the
    /// layout of a real save, down to an empty map record left unenciphered, and fixes versions 1
    /// and 3 so that only the second can vary; a different name writes the side file.
    /// </summary>
    private static void WriteSave(DataTestScope scope, uint version2, string player, string rollback, string map, string name = DataManager.UserDataFileName)
    {
        new SavedObject(UserData.SavedKind)
            .AddUInt("version1", 1).AddUInt("version2", version2).AddUInt("version3", 3)
            .AddText("PlayerContext", UserData.Encrypt(player))
            .AddText("_playerdatarollback", UserData.Encrypt(rollback))
            .AddText("_mapdata", map.Length > 0 ? UserData.Encrypt(map) : string.Empty)
            .WriteTo(scope.Runtime.Data, name);
    }
}
