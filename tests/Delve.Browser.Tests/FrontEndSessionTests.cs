/*
 * Tests the page server over real local web sockets against a headless game. Page plays the
 * browser and reads in the background, while Host owns the runtime and the server and runs frames
 * when a test asks for them. Socket traffic goes on without frames, so tests use WaitUntil for
 * what the server does by itself and StepUntil for what needs the game to run. Messages are shared
 * between the reading task and the test, under a lock on the list.
 */
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Delve.Host;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class FrontEndSessionTests
{
    /// <summary>A clock that moves only when the test moves it.</summary>
    private sealed class ManualTime : TimeProvider
    {
        /// <summary>
        /// Counted in units of TimeSpan ticks, as the frequency below says, so adding
        /// TicksPerSecond / 2 moves the clock by half a second.
        /// </summary>
        public long Ticks { get; set; }

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;
    }

    /// <summary>A page's socket that reads in the background until the host closes it.</summary>
    private sealed class Page : IDisposable
    {
        private Page(ClientWebSocket socket)
        {
            Socket = socket;
            // Reading starts as soon as the object exists. Property initialisers run before the
            // constructor's body, so Messages is already there for the first message.
            Reading = Task.Run(ReadAsync);
        }

        public ClientWebSocket Socket { get; }

        /// <summary>
        /// Completes when the host closes or cuts the socket, so a test can wait on it to see the
        /// page dropped.
        /// </summary>
        public Task Reading { get; }

        public List<string> Messages { get; } = new();

        public static async Task<Page> OpenAsync(FrontEnd frontEnd)
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{frontEnd.Port}/ws?t={frontEnd.Token}"), CancellationToken.None);
            return new Page(socket);
        }

        public Task SendAsync(string json) =>
            Socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);

        /// <summary>
        /// True once a message beginning with the frame number has come in; other messages, such as
        /// the notice texts, do not count.
        /// </summary>
        public bool HasFrame
        {
            get
            {
                lock (Messages)
                {
                    return Messages.Any(m => m.StartsWith("{\"f\":", StringComparison.Ordinal));
                }
            }
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[256 * 1024];
            try
            {
                while (true)
                {
                    var result = await Socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        // Answers the host's close so that the closing handshake can complete. The
                        // status the host gave stays readable in the socket's CloseStatus.
                        await Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                        return;
                    }

                    lock (Messages)
                    {
                        Messages.Add(Encoding.UTF8.GetString(buffer, 0, result.Count));
                    }
                }
            }
            catch (WebSocketException)
            {
                // The host cut the socket.
            }
        }

        public void Dispose() => Socket.Dispose();
    }

    /// <summary>A headless game whose frames the test steps, with its page server on a free port and a button that counts taps.</summary>
    private sealed class Host : IAsyncDisposable
    {
        private Host(PlatformRuntime runtime, FrontEnd frontEnd)
        {
            Runtime = runtime;
            FrontEnd = frontEnd;
        }

        public PlatformRuntime Runtime { get; }

        public FrontEnd FrontEnd { get; }

        public int Clicks { get; set; }

        /// <summary>
        /// Builds a scene with one button, then starts the server on port 0, which lets the system
        /// choose a free port. Null limits are passed on as they are.
        /// </summary>
        public static async Task<Host> StartAsync(FrontEndLimits? limits = null)
        {
            var runtime = PlatformRuntime.CreateHeadless();
            try
            {
                var canvas = runtime.Scene.CreateNode("UI");
                canvas.AddComponent<UiCanvas>();
                var node = canvas.AddChild("go");
                var rect = node.AddComponent<UiRect>();
                // Anchors and pivot at zero with a size of 100 by 100 put the button over the
                // corner where Tap's point (50, 50) falls.
                rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
                rect.size = new Vector2(100, 100);
                node.AddComponent<UiImage>().sprite = "button/blue";
                var host = new Host(runtime, await FrontEnd.StartAsync(runtime, 0, limits));
                // Added after the host is made, because the listener counts into it.
                node.AddComponent<UiButton>().AddListener(() => host.Clicks++);
                return host;
            }
            catch
            {
                // No Host has been handed out yet, so nobody else could dispose the runtime when
                // the start fails.
                runtime.Dispose();
                throw;
            }
        }

        /// <summary>Steps frames until the condition holds; fails with the reason once the wait runs out of patience.</summary>
        public void StepUntil(Func<bool> condition, string reason)
        {
            // The condition is tested before each frame, so one that already holds runs no frame.
            // Frames run on the caller's thread, and the yield gives the socket's threads a chance
            // to work between them.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < PageWaits.Patience, "Gave up waiting: " + reason);
                Runtime.RunFrame(1f / 30f);
                Thread.Yield();
            }
        }

        /// <summary>Waits, without frames, until the condition holds; fails with the reason once the wait runs out of patience.</summary>
        public static void WaitUntil(Func<bool> condition, string reason) =>
            Assert.True(SpinWait.SpinUntil(condition, PageWaits.Patience), "Gave up waiting: " + reason);

        public async ValueTask DisposeAsync()
        {
            // The server stops before the runtime it draws from is disposed, and the runtime is
            // disposed even if that stop throws.
            try
            {
                await FrontEnd.DisposeAsync();
            }
            finally
            {
                Runtime.Dispose();
            }
        }
    }

    private static string Tap(string kind) => "{\"e\":\"" + kind + "\",\"x\":50,\"y\":50}";

    private static string Size(int w, int h) => "{\"e\":\"size\",\"w\":" + w + ",\"h\":" + h + "}";

    [Fact]
    public async Task TheNewestPageTakesOverAndTheOlderIsToldClosedAndNotListenedTo()
    {
        await using var host = await Host.StartAsync();
        using var older = await Page.OpenAsync(host.FrontEnd);
        host.StepUntil(() => older.HasFrame, "the first page's snapshot");
        var olderSession = host.FrontEnd.Current!;

        using var newer = await Page.OpenAsync(host.FrontEnd);
        // No frame runs during this wait, so the older session is still counted beside the newer
        // one; it goes away in the frames stepped below.
        Host.WaitUntil(() => host.FrontEnd.SessionCount == 2 && host.FrontEnd.Current != olderSession, "the second page to connect");
        await older.SendAsync(Tap("down"));
        await older.SendAsync(Tap("up"));
        // Received also counts messages that are not acted on. Without this wait, zero clicks
        // could just mean that the tap had not arrived yet.
        Host.WaitUntil(() => olderSession.Received == 2, "the host to read the older page's tap");

        host.StepUntil(() => older.Reading.IsCompleted && newer.HasFrame && host.FrontEnd.SessionCount == 1, "the older page to be closed and the newer one drawn");
        Assert.Equal(FrontEndSession.Replaced, older.Socket.CloseStatus);
        Assert.Equal(0, host.Clicks);
        Assert.Equal(0, host.Runtime.Ui.InputQueue.Count);

        // The same tap from the current page does click, which shows that the older page's tap
        // failed because of its sender and not its position.
        await newer.SendAsync(Tap("down"));
        await newer.SendAsync(Tap("up"));
        host.StepUntil(() => host.Clicks == 1, "the newer page's tap");
    }

    [Fact]
    public async Task TheUiTakesTheScreenSizeOfTheCurrentPageOnly()
    {
        await using var host = await Host.StartAsync();
        using var older = await Page.OpenAsync(host.FrontEnd);
        await older.SendAsync(Size(400, 800));
        host.StepUntil(() => host.Runtime.Ui.ScreenSize == new Vector2(400, 800), "the first page's size");
        var olderSession = host.FrontEnd.Current!;

        using var newer = await Page.OpenAsync(host.FrontEnd);
        Host.WaitUntil(() => host.FrontEnd.Current is { } current && current != olderSession, "the second page to connect");
        await older.SendAsync(Size(300, 300));
        // The older page has sent two messages, its first size and this one, so a count of 2 means
        // that the unwanted size has been read.
        Host.WaitUntil(() => olderSession.Received == 2, "the host to read the older page's new size");
        await newer.SendAsync(Size(1080, 1920));
        host.StepUntil(() => host.Runtime.Ui.ScreenSize == new Vector2(1080, 1920), "the second page's size");

        // Three further frames give a wrongly accepted older size the chance to show itself.
        host.Runtime.Step(3, 1f / 30f);
        Assert.Equal(new Vector2(1080, 1920), host.Runtime.Ui.ScreenSize);
        Assert.Equal(1.5f, host.Runtime.Ui.Scale);
    }

    [Fact]
    public async Task AFloodOf100000PressesKeepsTheQueueCappedWhileFramesRun()
    {
        // The rate limit is lifted out of the way so that the queue's own cap is what holds the
        // flood back.
        await using var host = await Host.StartAsync(FrontEndLimits.Default with { MessagesPerSecond = int.MaxValue });
        using var page = await Page.OpenAsync(host.FrontEnd);
        host.StepUntil(() => page.HasFrame, "the page's snapshot");
        var session = host.FrontEnd.Current!;
        var queue = host.Runtime.Ui.InputQueue;
        const int presses = 100_000;
        var down = Encoding.UTF8.GetBytes(Tap("down"));
        var up = Encoding.UTF8.GetBytes(Tap("up"));

        // Sends in the background, even turns pressing and odd ones releasing, so that the test's
        // thread is free to run frames meanwhile.
        var flood = Task.Run(async () =>
        {
            for (int i = 0; i < presses; i++)
            {
                await page.Socket.SendAsync(i % 2 == 0 ? down : up, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
        });

        // With no frame running the queue fills to its cap and stays there.
        Host.WaitUntil(() => queue.Dropped > 0, "the queue to fill");
        // Nothing takes events out while no frame runs, so after the first drop the queue must be
        // exactly full.
        Assert.Equal(queue.Capacity, queue.Count);

        int frames = 0, longest = 0;
        // The condition doubles as the probe: it samples the queue's length before each frame. It
        // is checked once more than frames are run, so frames > 1 below means at least one frame
        // ran during the flood.
        host.StepUntil(
            () =>
            {
                longest = Math.Max(longest, queue.Count);
                frames++;
                return flood.IsCompleted && session.Received == presses;
            },
            "the host to read the flood");
        // Already completed here; awaiting it brings out any exception from the sending task.
        await flood;
        host.StepUntil(() => queue.Count == 0, "the queue to drain");

        Assert.True(frames > 1);
        Assert.InRange(longest, 1, queue.Capacity);
        Assert.True(host.Clicks > 0);
    }

    [Fact]
    public async Task MessagesOverTheRateAreDroppedAndSocketsOverTheCapRefused()
    {
        var time = new ManualTime();
        // With a clock that stands still no allowance comes back by itself, so the counts below
        // are exact however slowly the messages arrive.
        await using var host = await Host.StartAsync(new FrontEndLimits { MessagesPerSecond = 10, MaxSockets = 2, Time = time });
        var warnings = new List<string>();
        host.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Warning)
            {
                warnings.Add(e.Text);
            }
        });
        using var page = await Page.OpenAsync(host.FrontEnd);
        for (int i = 0; i < 50; i++)
        {
            await page.SendAsync("{\"e\":\"key\",\"k\":\"Escape\"}");
        }

        Host.WaitUntil(() => host.FrontEnd.Current is { Received: 50 }, "the host to read the keys");
        // Ten of the 50 keys pass at 10 messages a second and 40 are dropped. No frame has run, so
        // the queue still holds all ten.
        Assert.Equal(10, host.Runtime.Ui.InputQueue.Count);
        Assert.Equal(40, host.FrontEnd.Current!.Dropped);

        // Half a second at 10 a second gives back 5 messages, so 5 of the next 10 pass and the
        // queue grows from 10 to 15.
        time.Ticks += TimeSpan.TicksPerSecond / 2;
        for (int i = 0; i < 10; i++)
        {
            await page.SendAsync("{\"e\":\"key\",\"k\":\"Escape\"}");
        }

        Host.WaitUntil(() => host.FrontEnd.Current is { Received: 60 }, "the host to read the later keys");
        Assert.Equal(15, host.Runtime.Ui.InputQueue.Count);
        host.Runtime.Step(2, 1f / 30f);
        // 45 messages have been dropped by now, 40 and then 5, yet the log holds a single warning
        // about the rate.
        Assert.Single(warnings, w => w.Contains("rate", StringComparison.Ordinal));

        // Two sockets are open (the second has taken over, the first is not closed before a frame); a third is refused.
        using var second = await Page.OpenAsync(host.FrontEnd);
        Host.WaitUntil(() => host.FrontEnd.SocketCount == 2, "the second socket");
        using var third = new ClientWebSocket();
        // Without this option the client does not keep the status code of the refused handshake,
        // which is read below.
        third.Options.CollectHttpResponseDetails = true;
        await Assert.ThrowsAsync<WebSocketException>(() => third.ConnectAsync(new Uri($"ws://127.0.0.1:{host.FrontEnd.Port}/ws?t={host.FrontEnd.Token}"), CancellationToken.None));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, third.HttpStatusCode);
    }

    [Fact]
    public async Task StoppingWithAPageConnectedClosesItsSocketAtOnce()
    {
        // Not declared with await using, because the disposal is itself what the test measures.
        var host = await Host.StartAsync();
        using var page = await Page.OpenAsync(host.FrontEnd);
        host.StepUntil(() => page.HasFrame, "the page's snapshot");

        var stop = host.DisposeAsync().AsTask();

        // Each wait throws a TimeoutException when it is not over within 2 s.
        await stop.WaitAsync(TimeSpan.FromSeconds(2));
        // The page's side has to end as well: its reading finishes when the close or the cut
        // reaches it.
        await page.Reading.WaitAsync(TimeSpan.FromSeconds(2));
        Assert.NotEqual(WebSocketState.Open, page.Socket.State);
    }

    [Fact]
    public async Task AfterASceneChangeThePageIsStillSentFramesOfTheNewScene()
    {
        await using var host = await Host.StartAsync();
        using var page = await Page.OpenAsync(host.FrontEnd);
        host.StepUntil(() => page.HasFrame, "the page's snapshot");

        var template = new NodeTemplate("scenes/next", new SceneNode("next"));
        template.Root.AddComponent<UiCanvas>();
        // The node's name differs from the scene's name and the label's text, so finding it in
        // quotes in a message points to this node having been sent.
        template.Root.AddChild("NextScene").AddComponent<UiLabel>().text = "next";
        host.Runtime.LoadScene("next", template);

        host.StepUntil(
            () =>
            {
                lock (page.Messages)
                {
                    return page.Messages.Any(m => m.Contains("\"NextScene\"", StringComparison.Ordinal));
                }
            },
            "a frame of the new scene");
    }

    [Fact]
    public async Task ThePageGetsItsNoticeTextsAfterItsFirstFrame()
    {
        await using var host = await Host.StartAsync();
        using var page = await Page.OpenAsync(host.FrontEnd);
        string[] messages = Array.Empty<string>();
        host.StepUntil(
            () =>
            {
                lock (page.Messages)
                {
                    // Copied under the lock, since the reading task may add to the list while the
                    // test looks at it.
                    messages = page.Messages.ToArray();
                }

                return messages.Length >= 2;
            },
            "the page's first two messages");

        // The order is part of the check: message 0 is the frame and message 1 holds the texts.
        using var texts = JsonDocument.Parse(messages[1]);
        Assert.StartsWith("{\"f\":", messages[0], StringComparison.Ordinal);
        Assert.Equal("Opened in another tab", texts.RootElement.GetProperty("texts").GetProperty("replaced").GetString());
        Assert.Equal("Connection lost — reconnecting…", texts.RootElement.GetProperty("texts").GetProperty("lost").GetString());
    }
}
