using Delve.Platform;

namespace Delve.Game;

/// <summary>Sets up the first scene: one node carrying the application object.</summary>
public static class GameBootstrap
{
    public const string FirstNodeName = "GameApplication";

    public static GameApplication Install(PlatformRuntime runtime)
    {
        runtime.ComponentTypes.RegisterAll(typeof(GameBootstrap).Assembly);
        var node = runtime.Scene.CreateNode(FirstNodeName);
        return node.AddComponent<GameApplication>();
    }
}
