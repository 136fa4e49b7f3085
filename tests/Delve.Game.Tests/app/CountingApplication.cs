namespace Delve.Game.Tests;

/// <summary>An application object that records the hero and run hooks the fixed step reaches.</summary>
internal sealed class CountingApplication : GameApplication
{
    public List<int> TimeEventFrames { get; } = new();

    public int HeroFixSteps { get; private set; }

    public int RunSteps { get; private set; }

    protected override void UpdateHeroFix(Player player, float dt)
    {
        HeroFixSteps++;
        base.UpdateHeroFix(player, dt);
    }

    protected override void UpdateRun(float dt) => RunSteps++;

    protected override void UpdateHeroTimeEvent(Player player) => TimeEventFrames.Add(Runtime!.Times.FrameCount);
}
