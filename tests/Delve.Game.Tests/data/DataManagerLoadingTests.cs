/*
 * Drives DataManager through its stepwise loading and checks the step count, the progress, the
 * error lines and the effects of the last step. UpdateLoading does one step per call, so the tests
 * repeat it and look between calls. Tables come from the scope's in-memory dictionary, where a
 * missing name acts as a missing file. Installing a manager matters beyond the instance itself: it
 * resets the loading state and cached flags, and GetGameConfig answers from the installed manager.
 */
namespace Delve.Game.Tests;

public class DataManagerLoadingTests
{
    /// <summary>
    /// The order is part of the check, as the list is compared whole. It has 25 lines for 23 steps,
    /// so some steps load more than one table.
    /// </summary>
    private static readonly string[] AllErrorLines =
    {
        "LoadGameConfigData failed!", "LoadBadNameData failed!", "LoadGameText failed!", "LoadExpData failed!",
        "LoadItemData failed!", "LoadStatusData failed!", "LoadSkillData failed!", "LoadMonsterData failed!",
        "LoadDropTableData failed!", "LoadDropTableGroupData failed!", "LoadAchievementData failed!",
        "LoadTaskData failed!", "LoadRandomAttrData failed!", "LoadStrengthenData failed!", "LoadMineData failed!",
        "LoadRecipeData failed!", "LoadProduceData failed!", "LoadShopData failed!", "LoadRuledData failed!",
        "LoadPvpRewardData failed!", "LoadSlotRewardData failed!", "LoadGiftBoxData failed!",
        "LoadTowerPveData failed!", "LoadPetData failed!", "LoadWingata failed!",
    };

    [Fact]
    public void TwentyThreeStepsOnePerCallWithEveryMissingTableLoggedInOrder()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.Equal(0f, mgr.GetLoadingPercent());
        for (uint step = 0; step < DataManager.LoadingStepCount; step++)
        {
            Assert.False(mgr.IsLoadingFinish());
            Assert.Equal(step, mgr.GetLoadStep());
            Assert.True(mgr.UpdateLoading());
        }

        Assert.True(mgr.IsLoadingFinish());
        Assert.Equal(1f, mgr.GetLoadingPercent());
        Assert.Equal(AllErrorLines, scope.Errors);

        // A call after the end still returns true, but it neither moves the step nor repeats an
        // error line.
        Assert.True(mgr.UpdateLoading());
        Assert.Equal(DataManager.LoadingStepCount, mgr.GetLoadStep());
        Assert.Equal(AllErrorLines.Length, scope.Errors.Count);
    }

    [Fact]
    public void PresentTablesLogNothingAndDefaultsStayWhenConfigIsMissing()
    {
        using var scope = new DataTestScope();
        foreach (var name in new[] { "@badname", "@gametext", "@exp", "@item", "@status", "@skill", "@monster", "@droptable",
                     "@droptablegroup", "@achievement", "@task", "@randomattr", "@strengthen", "@mine", "@recipe", "@produce",
                     "@shop", "@ruled", "@pvpreward", "@slot", "@giftbox", "@towerpve", "@pet", "@wing" })
        {
            scope.Tables[name] = "header\r\n";
        }

        // "@exp" is read from its one data row: one column per hero level.
        scope.Tables["@exp"] = "header\r\n" + string.Join(",", Enumerable.Repeat("0", 70)) + "\r\n";

        var mgr = scope.Install();
        for (int i = 0; i < 23; i++)
        {
            mgr.UpdateLoading();
        }

        Assert.Equal(new[] { "LoadGameConfigData failed!" }, scope.Errors);
        Assert.False(mgr.GetGameConfig().IsValid());
        Assert.Equal(70, mgr.GetGameConfig()._maxPlayerLevel);
        Assert.Equal(0.1f, mgr.GetGameConfig()._fCoinExchangeGem);
    }

    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    public void LastStepAppliesTheStoredSoundSwitches(int musicOff, int soundOff, bool musicOn, bool soundOn)
    {
        using var scope = new DataTestScope();
        // A zero leaves the music key unset, so those cases also show that a missing key means
        // music on; the sound key is stored even when zero.
        if (musicOff != 0)
        {
            scope.Runtime.Preferences.SetInt("GameMusicOffFlag", musicOff);
        }

        scope.Runtime.Preferences.SetInt("GameSoundOffFlag", soundOff);
        var mgr = scope.Install();
        // Stops one call before the last step, to show that no earlier step touches the switches.
        for (int i = 0; i < 22; i++)
        {
            mgr.UpdateLoading();
        }

        Assert.Empty(scope.SoundSwitches);
        mgr.UpdateLoading();
        Assert.Equal(new[] { (musicOn, soundOn) }, scope.SoundSwitches);
    }

    [Fact]
    public void InstallingResetsLoadingStateAndLearnFlagCaches()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        for (int i = 0; i < 23; i++)
        {
            mgr.UpdateLoading();
        }

        scope.Runtime.Preferences.SetInt("_uLearnFlag", 5);
        Assert.Equal(5u, mgr.GetLearnFlag());
        scope.Runtime.Preferences.SetInt("_uLearnFlag", 9);
        // The first read is cached, so the stored 9 stays hidden until the manager is installed
        // again.
        Assert.Equal(5u, mgr.GetLearnFlag());

        // Installing the same manager is enough: the step returns to 0 and the next read fetches
        // 9.
        DataManager.SetInstance(mgr);

        Assert.Same(mgr, DataManager.Instance);
        Assert.False(mgr.IsLoadingFinish());
        Assert.Equal(0u, mgr.GetLoadStep());
        Assert.Equal(9u, mgr.GetLearnFlag());
    }

    [Fact]
    public void GetGameConfigAnswersWithTheInstalledManagersValues()
    {
        using var scope = new DataTestScope();
        // One row is too short for a complete configuration, but the value read before the failure
        // is kept.
        scope.Tables["@config"] = "1500";
        var installed = scope.Install();
        installed.LoadGameConfigData();
        var other = new DataManager();

        Assert.Equal(1500f, other.GetGameConfig()._fAttackSpeedBaseMS);
        // The manager that was never installed hands out the very same object, not an equal copy.
        Assert.Same(installed.GetGameConfig(), other.GetGameConfig());
    }

    [Fact]
    public void LayoutTextIsReadByNumberOrNullWhenMissing()
    {
        using var scope = new DataTestScope();
        // The layout number goes into the asset name in parentheses after a space, so 7 finds this
        // table and 8 finds none.
        scope.Tables["@scene (7)"] = "a,b\r\n1,2";
        var mgr = scope.Install();

        Assert.Equal("2", mgr.LoadMapSceneCfg(7)!.getData(1, 1));
        Assert.Null(mgr.LoadMapSceneCfg(8));
    }
}
