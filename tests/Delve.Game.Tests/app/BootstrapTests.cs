using Delve.Platform;

namespace Delve.Game.Tests;

public class BootstrapTests
{
    [Fact]
    public void InstallPutsTheApplicationOnTheFirstNode()
    {
        var runtime = PlatformRuntime.CreateHeadless();
        var app = GameBootstrap.Install(runtime);

        Assert.Same(runtime.Scene.Roots[0], app.Node);
        Assert.Equal(GameBootstrap.FirstNodeName, app.Node.Name);
        runtime.Step(2, 1f / 30f);
    }
}
