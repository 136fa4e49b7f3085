using System.Text;

namespace Delve.Game.Tests;

/// <summary>A transport that keeps each request; a test answers it by hand.</summary>
internal sealed class RecordingTransport : INetworkTransport
{
    private readonly Queue<Action> _pending = new();

    public List<RecordedPost> Posts { get; } = new();

    public void Post(string url, byte[] body, Action<NetworkResponse> callback) =>
        Posts.Add(new RecordedPost(this, url, body, callback));

    public int DispatchCompleted()
    {
        int count = 0;
        while (_pending.TryDequeue(out var run))
        {
            run();
            count++;
        }

        return count;
    }

    internal void Queue(Action run) => _pending.Enqueue(run);

    internal sealed record RecordedPost(RecordingTransport Owner, string Url, byte[] Body, Action<NetworkResponse> Callback)
    {
        /// <summary>The request text, unscrambled.</summary>
        public string Text => Encoding.UTF8.GetString(Replies.Key.ASCIIOR_ENC(Body));

        /// <summary>Answers at once with a scrambled 200 reply.</summary>
        public void Reply(string json) => Callback(Replies.Ok(json));

        public void Reply(NetworkResponse response) => Callback(response);
    }
}
