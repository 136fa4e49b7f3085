/*
 * Starts the game, its page server and a headless browser together, so that a benchmark can act on
 * the page as a player would. OpenAsync installs the game, runs the caller's setup, starts the
 * server and the frame thread, then opens the page. From then on the game advances on its own
 * thread until Close cancels it.
 */
using Delve.Host;
using Delve.Platform;
using Microsoft.Playwright;

namespace Delve.Benchmarks;

/// <summary>
/// The game in real time at 30 frames a second with its page open in headless Chromium
/// (DELVE_CHROMIUM, else "chromium" on the PATH) at a 360 × 640 viewport.
/// </summary>
internal sealed class BrowserPage
{
    private readonly CancellationTokenSource _stop = new();
    private Thread _frames = null!;
    private IPlaywright _playwright = null!;
    private IBrowser _browser = null!;

    public PlatformRuntime Runtime { get; private set; } = null!;

    public FrontEnd FrontEnd { get; private set; } = null!;

    public IPage Page { get; private set; } = null!;

    /// <param name="setup">Runs on the game before its frames start.</param>
    public static async Task<BrowserPage> OpenAsync(Action<PlatformRuntime>? setup = null)
    {
        var open = new BrowserPage();
        open.Runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new RealTimeClock(),
            Data = DataFolder.CreateTemporary(),
            ContentFolder = ContentFolder.Find(),
            Device = new DeviceInfo("bench-device-0001", "English"),
            LocalClock = new SystemLocalClock(),
            DrawnPictures = PageSprites.Draws,
            MadeSounds = PageSounds.Length,
        });
        Delve.Game.GameBootstrap.Install(open.Runtime);
        open.Runtime.App.TargetFrameRate = 30;
        // Runs on the calling thread while no frame is running yet, so it can change the scene
        // without racing the frame thread.
        setup?.Invoke(open.Runtime);
        open.FrontEnd = await FrontEnd.StartAsync(open.Runtime, 0);
        open._frames = new Thread(() => open.Runtime.Run(0, open._stop.Token)) { IsBackground = true };
        open._frames.Start();

        // An unset or empty variable falls through to the PATH search, and a failed search to the
        // fixed path.
        var chromium = Environment.GetEnvironmentVariable("DELVE_CHROMIUM") is { Length: > 0 } set ? set : OnPath("chromium") ?? "/usr/bin/chromium";
        open._playwright = await Playwright.CreateAsync();
        open._browser = await open._playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = new[] { "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-sandbox" },
        });
        open.Page = await open._browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 360, Height = 640 } });
        await open.Page.GotoAsync(open.FrontEnd.Address);
        return open;
    }

    /// <summary>
    /// The first directory in PATH order wins, and null means none held the file. Empty entries are
    /// dropped because combining one with the name would look in the current directory.
    /// </summary>
    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Where(dir => dir.Length > 0)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    /// <summary>Closes the browser, stops the frames and the page server and deletes the data folder.</summary>
    public void Close()
    {
        _browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _playwright.Dispose();
        // The thread is joined before the server and the data folder go, so no frame is still
        // using them.
        _stop.Cancel();
        _frames.Join();
        FrontEnd.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Runtime.Data.Root, recursive: true);
    }
}
