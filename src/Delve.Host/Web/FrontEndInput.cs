/*
 * Turns the UTF-8 bytes of one page message into a UiInputEvent, or null when the message has no
 * usable form. Parse picks a helper by the "e" field, and each helper checks the JSON kind of a
 * field before reading it. Button builds on both Text and Point, so it needs a name and a position
 * together. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Host;

/// <summary>
/// Reads one message of the page: <c>{"e":"down"|"move"|"up","x":…,"y":…}</c> in reference pixels,
/// <c>{"e":"key","k":"Escape"}</c>, <c>{"e":"text","v":"…"}</c> for the focused field and
/// <c>{"e":"size","w":…,"h":…}</c>, <c>{"e":"vis","v":"hidden"|"visible"}</c>,
/// <c>{"e":"bdown"|"bup","b":"secondary"|"middle","x":…,"y":…}</c> for the other mouse buttons and
/// <c>{"e":"wheel","d":…}</c> (steps, above 0 away from the player, cut to ±<see cref="MaxWheelSteps"/>).
/// Anything else is ignored.
/// </summary>
internal static class FrontEndInput
{
    public const int MaxMessageBytes = 4096;
    public const int MaxTextLength = 256;
    public const int MaxKeyLength = 32;
    public const float MaxWheelSteps = 10f;

    public static UiInputEvent? Parse(ReadOnlySpan<byte> message)
    {
        try
        {
            var reader = new Utf8JsonReader(message);
            // The document is disposed on return, so events carry only numbers and strings read
            // out of it, never a JsonElement.
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            // TryGetProperty throws on a non-object and GetString on a number, and neither is a
            // JsonException, so both kinds are tested first.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("e", out var kind) || kind.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            // Names match by exact case. Text accepts any string, so "vis" narrows its result to
            // the two known values.
            return kind.GetString() switch
            {
                "down" => Point(root, UiInputKind.Down, "x", "y"),
                "move" => Point(root, UiInputKind.Move, "x", "y"),
                "up" => Point(root, UiInputKind.Up, "x", "y"),
                "cancel" => new UiInputEvent(UiInputKind.Cancel, Vector2.Zero),
                "size" => Point(root, UiInputKind.Resize, "w", "h"),
                "key" => Text(root, UiInputKind.Key, "k", MaxKeyLength),
                "text" => Text(root, UiInputKind.Text, "v", MaxTextLength),
                "bdown" => Button(root, UiInputKind.ButtonDown),
                "bup" => Button(root, UiInputKind.ButtonUp),
                "wheel" => Wheel(root),
                "vis" => Text(root, UiInputKind.Visibility, "v", MaxKeyLength) is { Text: "hidden" or "visible" } vis ? vis : null,
                _ => null,
            };
        }
        catch (JsonException)
        {
            // Malformed or empty input ends here.
            return null;
        }
    }

    private static UiInputEvent? Point(JsonElement root, UiInputKind kind, string x, string y)
    {
        // A number too large for a float, such as 1e99, can be read as infinity, hence the finite
        // test.
        if (root.TryGetProperty(x, out var px) && px.ValueKind == JsonValueKind.Number && px.TryGetSingle(out var fx)
            && root.TryGetProperty(y, out var py) && py.ValueKind == JsonValueKind.Number && py.TryGetSingle(out var fy)
            && float.IsFinite(fx) && float.IsFinite(fy))
        {
            return new UiInputEvent(kind, new Vector2(fx, fy));
        }

        return null;
    }

    private static UiInputEvent? Button(JsonElement root, UiInputKind kind)
    {
        // Text serves only to read the button name; its event is discarded and the name is copied
        // onto the one from Point.
        if (Text(root, UiInputKind.Text, "b", MaxKeyLength) is { } name && UiSystem.ParseMouseButton(name.Text) != null
            && Point(root, kind, "x", "y") is { } at)
        {
            return at with { Text = name.Text };
        }

        return null;
    }

    private static UiInputEvent? Wheel(JsonElement root)
    {
        if (root.TryGetProperty("d", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetDouble(out var steps) && double.IsFinite(steps))
        {
            // Steps travel in Y with X at 0. Clamping comes before the narrowing to float: 25
            // gives 10, 1e300 also gives 10, and -0.5 stays.
            return new UiInputEvent(UiInputKind.Wheel, new Vector2(0f, (float)Math.Clamp(steps, -MaxWheelSteps, MaxWheelSteps)));
        }

        return null;
    }

    private static UiInputEvent? Text(JsonElement root, UiInputKind kind, string name, int max)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Overlong text is cut, not refused: 300 chars of "text" become 256. An empty string
            // still yields an event.
            return new UiInputEvent(kind, default, text.Length > max ? text[..max] : text);
        }

        return null;
    }
}
