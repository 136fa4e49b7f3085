namespace Delve.Platform;

/// <summary>The advert service of a device without an advert network: not supported, never ready.</summary>
public sealed class UnsupportedRewardVideo : IRewardVideoService
{
    public bool IsSupported => false;

    public bool IsInitialized => false;

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string? placement = null) => false;

    public void Show(Action<RewardVideoResult> result) => result(RewardVideoResult.Failed);
}
