using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Delve.Game.Tests;
using Delve.Host;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>
/// Draws every screen state of one language at one page size in Chromium: the game on a clock
/// this flow steps, its page on a free port, and a screenshot once the page has drawn the newest frame.
/// </summary>
internal sealed class ScreenGallery
{
    /// <summary>
    /// A screenshot written: its file, the frame last sent to the page, the frame it drew, how many
    /// nodes it held, the sprites it drew as a fallback and the lines of text below their contrast.
    /// </summary>
    public sealed record Shot(string File, int SentFrame, int DrawnFrame, int Nodes, IReadOnlyList<string> Fallbacks, IReadOnlyList<string> LowContrast);

    /// <summary>
    /// The lines of text the page drew below the contrast they need, as "name \"text\" ratio &lt; need at N px (fill on face)";
    /// a line floating over the world or another window's face is kept readable by its outline, and is given only when it has none.
    /// </summary>
    private const string LowContrastLines =
        "() => window.delve.contrast().filter(l => l.ratio < l.need && !(l.floats && l.outlined)).map(l => l.name + ' \"' + l.text + '\" ' + l.ratio + ' < ' + l.need + ' at ' + l.size + ' px (' + l.fill + (l.outlined ? ' outlined' : '') + ' on rgb(' + l.bg.join(',') + ')' + (l.floats ? ', floating with no outline' : '') + ')')";

    /// <summary>The longest wait for the socket's running send or the page's size message.</summary>
    private static readonly TimeSpan Bound = PageWaits.Patience;

    /// <summary>Frames stepped before one is compared with what the page has (other messages take a frame's turn).</summary>
    private const int MaxFramesToCompare = 30;

    /// <summary>The page drew the frame last sent, on a canvas of the viewport's size; gives [drawn frame, nodes].</summary>
    private const string DrawnAt =
        "(a) => { const c = document.getElementById('screen'), d = window.devicePixelRatio || 1; return window.delve && window.delve.drawn >= a.f && c.width === Math.round(a.w * d) && c.height === Math.round(a.h * d); }";

    private readonly ScreenStage _stage;
    private readonly FrontEnd _frontEnd;
    private readonly IPage _page;

    private ScreenGallery(ScreenStage stage, FrontEnd frontEnd, IPage page)
    {
        _stage = stage;
        _frontEnd = frontEnd;
        _page = page;
    }

    /// <summary>The file of a state's screenshot: SLOT-STATE-LANG-SIZE.png, with anything but letters, digits and '-' made '_'.</summary>
    public static string FileName(ScreenState state, string language, (int Width, int Height) size) =>
        string.Join("-", new[] { state.SlotName, state.Name, language, ScreenStates.SizeName(size) }.Select(Safe)) + ".png";

    private static string Safe(string part) => new(part.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_').ToArray());

    /// <summary>Draws every state (or those given) in the language (gametext column, system language) at the size into the folder; gives the shots and the game's logged errors.</summary>
    public static async Task<(List<Shot> Shots, List<string> Errors)> DrawAsync(string column, string system, (int Width, int Height) size, string folder, IReadOnlyList<ScreenState>? states = null)
    {
        var data = DataFolder.CreateTemporary();
        var errors = new ConcurrentQueue<string>();
        var runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(ScreenStage.FrameSeconds),
            Data = data,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            Device = new DeviceInfo("gallery-device", system),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            DrawnPictures = PageSprites.Draws,
        });
        runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Error or LogKind.Exception)
            {
                errors.Enqueue(column + " " + ScreenStates.SizeName(size) + ": " + e.Text);
            }
        });
        var app = GameBootstrap.Install(runtime);
        var context = GameContext.Current!;
        var shots = new List<Shot>();
        try
        {
            await using var frontEnd = await FrontEnd.StartAsync(runtime, 0);
            await using var browser = await BrowserSession.OpenAsync(frontEnd.Address, size.Width, size.Height);
            var gallery = new ScreenGallery(new ScreenStage(runtime, app), frontEnd, browser.Page);
            gallery.TakePageSize(size);
            gallery._stage.Prepare();
            foreach (var state in states ?? ScreenStates.All)
            {
                state.Open(gallery._stage);
                gallery._stage.Frames(ScreenStates.SettleFrames);
                var file = Path.Combine(folder, FileName(state, column, size));
                shots.Add(await gallery.ShootAsync(size, file, $"{state} in {column} at {ScreenStates.SizeName(size)}"));
                gallery._stage.CloseAll();
                state.Close?.Invoke(gallery._stage);
                gallery._stage.Frames(2);
            }
        }
        finally
        {
            using (context.Enter())
            {
                foreach (var node in runtime.Scene.Roots.ToArray())
                {
                    runtime.Destroy(node);
                }
            }

            context.Dispose();
            data.DeleteFolder();
        }

        return (shots, errors.ToList());
    }

    /// <summary>Steps until the page has drawn the newest frame on a canvas of its size, and writes its screenshot.</summary>
    private async Task<Shot> ShootAsync((int Width, int Height) size, string file, string what)
    {
        var session = StepUntilCompared(what);
        await PageWaits.Until(_page, DrawnAt, "the page to draw frame " + session.SentFrame + " of " + what, arg: new { f = session.SentFrame, w = size.Width, h = size.Height });
        var drawn = await _page.EvaluateAsync<JsonElement>("() => [window.delve.drawn, window.delve.visible().length, window.delve.fallbacks().shown]");
        await _page.ScreenshotAsync(new PageScreenshotOptions { Path = file, Type = ScreenshotType.Png });
        var fallbacks = drawn[2].EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList();
        var low = await _page.EvaluateAsync<string[]>(LowContrastLines);
        return new Shot(file, session.SentFrame, drawn[0].GetInt32(), drawn[1].GetInt32(), fallbacks, low);
    }

    /// <summary>Steps until the page's size message has reached the game's screen size (in the frame after it arrives).</summary>
    private void TakePageSize((int Width, int Height) size)
    {
        var ui = _stage.Runtime.Ui;
        var want = new Vector2(size.Width, size.Height);
        var watch = Stopwatch.StartNew();
        while (ui.ScreenSize != want)
        {
            if (watch.Elapsed > Bound || !SpinWait.SpinUntil(() => ui.InputQueue.Count > 0, Bound))
            {
                throw new TimeoutException($"Waited in vain for the page's size {ScreenStates.SizeName(size)} to reach the game.");
            }

            _stage.Frames(1);
        }
    }

    /// <summary>Steps frames, each once the socket's running send is out, until one is compared with what the page has.</summary>
    private FrontEndSession StepUntilCompared(string what)
    {
        for (int i = 0; i < MaxFramesToCompare; i++)
        {
            FrontEndSession? session = null;
            if (!SpinWait.SpinUntil(() => (session = _frontEnd.Current) is { IsOpen: true, IsSending: false }, Bound))
            {
                throw new TimeoutException("Waited in vain for a connected page with no send running, for " + what + ".");
            }

            _stage.Frames(1);
            if (session!.SyncedFrame == _stage.Runtime.Times.FrameCount)
            {
                return session;
            }
        }

        throw new InvalidOperationException($"Stepped {MaxFramesToCompare} frames and none was compared with the page, for {what}.");
    }
}
