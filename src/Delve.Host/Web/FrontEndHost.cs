using Delve.Game;
using Delve.Platform;

namespace Delve.Host;

/// <summary>Starts the page for a real-time run and prints its address; a port in use is logged and the run goes on without it.</summary>
internal static class FrontEndHost
{
    public static async Task<FrontEnd?> StartAsync(PlatformRuntime runtime, int? port)
    {
        var chosen = port ?? GameSettings.Instance.FrontEnd.Port;
        try
        {
            var frontEnd = await FrontEnd.StartAsync(runtime, chosen);
            Console.WriteLine(frontEnd.Address);
            return frontEnd;
        }
        catch (IOException ex)
        {
            runtime.Log.Error($"Front end: port {chosen} could not be opened ({ex.Message}); the game runs without its page.");
            return null;
        }
    }
}
