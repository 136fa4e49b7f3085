/*
 * Drives FrontEndFrames by hand, with a fake socket whose sends stay pending until the test ends
 * them. Each test publishes numbered frames of a headless UI and looks at what the socket was
 * given, which shows how a session with a send still under way is treated: its frames are skipped,
 * and its closing is put off or forced when another page takes over.
 */
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Delve.Host;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class FrontEndFramesTests
{
    /// <summary>A socket whose sends finish only when the test lets them.</summary>
    private sealed class SlowSocket : WebSocket
    {
        /// <summary>
        /// The task handed to each send until Finish is called. Its continuations run
        /// asynchronously, so the session's follow-up work does not run inside Finish on the test's
        /// thread.
        /// </summary>
        private TaskCompletionSource _current = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public List<string> Sent { get; } = new();

        public WebSocketCloseStatus? ClosedWith { get; private set; }

        public bool Aborted { get; private set; }

        /// <summary>
        /// The new task is put in place before the old one completes, so a send begun in response
        /// to the completion is pending again and not already finished.
        /// </summary>
        public void Finish()
        {
            var done = _current;
            _current = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            done.SetResult();
        }

        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Decoded at once, so the text no longer depends on the buffer. An entry in Sent means
            // that a send began, not that it ended.
            Sent.Add(Encoding.UTF8.GetString(buffer));
            return _current.Task;
        }

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => WebSocketState.Open;

        public override string? SubProtocol => null;

        public override void Abort() => Aborted = true;

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            ClosedWith = closeStatus;
            return Task.CompletedTask;
        }

        public override void Dispose()
        {
        }

        /// <summary>
        /// The task never completes, so the page seems connected but silent.
        /// </summary>
        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            new TaskCompletionSource<WebSocketReceiveResult>().Task;
    }

    [Fact]
    public void ASlowPageSkipsFramesAndItsNextDiffCoversThem()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var canvas = runtime.Scene.CreateNode("UI");
        canvas.AddComponent<UiCanvas>();
        var label = canvas.AddChild("count").AddComponent<UiLabel>();
        label.text = "0";
        var socket = new SlowSocket();
        var session = new FrontEndSession(socket);
        var frames = new FrontEndFrames();
        frames.Add(session);

        // This first send stays pending, which is why the five publishes in the loop below must
        // all be skipped.
        frames.Publish(runtime.Ui, 1);
        for (int i = 1; i <= 5; i++)
        {
            label.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            frames.Publish(runtime.Ui, 1 + i);
        }

        Assert.Single(socket.Sent);
        Assert.Equal(5, session.SkippedFrames);
        socket.Finish();
        // The session learns of the finished send on another thread, so the test waits for up to 5
        // s before it publishes again.
        SpinWait.SpinUntil(() => !session.IsSending, 5000);

        frames.Publish(runtime.Ui, 7);
        Assert.Equal(2, socket.Sent.Count);
        using var diff = JsonDocument.Parse(socket.Sent[1]);
        // One diff carries the label straight from 0 to 5; the values 1 to 4 were never sent.
        Assert.Equal("5", diff.RootElement.GetProperty("u")[0][1].GetProperty("t").GetString());
    }

    [Fact]
    public void ThePageIsToldOnceEachTimeThePointerIsHiddenOrShownAgain()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        runtime.Scene.CreateNode("UI").AddComponent<UiCanvas>();
        var socket = new SlowSocket();
        var session = new FrontEndSession(socket);
        var frames = new FrontEndFrames();
        frames.Add(session);

        // Ends the frame's send and waits for the session to notice, so that the next frame is not
        // skipped as one for a busy page.
        void Publish(int frame)
        {
            frames.Publish(runtime.Ui, frame);
            socket.Finish();
            SpinWait.SpinUntil(() => !session.IsSending, 5000);
        }

        Publish(1);
        runtime.Ui.PointerVisible = false;
        Publish(2);
        Publish(3);
        runtime.Ui.PointerVisible = true;
        Publish(4);
        Publish(5);

        // Five frames hold two changes, at frames 2 and 4, so there are two messages; frames 3 and
        // 5 repeat a known state and add none.
        Assert.Equal(new[] { "{\"cursor\":0}", "{\"cursor\":1}" }, socket.Sent.Where(m => m.Contains("cursor", StringComparison.Ordinal)));
        Assert.DoesNotContain("cursor", socket.Sent[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ATakenOverPageIsToldOnceItsSendIsOutAndCutOffWhenItsSendIsStuck()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        runtime.Scene.CreateNode("UI").AddComponent<UiCanvas>();
        var frames = new FrontEndFrames();
        var first = new SlowSocket();
        var stuck = new SlowSocket();
        var newest = new SlowSocket();
        var firstSession = new FrontEndSession(first);
        frames.Add(firstSession);
        frames.Publish(runtime.Ui, 1);
        Assert.True(firstSession.IsSending);

        // Taken over while its snapshot is on its way: told once that send is out.
        frames.Add(new FrontEndSession(stuck));
        // The first page is still sending, so it must not be closed yet. The same publish gives
        // the second page its own first send, which the test never finishes.
        frames.Publish(runtime.Ui, 2);
        Assert.Null(first.ClosedWith);
        first.Finish();
        SpinWait.SpinUntil(() => !firstSession.IsSending, 5000);
        frames.Publish(runtime.Ui, 3);
        Assert.Equal(FrontEndSession.Replaced, first.ClosedWith);

        // Taken over while a send never ends: cut off after its frames of grace.
        frames.Add(new FrontEndSession(newest));
        // The loop publishes ReplacedWaitFrames + 1 times and checks before each publish, so the
        // abort has to come on the last one: a wait of 3 would mean four publishes, with the abort
        // on the fourth.
        for (int i = 0; i <= FrontEndFrames.ReplacedWaitFrames; i++)
        {
            Assert.False(stuck.Aborted);
            frames.Publish(runtime.Ui, 4 + i);
        }

        Assert.True(stuck.Aborted);
        Assert.Null(stuck.ClosedWith);
        Assert.False(first.Aborted);
    }
}
