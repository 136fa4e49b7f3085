/*
 * Mutates the text of a settings override and checks what GameSettings.Parse makes of it on top of
 * the shipped settings. For each case Oracle merges the same two texts under strict rules and
 * returns null as soon as the override is not clean. When it returns null, or its settings
 * serialise differently from the parsed ones, at least one log line must have been written.
 * EveryValueIsSet guards both sides by reflection.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Damaged settings overrides, seeded: reading never throws, every setting has a value, and an
/// override that differs from a clean one in what it sets says so in a log line.
/// </summary>
public class SettingsFuzzTests
{
    /// <summary>
    /// Holds strings, a boolean, a fraction and an escape sequence over three groups, so the
    /// mutations reach several kinds of value.
    /// </summary>
    private const string Override = """
        {
          "server": { "baseUrl": "http://10.0.0.2/delve", "useDevelopmentServer": false, "connectTimeoutSeconds": 4.5 },
          "log": { "startLine": "hello \u00e9" },
          "save": { "cipherFallbackKey": "abcd" }
        }
        """;

    private static string ShippedText => File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "settings.json"));

    [Fact]
    public void DamagedOverridesLeaveEverySettingWithAValue()
    {
        var shipped = ShippedText;
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in new TextMutator(1400).Cases(Override, FuzzRun.Cases(600)))
            {
                var what = "case " + i++;
                var log = new PlatformLog();
                var lines = new List<string>();
                // Subscribing has to come before Parse, or the lines written while parsing would
                // be missed.
                log.Subscribe(e => lines.Add(e.Text));
                GameSettings settings = null!;
                try
                {
                    settings = GameSettings.Parse(shipped, damaged, log);
                }
                catch (Exception ex)
                {
                    Assert.Fail($"{what}: {ex}");
                }

                Assert.True(EveryValueIsSet(settings), $"{what}: a setting has no value");
                var clean = Oracle(shipped, damaged);
                // Works in one direction only: a difference needs a log line, but a log line
                // beside equal settings is accepted.
                if (clean == null || JsonSerializer.Serialize(clean) != JsonSerializer.Serialize(settings))
                {
                    Assert.True(lines.Count > 0, $"{what}: the override was not taken as written and no line says so: {damaged}");
                }
            }
        });
    }

    /// <summary>The settings a strict reader gives when the override is clean JSON naming settings with values of their kinds; else null.</summary>
    private static GameSettings? Oracle(string shipped, string layer)
    {
        try
        {
            var root = JsonNode.Parse(shipped)!.AsObject();
            // A repeated property name throws and ends in the catch below; an override that is
            // valid JSON but not an object, such as an array, returns null here.
            if (JsonNode.Parse(layer, documentOptions: new() { AllowDuplicateProperties = false }) is not JsonObject over)
            {
                return null;
            }

            foreach (var (group, values) in over)
            {
                // When no group matches, FirstOrDefault gives a default pair whose Value is null,
                // so an unknown group fails the next check.
                var target = root.FirstOrDefault(p => string.Equals(p.Key, group, StringComparison.OrdinalIgnoreCase));
                if (target.Value is not JsonObject targetGroup || values is not JsonObject valueGroup)
                {
                    return null;
                }

                foreach (var (name, value) in valueGroup)
                {
                    var existing = targetGroup.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase));
                    // JSON has separate kinds for true and false, so the last clause lets true
                    // replace false although the kinds differ. A string over a number still
                    // returns null.
                    if (existing.Key == null || existing.Value == null || value == null || existing.Value.GetValueKind() != value.GetValueKind()
                        && !(existing.Value.GetValueKind() is JsonValueKind.True or JsonValueKind.False && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False))
                    {
                        return null;
                    }

                    // Writing under the shipped spelling replaces the value even when the
                    // override's casing differs. The clone is needed because a JsonNode can have
                    // only one parent.
                    targetGroup[existing.Key] = value.DeepClone();
                }
            }

            var settings = root.Deserialize<GameSettings>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true, UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow });
            // An infinite timeout must not be returned, because the caller serialises the result
            // and JsonSerializer by default throws on non-finite numbers.
            return settings != null && EveryValueIsSet(settings) && double.IsFinite(settings.Server.ConnectTimeoutSeconds) ? settings : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static bool EveryValueIsSet(GameSettings settings)
    {
        // Picks the setting groups, meaning properties whose class is nested in GameSettings.
        // Within a group only strings are checked for null, since numbers and booleans always hold
        // a value.
        foreach (var group in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0 && p.PropertyType.IsClass && p.PropertyType != typeof(string) && p.PropertyType.DeclaringType == typeof(GameSettings)))
        {
            var value = group.GetValue(settings);
            if (value == null || group.PropertyType.GetProperties().Where(p => p.PropertyType == typeof(string)).Any(p => p.GetValue(value) == null))
            {
                return false;
            }
        }

        return true;
    }
}
