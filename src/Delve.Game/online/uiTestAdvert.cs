using Delve.Platform;

namespace Delve.Game;

/// <summary>The test advert's panel: reports the chosen ending once and goes away.</summary>
public class uiTestAdvert : NodeComponent
{
    internal Action<RewardVideoResult>? Result;

    public void OnClickFinished() => End(RewardVideoResult.Finished);

    public void OnClickSkipped() => End(RewardVideoResult.Skipped);

    public void OnClickFailed() => End(RewardVideoResult.Failed);

    private void End(RewardVideoResult result)
    {
        var report = Result;
        Result = null;
        Runtime?.Destroy(Node);
        report?.Invoke(result);
    }
}
