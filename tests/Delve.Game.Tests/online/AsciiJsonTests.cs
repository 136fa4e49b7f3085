/*
 * Checks that AsciiJson.Write yields printable ASCII that parses back to the same text, with
 * members in insertion order.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class AsciiJsonTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("<a&b>'+", "\"<a&b>'+\"")]
    [InlineData("say \"hi\"\\", "\"say \\\"hi\\\"\\\\\"")]
    [InlineData("a\nb\tc\u0001", "\"a\\nb\\tc\\u0001\"")]
    [InlineData("勇者", "\"\\u52c7\\u8005\"")]
    [InlineData("Ёж\u007f", "\"\\u0401\\u0436\\u007f\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    public void TextsAreWrittenAsAsciiWithOnlyTheUsualEscapes(string value, string expected)
    {
        var written = AsciiJson.Write(JsonValue.Create(value));

        // Case is ignored so that the hex digits of an escape may be written either way; the parse
        // below still catches a changed letter.
        Assert.Equal(expected, written, ignoreCase: true);
        Assert.All(written, c => Assert.InRange(c, '\u0020', '\u007e'));
        Assert.Equal(value, JsonNode.Parse(written)!.GetValue<string>());
    }

    [Fact]
    public void KeysKeepTheirOrderAndNumbersStayIntegers()
    {
        // The last key is not ASCII, which shows that names are escaped like values.
        var request = new JsonObject { ["rc"] = "login", ["idserver"] = 0u, ["GEM"] = -5, ["名"] = "x" };

        Assert.Equal("{\"rc\":\"login\",\"idserver\":0,\"GEM\":-5,\"\\u540d\":\"x\"}", AsciiJson.Write(request));
    }
}
