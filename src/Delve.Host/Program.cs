/*
 * Runs the game from command line to exit: the options shape the platform runtime, the game is
 * installed on it, and frames run until their count is reached or a stop signal cancels the shared
 * token. Language and server link follow the install and precede the first frame, as both work
 * from the game's settings. A bad command line exits with 2.
 */
using Delve.Game;
using Delve.Host;
using Delve.Platform;

var options = HostOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine("delve: " + error);
    Console.Error.WriteLine("usage: Delve.Host [--data DIR] [--content DIR] [--frames N] [--server URL] [--port N] [--speed X]");
    return 2;
}

var contentFolder = options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
var data = new DataFolder(options.DataFolder ?? DataFolder.DefaultRoot("Delve"));
var log = new PlatformLog();
log.Subscribe(entry =>
{
    var writer = entry.Kind is LogKind.Error or LogKind.Exception or LogKind.Assertion ? Console.Error : Console.Out;
    writer.WriteLine($"[{entry.Kind}] {entry.Text}");
});

// A headless run takes the manual clock, so --speed has no effect with --frames.
bool headless = options.Frames > 0;
var device = new HostDevice(DeviceInfo.FromMachine(), data);
var runtime = new PlatformRuntime(new PlatformOptions
{
    Clock = headless ? new ManualClock(1f / 30f) : new RealTimeClock(options.Speed),
    Data = data,
    ContentFolder = contentFolder,
    Device = device,
    LocalClock = new SystemLocalClock(),
    DrawnPictures = PageSprites.Draws,
    MadeSounds = PageSounds.Length,
    Log = log,
});

using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the process alive, so the save and the disposals still run after the loop ends.
    e.Cancel = true;
    cancel.Cancel();
};

// A stop request from the system ends the frame loop the same way, so the run closes cleanly.
using var termination = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM,
    context =>
    {
        context.Cancel = true;
        cancel.Cancel();
    });

var app = GameBootstrap.Install(runtime);
device.TakeLanguage(GameSettings.Instance, log);
// Disposed after the page, as usings unwind in reverse.
using var online = HostOnline.Start(app, runtime, options.ServerUrl);
// A headless run opens no page.
await using var frontEnd = headless ? null : await FrontEndHost.StartAsync(runtime, options.Port);
runtime.App.TargetFrameRate = 30;
runtime.Run(options.Frames, cancel.Token);
runtime.Preferences.Save();
return 0;
