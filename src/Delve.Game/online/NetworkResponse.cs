namespace Delve.Game;

/// <summary>The end of one server request: its state and, when finished, the status and the raw body.</summary>
public sealed class NetworkResponse
{
    public NetworkResponse(NetworkRequestState state, int statusCode, string statusMessage, byte[] body)
    {
        State = state;
        StatusCode = statusCode;
        StatusMessage = statusMessage;
        Body = body;
    }

    public NetworkRequestState State { get; }

    public int StatusCode { get; }

    public string StatusMessage { get; }

    /// <summary>The body as the server sent it (still scrambled); empty without a reply.</summary>
    public byte[] Body { get; }

    public bool IsSuccess => State == NetworkRequestState.Finished && StatusCode is >= 200 and <= 299;

    /// <summary>A request that ended without a reply.</summary>
    public static NetworkResponse Failed(NetworkRequestState state, string message) => new(state, 0, message, Array.Empty<byte>());
}
