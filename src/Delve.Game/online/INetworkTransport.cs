namespace Delve.Game;

/// <summary>Carries one request body to an address and hands the reply body back on the main thread.</summary>
public interface INetworkTransport
{
    void Post(string url, string body, Action<string> onReply);
}
