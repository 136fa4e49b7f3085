using Delve.Platform;

namespace Delve.Game;

/// <summary>The application object: the hub component on the first scene node.</summary>
public class GameApplication : NodeComponent
{
    protected override void OnStart()
    {
        Runtime?.Log.Message("GameApplication started");
    }
}
