/*
 * Runs reward videos through AdsManager with the test advert off and on, and checks the gems,
 * energy and counters the hero is left with. A Fixture owns the PromptScope of one test and writes
 * the setting before it initialises the adverts. A test then calls ShowRewardVideo, directly or
 * through the energy dialog, and ends the test advert by a tap or by calling its component. Gems
 * are read before the call, so the assertions compare against the start value instead of a fixed
 * sum.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class AdvertTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool testAdvert)
        {
            // As the setting read at start-up would.
            GameSettings.Instance.Ads.TestAdvert = testAdvert;
            // Must follow the setting above, since support for the test advert is decided from it.
            // Scope is already built here because property initialisers run before the constructor
            // body.
            Ads.VIDEOAD_Initialize();
        }

        public PromptScope Scope { get; } = new();

        public Player Hero => Scope.Hero;

        public AdsManager Ads => AdsManager.Instance!;

        /// <summary>
        /// Searched again on every read, so null means the advert is not open at that moment.
        /// </summary>
        public SceneNode? Panel => Scope.Ui.Node.FindChild("TestAdvert");

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void AsShippedNoAdvertIsSupportedSoNoButtonShowsAndNothingIsGranted()
    {
        using var f = new Fixture(testAdvert: false);
        long gems = f.Hero.GetGem();
        int energy = f.Hero.GetEnergy();

        Assert.False(f.Scope.Runtime.RewardVideo.IsSupported);
        Assert.False(f.Ads.IsRewardVideoRead());
        f.Scope.Ui.GetGameWnd()!.ShowVideoRewardBtn();
        Assert.False(f.Scope.Ui.GetGameWnd()!.IsVideoRewardBtnShown);

        f.Hero.SetVideoRewardFlag(true);
        f.Ads.ShowRewardVideo();
        f.Ads.ShowRewardVideo();
        Assert.Equal(gems, f.Hero.GetGem());
        Assert.Equal(energy, f.Hero.GetEnergy());
        Assert.Equal(0u, f.Hero.GetRewardADTimes());
        // The index reaches 2 although no video was shown: calls are counted, not adverts.
        Assert.Equal(2u, f.Ads._idxRewardVideo);
        Assert.Null(f.Panel);
    }

    /// <summary>
    /// A skipped video pays like a finished one; only Failed leaves both the gems and the advert
    /// counter as they were.
    /// </summary>
    [Theory]
    [InlineData("Finished", true)]
    [InlineData("Skipped", true)]
    [InlineData("Failed", false)]
    public void TheTestAdvertPaysForAFinishedOrSkippedVideoAndNothingForAFailedOne(string ending, bool paid)
    {
        using var f = new Fixture(testAdvert: true);
        var reward = DataManager.Instance!.GetGameConfig()._uAdRewardGem;
        long gems = f.Hero.GetGem();
        Assert.True(f.Ads.IsRewardVideoRead());

        f.Hero.SetVideoRewardFlag(true);
        f.Ads.ShowRewardVideo();
        Assert.NotNull(f.Panel);
        // Opening the panel pays nothing yet; the reward waits for the ending chosen below.
        Assert.Equal(gems, f.Hero.GetGem());

        f.Scope.Runtime.RunFrame(1f / 30f);
        f.Scope.Probe.Tap("UI/TestAdvert/" + ending);
        f.Scope.Runtime.RunFrame(1f / 30f);
        Assert.Null(f.Panel);
        Assert.Equal(paid ? gems + reward : gems, f.Hero.GetGem());
        Assert.Equal(paid ? 1u : 0u, f.Hero.GetRewardADTimes());
    }

    [Fact]
    public void TheEnergyPanelsVideoPaysEnergyThroughTheTestAdvert()
    {
        using var f = new Fixture(testAdvert: true);
        // Starting from zero makes the final energy equal the configured reward exactly.
        f.Hero.SetEnergy(0);
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        f.Scope.Tip.OnClickShowVideo();
        f.Panel!.GetComponent<uiTestAdvert>()!.OnClickFinished();

        Assert.Equal(DataManager.Instance!.GetGameConfig()._uVideoADRewardEnergy, f.Hero.GetEnergy());
    }

    [Fact]
    public void TheSecondCallOfARunOpensAHouseAdvertAndRewardsAtOnceTheFirstShowsTheVideo()
    {
        using var f = new Fixture(testAdvert: true);
        // One house advert is configured, so the second call has an address to open.
        f.Ads.ReadConfig("[packet1]\r\n[appurl1]https://store.example/one\r\n[jpgurl1]https://pics.example/one.jpg\r\n");
        long gems = f.Hero.GetGem();
        f.Hero.SetVideoRewardFlag(true);

        f.Ads.ShowRewardVideo();
        Assert.NotNull(f.Panel);
        f.Panel!.GetComponent<uiTestAdvert>()!.OnClickFinished();
        Assert.Empty(f.Scope.Runtime.App.OpenedAddresses);

        f.Ads.ShowRewardVideo();
        Assert.Equal(new[] { "https://store.example/one" }, f.Scope.Runtime.App.OpenedAddresses);
        Assert.Equal(2u, f.Hero.GetRewardADTimes());
        // Two rewards: one when the video is finished, one from the second call itself, which
        // needs no panel to be closed.
        Assert.Equal(gems + (2 * DataManager.Instance!.GetGameConfig()._uAdRewardGem), f.Hero.GetGem());
        Assert.Equal(1u, f.Ads._uADOmblyShowTimes);
    }
}
