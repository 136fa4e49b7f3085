using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Benchmarks;

/// <summary>Game requests as the game sends them (scrambled ASCII JSON), for the server benchmarks' setups.</summary>
internal static class ServerWire
{
    public static byte[] Scramble(BodyKey key, JsonObject request) => key.ASCIIOR_ENC(AsciiJson.WriteBytes(request));

    /// <summary>Posts a request and reads its reply object, synchronously.</summary>
    public static JsonObject Post(HttpClient http, BodyKey key, string url, JsonObject request)
    {
        using var content = new ByteArrayContent(Scramble(key, request));
        using var reply = http.PostAsync(url, content).GetAwaiter().GetResult();
        var bytes = reply.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        return (JsonObject)JsonNode.Parse(key.ASCIIOR_ENC(bytes))!;
    }
}
