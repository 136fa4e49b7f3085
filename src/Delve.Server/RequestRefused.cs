namespace Delve.Server;

/// <summary>A request the server will not act on; answered 400 with the reason.</summary>
internal sealed class RequestRefused(string reason) : Exception(reason)
{
    public string Reason { get; } = reason;
}
