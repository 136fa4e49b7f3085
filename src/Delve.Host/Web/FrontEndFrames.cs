using System.Text;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Host;

/// <summary>
/// The connected pages and what each is sent after a frame: the diff against what it was last
/// sent, or nothing while its previous send is still running (the next diff covers the skipped frames).
/// </summary>
internal sealed class FrontEndFrames
{
    private readonly List<FrontEndSession> _sessions = new();
    private readonly List<UiRecord> _records = new();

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

    public void Add(FrontEndSession session)
    {
        lock (_sessions)
        {
            _sessions.Add(session);
        }
    }

    public void Remove(FrontEndSession session)
    {
        lock (_sessions)
        {
            _sessions.Remove(session);
        }
    }

    /// <summary>Queues an address for every page to open with its next send.</summary>
    public void Open(string address)
    {
        lock (_sessions)
        {
            foreach (var session in _sessions)
            {
                session.Opens.Enqueue(address);
            }
        }
    }

    /// <summary>Sends each page what changed; runs on the main thread after the frame.</summary>
    public void Publish(UiSystem ui, int frame)
    {
        FrontEndSession[] sessions;
        lock (_sessions)
        {
            if (_sessions.Count == 0)
            {
                return;
            }

            sessions = _sessions.ToArray();
        }

        bool captured = false;
        foreach (var session in sessions)
        {
            if (!session.IsOpen)
            {
                continue;
            }

            if (session.IsSending)
            {
                session.SkippedFrames++;
                continue;
            }

            if (session.Opens.TryDequeue(out var url))
            {
                session.Send(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["open"] = url })));
                continue;
            }

            if (!captured)
            {
                UiFrameCapture.Capture(ui, _records);
                captured = true;
            }

            session.Buffer.ResetWrittenCount();
            if (session.Diff.Write(frame, _records, session.Buffer))
            {
                session.Send(session.Buffer.WrittenSpan.ToArray());
            }
        }
    }
}
