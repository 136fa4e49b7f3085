namespace Delve.Platform;

/// <summary>How a rewarded video ended.</summary>
public enum RewardVideoResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
