namespace Delve.Game;

/// <summary>
/// Carries request bodies to the server in the background. Replies wait until
/// <see cref="DispatchCompleted"/> runs their callbacks on the main thread, in completion order.
/// </summary>
public interface INetworkTransport
{
    /// <summary>POSTs the body as it is (no content type); the callback runs once, from <see cref="DispatchCompleted"/>.</summary>
    void Post(string url, byte[] body, Action<NetworkResponse> callback);

    /// <summary>
    /// GETs the address, reading at most maxBytes of the reply (a longer one ends with an error);
    /// the callback runs once, from <see cref="DispatchCompleted"/>. A transport without GET gives it up at once.
    /// </summary>
    void Get(string url, int maxBytes, Action<NetworkResponse> callback) =>
        callback(NetworkResponse.Failed(NetworkRequestState.Aborted, "this transport does not GET"));

    /// <summary>Runs the callbacks of the requests that have ended; returns how many ran.</summary>
    int DispatchCompleted();
}
