/*
 * Installs the game on a headless runtime, checks the node and services that come with it, then
 * destroys the scene and checks that the static instances are gone.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class BootstrapTests
{
    [Fact]
    public void InstallPutsTheApplicationOnTheFirstNode()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var app = GameBootstrap.Install(runtime);

        Assert.Same(runtime.Scene.Roots[0], app.Node);
        Assert.Equal(GameBootstrap.FirstNodeName, app.Node.Name);
        Assert.NotNull(app.Node.GetComponent<OutLog>());
        Assert.NotNull(app.Node.GetComponent<MyIAPManager>());
        Assert.NotNull(app.Node.GetComponent<SnsManager>());
        Assert.NotNull(uiManager.Instance);
        runtime.Step(2, 1f / 30f);

        // The application object and its services leave the game's context with the scene.
        foreach (var node in runtime.Scene.Roots.ToArray())
        {
            // The loop walks a copy, so destroying a root cannot disturb the enumeration.
            runtime.Destroy(node);
        }

        Assert.Null(GameApplication.Instance);
        Assert.Null(uiManager.Instance);
        Assert.Null(SnsManager.Instance);
        Assert.Null(DataManager.Instance);
        // Context and data folder outlive the scene, so the test removes both itself.
        GameContext.Current!.Dispose();
        Directory.Delete(runtime.Data.Root, recursive: true);
    }
}
