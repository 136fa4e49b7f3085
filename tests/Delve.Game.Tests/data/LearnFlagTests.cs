/*
 * Checks the two 32-bit words of tutorial flags that the data manager keeps in the preferences. A
 * word is cached once read and written through when it changes. Preferences.Reload drops unsaved
 * values, so the tests call it to see what was really stored.
 */
namespace Delve.Game.Tests;

public class LearnFlagTests
{
    [Fact]
    public void FirstStartReadsZeroAndASetBitIsStoredAtOnce()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.Equal(0u, mgr.GetLearnFlag());
        Assert.Equal(0u, mgr.GetLearnFlagEX());
        // SetLearnFlag takes the whole word, so the caller merges the new bit into the old ones;
        // passing the bit alone would clear the rest.
        mgr.SetLearnFlag(mgr.GetLearnFlag() | (uint)eLearnFlagType.eLearnClickMove);
        mgr.SetLearnFlagEX(mgr.GetLearnFlagEX() | (uint)eLearnFlagEXType.eLearnAboutPetTrain);

        scope.Runtime.Preferences.Reload();
        Assert.Equal(2, scope.Runtime.Preferences.GetInt("_uLearnFlag"));
        Assert.Equal(4, scope.Runtime.Preferences.GetInt("_uLearnFlagEX"));
        Assert.True(mgr.HasLearnFlag(eLearnFlagType.eLearnClickMove));
        Assert.False(mgr.HasLearnFlag(eLearnFlagType.eLearnEnterMap));
        Assert.True(mgr.HasLearnFlagEX(eLearnFlagEXType.eLearnAboutPetTrain));
    }

    [Fact]
    public void CachedValueIsReadOnceAndAnEqualValueWritesNothing()
    {
        using var scope = new DataTestScope();
        var prefs = scope.Runtime.Preferences;
        prefs.SetInt("_uLearnFlag", 7);
        prefs.Save();
        var mgr = scope.Install();
        Assert.Equal(7u, mgr.GetLearnFlag());

        prefs.SetInt("_uLearnFlag", 1);
        Assert.Equal(7u, mgr.GetLearnFlag());

        mgr.SetLearnFlag(7);
        // The unsaved 1 is still there because 7 equals the cached word and no write took place.
        // Reload then brings back the saved 7.
        Assert.Equal(1, prefs.GetInt("_uLearnFlag"));
        prefs.Reload();
        Assert.Equal(7, prefs.GetInt("_uLearnFlag"));
    }

    [Fact]
    public void HighBitsSurviveTheStoreAndMonsterInfoBreaksTheHomeCheck()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        // 134217727 is 2^27 - 1, bits 0 to 26. The next flag is bit 27, so the word no longer
        // equals that number.
        mgr.SetLearnFlag(134217727);
        mgr.SetLearnFlag(mgr.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutMonsterInfo);
        mgr.SetLearnFlagEX(0x8000_0001);

        DataManager.SetInstance(mgr);
        scope.Runtime.Preferences.Reload();

        Assert.NotEqual(134217727u, mgr.GetLearnFlag());
        Assert.Equal(134217727u | (1u << 27), mgr.GetLearnFlag());
        Assert.Equal(0x8000_0001u, mgr.GetLearnFlagEX());
    }

    [Fact]
    public void AllBitsSetBeforeTheWordWasReadAreStoredAndRead()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Set before any read, so nothing is cached yet and the value must still be written.
        mgr.SetLearnFlag(uint.MaxValue);
        mgr.SetLearnFlagEX(uint.MaxValue);

        Assert.Equal(uint.MaxValue, mgr.GetLearnFlag());
        Assert.True(mgr.HasLearnFlag(eLearnFlagType.eLearnStorage));
        scope.Runtime.Preferences.Reload();
        // The preferences hold signed ints, so 32 set bits are stored as -1 and must come back as
        // uint.MaxValue.
        Assert.Equal(-1, scope.Runtime.Preferences.GetInt("_uLearnFlag"));
        Assert.Equal(-1, scope.Runtime.Preferences.GetInt("_uLearnFlagEX"));
        mgr.Init();
        Assert.Equal(uint.MaxValue, mgr.GetLearnFlag());
    }
}
