using System.Text.Json.Nodes;
using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Damaged preference files, seeded: reading never throws, a file cut short keeps every entry
/// before the cut, and a file that does not read whole is kept as a copy, with a log line, before
/// the next save replaces it.
/// </summary>
public class PreferenceFuzzTests
{
    private const string FileName = "preferences.json";

    [Fact]
    public void AFileCutAtAnyOffsetKeepsTheEntriesBeforeTheCut()
    {
        var text = Text();
        var entries = Entries(text);
        FuzzRun.Bounded(() =>
        {
            for (int cut = 0; cut < text.Length; cut += Math.Max(1, text.Length / FuzzRun.Cases(400)))
            {
                var prefix = text[..cut];
                var (prefs, lines, folder) = Open(prefix, "cut at " + cut);
                foreach (var (key, value, end) in entries.Where(e => e.End <= cut))
                {
                    Assert.True(prefs.GetText(key) == value, $"cut at {cut}: '{key}' was lost");
                }

                SavesWithACopy(prefs, lines, folder, prefix, whole: cut == text.Length, "cut at " + cut);
            }
        });
    }

    [Fact]
    public void SeededDamageIsReadEntryByEntryAndKeptAsACopy()
    {
        var text = Text();
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var mutated in new TextMutator(1300).Cases(text, FuzzRun.Cases(400)))
            {
                // As a file holds it: a lone surrogate is written as U+FFFD.
                var damaged = System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(mutated));
                var what = "case " + i++;
                var (prefs, lines, folder) = Open(damaged, what);
                SavesWithACopy(prefs, lines, folder, damaged, whole: ReadsWhole(damaged), what);
            }
        });
    }

    private static (PreferenceStore Prefs, List<LogEntry> Lines, DataFolder Folder) Open(string text, string what)
    {
        var folder = DataFolder.CreateTemporary();
        File.WriteAllBytes(folder.PathOf(FileName), System.Text.Encoding.UTF8.GetBytes(text));
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        log.Subscribe(lines.Add);
        try
        {
            return (new PreferenceStore(folder, log, clock: new FixedLocalClock(new DateTime(2026, 1, 1))), lines, folder);
        }
        catch (Exception ex)
        {
            Directory.Delete(folder.Root, recursive: true);
            Assert.Fail($"{what}: {ex}");
            throw;
        }
    }

    /// <summary>The next save never drops a file that did not read whole: its bytes stay as a copy, and a line said so.</summary>
    private static void SavesWithACopy(PreferenceStore prefs, List<LogEntry> lines, DataFolder folder, string text, bool whole, string what)
    {
        try
        {
            var bytes = File.ReadAllBytes(folder.PathOf(FileName));
            prefs.SetText("VMUUUUUID", "phone-2");
            prefs.Save();
            if (!whole)
            {
                Assert.True(lines.Count > 0, $"{what}: no log line in {text}");
                Assert.True(KeptCopies.List(folder, FileName).Any(c => folder.ReadBytes(c).AsSpan().SequenceEqual(bytes)), $"{what}: no copy of the file kept");
            }

            Assert.True(new PreferenceStore(folder, new PlatformLog()).GetText("VMUUUUUID") == "phone-2", $"{what}: the saved file does not read back");
        }
        finally
        {
            Directory.Delete(folder.Root, recursive: true);
        }
    }

    /// <summary>Whether a text is a preference file every entry of which reads: an object of objects with a known kind and a text value.</summary>
    private static bool ReadsWhole(string text)
    {
        try
        {
            if (JsonNode.Parse(text, documentOptions: new() { AllowDuplicateProperties = false }) is not JsonObject root)
            {
                return false;
            }

            return root.All(p => p.Value is JsonObject entry
                && entry["kind"] is JsonValue kind && kind.TryGetValue<string>(out var k) && k.ToLowerInvariant() is "int" or "float" or "text"
                && entry["value"] is JsonValue value && value.TryGetValue<string>(out _));
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static string Text()
    {
        var folder = DataFolder.CreateTemporary();
        try
        {
            var prefs = new PreferenceStore(folder, new PlatformLog());
            prefs.SetText("VMRECOVERYKEY", "code-77");
            prefs.SetText("VMUUUUUID", "phone-1 龍");
            prefs.SetText("ID", "English-5F0A-1C-3B9AC9FF");
            prefs.SetInt("GameMusicOffFlag", 1);
            prefs.SetFloat("Volume", 0.75f);
            prefs.SetText("Name", "Maëlis \"the Bold\"");
            prefs.Save();
            return folder.ReadText(FileName);
        }
        finally
        {
            Directory.Delete(folder.Root, recursive: true);
        }
    }

    /// <summary>The text entries of the file with the offset where each one's text ends.</summary>
    private static List<(string Key, string Value, int End)> Entries(string text)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        var result = new List<(string, string, int)>();
        foreach (var (key, node) in root)
        {
            if (node!["kind"]!.GetValue<string>() != "text")
            {
                continue;
            }

            var value = node["value"]!.GetValue<string>();
            int start = text.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
            int end = text.IndexOf('}', start) + 1;
            result.Add((key, value, end));
        }

        return result;
    }
}
