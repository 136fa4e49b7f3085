/*
 * Runs the game server from the command line until it is told to stop. Arguments are read into
 * locals, content and server settings are combined into options, the server is started, and the
 * reward items named in the arguments are handed to it. The main flow then waits on one token,
 * which Ctrl+C and SIGTERM both cancel, and disposes the server. The exit code is 2 for bad
 * arguments, 1 for a failed start caught here and 0 after a normal stop.
 */
using System.Globalization;
using Delve.Game;
using Delve.Platform;
using Delve.Server;

// dotnet run --project src/Delve.Server -- --port N (--db FILE | --postgres CONNECTION) [--content DIR] [--settings FILE] [--reward-item PLAYER:ITEM:COUNT]...
const string Usage = "usage: Delve.Server --port N (--db FILE | --postgres CONNECTION) [--content DIR] [--settings FILE] [--reward-item PLAYER:ITEM:COUNT]...";
int port = 0;
string? db = null;
string? postgres = null;
string content = Path.Combine(AppContext.BaseDirectory, "content");
string settingsPath = Path.Combine(AppContext.BaseDirectory, ServerSettings.FileName);
var rewardItems = new List<(long Player, long Item, long Count)>();
for (int i = 0; i < args.Length; i++)
{
    // Takes the following argument and moves i past it, so the loop does not read a value as an
    // option; null at the end of the line.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        // A failed guard ends in the default case, so "--port 70000" or "--port -1" prints the
        // usage and returns 2.
        case "--port" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            port = p;
            break;
        case "--db":
            db = Next();
            break;
        case "--postgres":
            postgres = Next();
            break;
        case "--content":
            content = Next() ?? content;
            break;
        case "--settings":
            settingsPath = Next() ?? settingsPath;
            break;
        case "--reward-item" when RewardItemArgument.TryParse(Next(), out var reward):
            rewardItems.Add(reward);
            break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// Equal means both stores or neither were named. A trailing "--db" leaves null and counts as not
// named.
if ((db == null) == (postgres == null))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var log = new PlatformLog();
log.Subscribe(entry => Console.Error.WriteLine($"[{entry.Kind}] {entry.Text}"));
var gameSettings = GameSettings.Parse(File.Exists(Path.Combine(content, "settings.json")) ? File.ReadAllText(Path.Combine(content, "settings.json")) : null, null, log);
GameServer server;
try
{
    var options = GameServerOptions.FromGameSettings(gameSettings, port, db ?? string.Empty, ServerSettings.Load(settingsPath), postgres);
    options.LogConnectionCap = true;
    server = await GameServer.StartAsync(options);
}
catch (Exception ex) when (ex is ArgumentException or InvalidDataException or IOException or System.Data.Common.DbException or TimeoutException)
{
    Console.Error.WriteLine("delve server: " + ex.Message);
    return 1;
}

foreach (var (player, item, count) in rewardItems)
{
    Console.WriteLine(server.AddRewardItem(player, item, count)
        ? $"reward item {item} x{count} held for player {player}"
        : $"reward item {item} x{count} not held: there is no player {player}");
}

Console.WriteLine("local server: " + server.BaseAddress);
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the runtime from ending the process at once, so the disposal at the end still runs.
    e.Cancel = true;
    stop.Cancel();
};
using var termination = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM,
    context =>
    {
        context.Cancel = true;
        stop.Cancel();
    });
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}

await server.DisposeAsync();
return 0;
