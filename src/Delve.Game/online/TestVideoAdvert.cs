using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The developer's stand-in for an advert network: always ready; showing opens a panel over every
/// window whose three buttons end the video as finished, skipped or failed.
/// </summary>
public sealed class TestVideoAdvert : IRewardVideoService
{
    public const string PanelTemplate = "ui/testadvert";

    public bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string? placement = null) => IsInitialized && placement is null or AdsManager.PlacementRewarded;

    public void Show(Action<RewardVideoResult> result)
    {
        var ui = uiManager.Instance;
        var runtime = GameContext.Current?.Runtime;
        var template = runtime?.Assets.GetBuiltIn<NodeTemplate>(PanelTemplate);
        if (ui == null || runtime == null || template == null)
        {
            runtime?.Log.Error("Test advert: the panel '" + PanelTemplate + "' could not be made; the video failed.");
            result(RewardVideoResult.Failed);
            return;
        }

        var panel = runtime.Instantiate(template, ui.Node).GetComponent<uiTestAdvert>();
        if (panel == null)
        {
            result(RewardVideoResult.Failed);
            return;
        }

        panel.Result = result;
    }
}
