using System.Text;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Host;

/// <summary>
/// The connected pages and what the current one is sent after a frame: the diff against what it
/// was last sent, or nothing while its previous send is still running (the next diff covers the
/// skipped frames). The newest page is the current one; an older one is told and closed.
/// </summary>
internal sealed class FrontEndFrames
{
    /// <summary>Frames a taken-over page's running send may take before the page is cut off.</summary>
    public const int ReplacedWaitFrames = 60;

    private readonly List<FrontEndSession> _sessions = new();
    private readonly List<FrontEndSession> _replaced = new();
    private readonly List<UiRecord> _records = new();
    private readonly List<UiView> _views = new();
    private FrontEndSession? _current;

    /// <summary>The notice texts sent to a page after its first frame; null sends none. Main thread.</summary>
    public Func<byte[]>? Texts { get; set; }

    /// <summary>Where dropped page messages are logged. Main thread.</summary>
    public PlatformLog? Log { get; set; }

    public int Count
    {
        get
        {
            lock (_sessions)
            {
                return _sessions.Count;
            }
        }
    }

    /// <summary>Adds the page as the current one; the page it takes over from is told and closed after the next frame.</summary>
    public void Add(FrontEndSession session)
    {
        lock (_sessions)
        {
            _sessions.Add(session);
            if (_current != null)
            {
                _replaced.Add(_current);
            }

            _current = session;
        }
    }

    public void Remove(FrontEndSession session)
    {
        lock (_sessions)
        {
            _sessions.Remove(session);
            _replaced.Remove(session);
            if (_current == session)
            {
                _current = null;
            }
        }
    }

    /// <summary>The newest page: the only one whose input counts; null when none is connected.</summary>
    public FrontEndSession? Current
    {
        get
        {
            lock (_sessions)
            {
                return _current;
            }
        }
    }

    public bool IsCurrent(FrontEndSession session) => Current == session;

    /// <summary>Every page connected now.</summary>
    public FrontEndSession[] All()
    {
        lock (_sessions)
        {
            return _sessions.ToArray();
        }
    }

    /// <summary>Queues an address for the current page to open with its next send.</summary>
    public void Open(string address)
    {
        lock (_sessions)
        {
            _current?.Opens.Enqueue(address);
        }
    }

    /// <summary>Queues a message for the current page; false when no page is connected.</summary>
    public bool Post(byte[] message)
    {
        lock (_sessions)
        {
            _current?.Messages.Enqueue(message);
            return _current != null;
        }
    }

    /// <summary>Queues a screenshot request for the current page, sent once it has the given frame; false when no page is connected.</summary>
    public bool PostShot(int id, int frame)
    {
        lock (_sessions)
        {
            _current?.Shots.Enqueue((id, frame));
            return _current != null;
        }
    }

    /// <summary>
    /// Tells a page that was taken over and closes it once its last send is out; one whose send
    /// is still stuck after <see cref="ReplacedWaitFrames"/> frames is cut off.
    /// </summary>
    private void CloseReplaced(FrontEndSession old)
    {
        if (old.IsSending && ++old.FramesSinceReplaced <= ReplacedWaitFrames)
        {
            return;
        }

        lock (_sessions)
        {
            _replaced.Remove(old);
        }

        if (old.IsSending)
        {
            old.Socket.Abort();
        }
        else
        {
            old.CloseReplaced();
        }
    }

    /// <summary>
    /// Sends the current page what changed of the UI and the sound sources and closes the pages it
    /// took over from; runs on the main thread after the frame.
    /// </summary>
    public void Publish(UiSystem ui, int frame, IReadOnlyList<SoundSource>? sounds = null)
    {
        FrontEndSession? session;
        FrontEndSession[] replaced;
        lock (_sessions)
        {
            replaced = _replaced.Count == 0 ? Array.Empty<FrontEndSession>() : _replaced.ToArray();
            session = _current;
        }

        foreach (var old in replaced)
        {
            CloseReplaced(old);
        }

        if (session == null || !session.IsOpen)
        {
            return;
        }

        if (session.Dropped > 0 && !session.DropsLogged)
        {
            session.DropsLogged = true;
            Log?.Warning("Front end: the page sends more messages than its rate allows; the excess is dropped.");
        }

        if (session.IsSending)
        {
            session.SkippedFrames++;
            return;
        }

        if (session.HasFrame && !session.HasTexts && Texts != null)
        {
            session.HasTexts = true;
            session.Send(Texts());
            return;
        }

        // A screenshot shows the frame it was asked at: the request follows that frame's diff.
        if (session.Shots.TryPeek(out var shot) && session.SyncedFrame >= shot.Frame && session.Shots.TryDequeue(out shot))
        {
            session.Send(Encoding.UTF8.GetBytes("{\"shot\":" + shot.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"));
            return;
        }

        if (session.Opens.TryDequeue(out var url))
        {
            session.Send(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["open"] = url })));
            return;
        }

        if (session.Messages.TryDequeue(out var message))
        {
            session.Send(message);
            return;
        }

        if (session.PointerShown != ui.PointerVisible)
        {
            session.PointerShown = ui.PointerVisible;
            session.Send(Encoding.UTF8.GetBytes(ui.PointerVisible ? "{\"cursor\":1}" : "{\"cursor\":0}"));
            return;
        }

        UiFrameCapture.Capture(ui, _records, _views);
        session.Buffer.ResetWrittenCount();
        bool changed = session.Diff.Write(frame, _records, _views, sounds, session.Buffer);
        session.SyncedFrame = frame;
        if (changed)
        {
            session.HasFrame = true;
            session.SentFrame = frame;
            session.Send(session.Buffer.WrittenSpan.ToArray());
        }
    }
}
