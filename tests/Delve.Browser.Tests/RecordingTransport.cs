using System.Collections.Concurrent;

namespace Delve.Browser.Tests;

/// <summary>Keeps the address of each request and answers none.</summary>
internal sealed class RecordingTransport : INetworkTransport
{
    public ConcurrentQueue<string> Urls { get; } = new();

    public void Post(string url, byte[] body, Action<NetworkResponse> callback) => Urls.Enqueue(url);

    public int DispatchCompleted() => 0;
}
