using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Sets up the first scene: the game's context on the runtime, the node carrying the log writer,
/// the application object and the purchase, social, advert and notification services, then the
/// interface with its window manager, and the duel controller.
/// </summary>
public static class GameBootstrap
{
    public const string FirstNodeName = "GameApplication";
    public const string GamePvpNodeName = "GamePvp";

    public static GameApplication Install(PlatformRuntime runtime)
    {
        CreateContext(runtime);
        runtime.ComponentTypes.RegisterAll(typeof(GameBootstrap).Assembly);
        GameSettings.Load(runtime);
        var node = runtime.Scene.CreateNode(FirstNodeName);
        node.AddComponent<OutLog>();
        var app = node.AddComponent<GameApplication>();
        node.AddComponent<MyIAPManager>();
        node.AddComponent<SnsManager>();
        node.AddComponent<AdsManager>();
        node.AddComponent<NotificationManager>();
        UiScene.Build(runtime);
        // The duel's scene shows only while a duel runs.
        var pvp = runtime.Scene.CreateNode(GamePvpNodeName);
        pvp.SetActive(false);
        app.SetGamePvp(pvp.AddComponent<GamePvp>());
        return app;
    }

    /// <summary>
    /// The runtime's game context, made current for the calling flow and for the runtime's
    /// frames: one game per runtime.
    /// </summary>
    public static GameContext CreateContext(PlatformRuntime runtime) => new GameContext(runtime).MakeCurrent();
}
