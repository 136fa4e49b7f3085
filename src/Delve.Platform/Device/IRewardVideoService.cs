namespace Delve.Platform;

/// <summary>A rewarded-video advert service: placements by name, the default one when the name is null.</summary>
public interface IRewardVideoService
{
    bool IsSupported { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    bool IsReady(string? placement = null);

    /// <summary>Shows the default placement; the callback reports how it ended.</summary>
    void Show(Action<RewardVideoResult> result);
}
