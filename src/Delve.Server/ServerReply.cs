using System.Text.Json.Nodes;

namespace Delve.Server;

/// <summary>What a handler answers: a JSON object (sent scrambled) or, for GM commands, plain text.</summary>
public sealed class ServerReply
{
    private ServerReply(int status, JsonObject? json, string? plain, string reason = "")
    {
        Status = status;
        Json = json;
        Plain = plain;
        Reason = reason;
    }

    public int Status { get; }

    public JsonObject? Json { get; }

    public string? Plain { get; }

    /// <summary>Why a refused request was refused; empty otherwise.</summary>
    public string Reason { get; }

    public static ServerReply Of(JsonObject json) => new(200, json, null);

    public static ServerReply Result(string result) => Of(new JsonObject { ["result"] = result });

    public static ServerReply Text(string text) => new(200, null, text);

    /// <summary>A refused request: the status and a scrambled {"result":"error"} with the reason.</summary>
    public static ServerReply Error(int status, string reason) => new(status, new JsonObject { ["result"] = "error", ["reason"] = reason }, null, reason);
}
