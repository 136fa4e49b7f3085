/*
 * Checks that what one run of the game saves is what the next run loads. A run is a scope that is
 * disposed before the next one opens on the same DataFolder, so state can pass between them only
 * through that folder. Hero and cache are compared as packed JSON strings, taken in the first run
 * after saving and again in the second after loading. Two tests start through StartRun; the third
 * goes through GameScope and LoadConfiguration and adds a run over a damaged save. The test owns
 * the folder, and deletes it in a finally block so that a failed assertion leaves nothing behind.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Two runs of the program over one data folder, each with fresh objects and reset singletons.</summary>
public class SaveAcrossRunsTests
{
    [Fact]
    public void ASecondRunRestoresTheHeroFromTheSaveAndTheRankingsFromTheCache()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            string heroRecord;
            string cacheJson;
            using (var first = new DataTestScope(data: data))
            {
                var mgr = StartRun(first);
                var hero = mgr.GetUserData()!.GetPlayer();
                hero.SetName("Maelis");
                hero._uLevel = 17;
                hero._nGem = 420;
                hero._uNewFlag = 1;
                hero.CalaculatePlayerAttr(); // as a level change does; the reload recomputes the same
                // Set after the recalculation, so that 90 is what gets saved whatever the
                // recalculation does to it.
                hero._nHp = 90;
                mgr.UpdateLastRequestCombatRankTime(1234);
                mgr.AddCombatRankPlayerInfo(PlayerCacheTests.Info(5, keyvalue: 8000, name: "Champion"));
                mgr.AddFriendInfo(PlayerCacheTests.Info(6, keyvalue: 30, name: "Pal", pfkey: "fb6"));
                // A counter-example: pooled player info is not part of the saved cache, and the
                // second run must not find player 7.
                mgr.UpdatePlayerInfoPool(7, false, "pooled");
                mgr.SaveCacheData();
                mgr.SaveUserData();
                // Taken after the saves with no change in between, so the strings describe the
                // state that was written.
                heroRecord = hero.PackToJsonData(false);
                cacheJson = mgr.PackJsonData();
                first.Runtime.Preferences.Save();
            }

            using (var second = new DataTestScope(data: data))
            {
                var mgr = StartRun(second);

                Assert.Equal(heroRecord, mgr.GetUserData()!.GetPlayer().PackToJsonData(false));
                Assert.Equal("Maelis", mgr.GetUserData()!.GetPlayer().GetName());
                Assert.Equal(cacheJson, mgr.PackJsonData());
                Assert.Null(mgr.GetPlayerInfoFromPool(7, false));
                // Messages ending in " failed!" are tolerated during start-up; any other error
                // fails the test.
                Assert.DoesNotContain(second.Errors, e => !e.EndsWith(" failed!", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public void DeletingTheSaveGivesAFreshHeroNextRun()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            using (var first = new DataTestScope(data: data))
            {
                var mgr = StartRun(first);
                // The name differs from Player.DefaultName, so a save that outlived the deletion
                // would show up in the second run.
                mgr.GetUserData()!.GetPlayer().SetName("Gone");
                mgr.GetUserData()!.GetPlayer()._uNewFlag = 1;
                mgr.SaveUserData();
                mgr.SaveCacheData();
                first.Runtime.Preferences.Save();
                // Deletion comes after both saves and the preferences, so there is a written save
                // to remove.
                mgr.DeleteUserData();
            }

            using (var second = new DataTestScope(data: data))
            {
                var mgr = StartRun(second);

                Assert.True(mgr.GetUserData()!.GetPlayer().IsNewPlayer());
                Assert.Equal(Player.DefaultName, mgr.GetUserData()!.GetPlayer().GetName());
            }
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public void TheApplicationRestoresHeroAndRankingsAtTheNextStartAndStartsFreshAfterCorruption()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            string heroRecord;
            string cacheJson;
            using (var first = new GameScope(shippedContent: true, data: data))
            {
                // Must run before the manager is read, as it does the start-up that StartRun does
                // by hand in the other tests.
                first.LoadConfiguration();
                var mgr = DataManager.Instance!;
                var hero = mgr.GetUserData()!.GetPlayer();
                hero.SetName("Thessaly");
                hero._uLevel = 9;
                hero._uNewFlag = 1;
                hero.CalaculatePlayerAttr(); // as a level change does; the reload recomputes the same
                mgr.UpdateLastRequestPVPRankTime(77);
                mgr.AddPVPRankPlayerInfo(PlayerCacheTests.Info(3, keyvalue: 1, name: "First"));
                mgr.AddCurrentPVPTargetList(PlayerCacheTests.Info(4, keyvalue: 12, name: "Next"));
                mgr.SaveCacheData();
                mgr.SaveUserData();
                heroRecord = hero.PackToJsonData(false);
                cacheJson = mgr.PackJsonData();
            }

            using (var second = new GameScope(shippedContent: true, data: data))
            {
                second.LoadConfiguration();
                var mgr = DataManager.Instance!;

                Assert.Equal(heroRecord, mgr.GetUserData()!.GetPlayer().PackToJsonData(false));
                Assert.Equal(cacheJson, mgr.PackJsonData());
            }

            byte[] corrupt = { 0x44, 0x4C, 0x56, 0x4F, 9, 9, 9 };
            // Replaces only the hero's file. The cache is left alone, which is why it must still
            // equal the first run's JSON in the third run.
            data.WriteBytes(DataManager.UserDataFileName, corrupt);
            using (var third = new GameScope(shippedContent: true, data: data))
            {
                third.LoadConfiguration();
                var mgr = DataManager.Instance!;

                Assert.True(mgr.GetUserData()!.GetPlayer().IsNewPlayer());
                Assert.Equal(2, mgr.loadusercnt);
                Assert.Equal(cacheJson, mgr.PackJsonData());
                // After a failed load, saving must not overwrite the unreadable file: its bytes
                // stay as they were, and a side file named with SideFileSuffix appears next to it.
                mgr.SaveUserData();
                Assert.Equal(corrupt, data.ReadBytes(DataManager.UserDataFileName));
                Assert.True(data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
            }
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }

    /// <summary>Start-up as the application does it: the cache restored or a new manager, then the 23 loading steps.</summary>
    private static DataManager StartRun(DataTestScope scope)
    {
        SaveTestData.UseSettings(scope);
        // A first run has no cache in its folder and gets null here, hence the new manager. Later
        // runs continue with the restored one.
        var mgr = DataManager.LoadCacheData(scope.Runtime.Data) ?? new DataManager();
        DataManager.SetInstance(mgr);
        // Loading advances one call at a time and the loop has no limit of its own, so a step that
        // never completes would hang the test.
        while (!mgr.IsLoadingFinish())
        {
            mgr.UpdateLoading();
        }

        return mgr;
    }
}
