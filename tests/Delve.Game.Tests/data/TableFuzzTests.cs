/*
 * Damages each shipped csv table with seeded mutations and runs the loading step that reads it,
 * comparing what the DataManager then holds with reference loads. Readers ties each asset to its
 * step and to a function that picks out the loaded state, which Fingerprint turns into strings so
 * that separate loads can be compared. Fuzz drives one asset: it loads the table missing, clean
 * and then damaged, and compares each damaged load with a load of the undamaged rows before the
 * first difference. Load swaps the text into the scope's tables for one run and puts the shipped
 * text back.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Every shipped table, damaged by seeded mutations, through its loading step: nothing escapes,
/// every failure says where it stopped, and the records or values of the rows before the first
/// damaged row are the ones a clean read of those rows gives.
/// </summary>
public class TableFuzzTests
{
    /// <summary>Asset, loading step, and what the step keeps of it: records in row order, or values.</summary>
    private static readonly (string Asset, uint Step, bool Records, Func<DataManager, IEnumerable> State)[] Readers =
    {
        ("@config", 0, false, m => Fields(m.GetGameConfig())),
        ("@badname", 0, true, m => m._arrBadName),
        ("@gametext", 1, true, m => m._arrGameText),
        ("@exp", 2, false, m => m._arrExp),
        ("@item", 3, true, m => m._arrItemData),
        ("@status", 4, true, m => m._arrStatusData),
        ("@skill", 5, true, m => m._arrSkillData),
        ("@monster", 6, true, m => m._arrMonsterData),
        ("@droptable", 7, true, m => m._arrDropTableData),
        ("@droptablegroup", 7, true, m => m._arrDropTableGroupData),
        ("@achievement", 8, true, m => m._arrAchievementData),
        ("@task", 9, true, m => m._arrTaskData),
        ("@randomattr", 10, true, m => m._arrRandomAttrData),
        ("@strengthen", 11, true, m => m._arrStrengthenData),
        ("@mine", 12, true, m => m._arrMineData),
        ("@recipe", 13, true, m => m._arrRecipeData),
        ("@produce", 14, false, m => m._arrProduceExp.Concat(m._arrProduceIronBlockMax).Concat(m._arrProduceMaterialMax)),
        ("@shop", 15, true, m => m._arrShopData),
        ("@ruled", 16, true, m => m._arrRuledData),
        ("@pvpreward", 17, true, m => m._arrPVPReward),
        ("@slot", 18, true, m => m._arrSlotData),
        ("@giftbox", 19, true, m => m._arrGiftBoxData),
        ("@towerpve", 20, true, m => m._arrTowerPveData),
        ("@pet", 21, true, m => m._arrPetData),
        ("@wing", 21, true, m => m._arrWingData),
    };

    public static TheoryData<string> Assets => new(Readers.Select(r => r.Asset));

    // The dungeon layouts "scene (N)" are read by the level being loaded, not by a loading step (ShippedLevelsTests damages them).
    private static readonly Dictionary<string, string> Shipped = Directory
        .EnumerateFiles(DataTestScope.ContentFolder, "*.csv")
        .Where(f => !Path.GetFileName(f).StartsWith("scene (", StringComparison.Ordinal))
        .ToDictionary(f => "@" + Path.GetFileNameWithoutExtension(f), f => File.ReadAllText(f));

    [Fact]
    public void EveryShippedTableHasAReaderHere()
    {
        // Sorting both sides makes this a comparison of contents: a new table without an entry in
        // Readers fails, and so does an entry whose file is gone or that is listed twice.
        Assert.Equal(Shipped.Keys.Order(), Readers.Select(r => r.Asset).Order());
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public async Task ADamagedTableNeverThrowsSaysWhereItStopsAndKeepsTheRowsBefore(string asset)
    {
        var reader = Readers.Single(r => r.Asset == asset);
        var run = Task.Run(() => Fuzz(reader.Asset, reader.Step, reader.Records, reader.State));

        // The work runs on its own task so that a loading loop that never ends becomes a failed
        // test after two minutes; zero cases would prove nothing.
        Assert.True(await run.WaitAsync(TimeSpan.FromMinutes(2)) > 0);
    }

    private static int Fuzz(string asset, uint step, bool records, Func<DataManager, IEnumerable> state)
    {
        using var scope = new DataTestScope();
        var log = new List<LogEntry>();
        scope.Runtime.Log.Subscribe(log.Add);
        foreach (var (name, text) in Shipped)
        {
            scope.Tables[name] = text;
        }

        var original = Shipped[asset];
        // The state with the table missing gives the values that no row has set. This load may
        // log, because the clean load after it empties the log before the check below.
        var defaults = Load(scope, log, asset, step, state, text: null);
        var clean = Load(scope, log, asset, step, state, original);
        Assert.Empty(log);

        // Reference loads by number of undamaged rows; mutations that first differ at the same row
        // share one load.
        var prefixes = new Dictionary<int, List<string>>();
        var mutator = new TextMutator(Seed(asset));
        // Rows are cut at '\r' alone, so a line feed after it stays at the head of the next piece;
        // joining with '\r' gives the same text back.
        var originalRows = original.Split('\r');
        int cases = 0;
        foreach (var text in mutator.Cases(original, TextMutator.CasesPerFile(120)))
        {
            List<string> got;
            try
            {
                got = Load(scope, log, asset, step, state, text);
            }
            catch (Exception ex)
            {
                throw new Xunit.Sdk.XunitException($"{asset} case {cases} threw {ex.GetType().Name}: {ex.Message}\n{Show(text)}");
            }

            string where = $"{asset} case {cases}: {Show(text)}";
            Assert.False(log.Any(l => l.Kind is LogKind.Exception or LogKind.Assertion), where);
            CheckFailuresSayWhere(log, where);

            // The rows before the first damaged one read as they do alone.
            var rows = text.Split('\r');
            int firstDamaged = 0;
            // Counts the leading pieces that are unchanged, never including the original's last
            // one. With original pieces h, a, b, c and damaged ones h, a, X, c it stops at 2, and
            // the reference load then reads just h and a.
            while (firstDamaged < rows.Length && firstDamaged < originalRows.Length - 1 && rows[firstDamaged] == originalRows[firstDamaged])
            {
                firstDamaged++;
            }

            if (!prefixes.TryGetValue(firstDamaged, out var kept))
            {
                // When the very first row is damaged this loads an empty text, which is a table
                // with no content and not a missing one.
                kept = Load(scope, log, asset, step, state, string.Join('\r', originalRows.Take(firstDamaged)));
                prefixes[firstDamaged] = kept;
            }

            if (records)
            {
                // More records than in the reference are allowed, since rows from the damaged one
                // on may still load; fewer mean that an earlier row was lost.
                Assert.True(got.Count >= kept.Count, $"{where}\nkept {got.Count} of the {kept.Count} records before row {firstDamaged}");
                for (int i = 0; i < kept.Count; i++)
                {
                    Assert.True(kept[i] == got[i], $"{where}\nrecord {i} differs:\n{kept[i]}\n{got[i]}");
                }
            }
            else
            {
                for (int i = 0; i < kept.Count; i++)
                {
                    // A reference value equal to the default may simply not have been reached by
                    // the undamaged rows, so a later row is free to set it. Any other value came
                    // from those rows and must be the same in the damaged load.
                    Assert.True(kept[i] == defaults[i] || kept[i] == got[i], $"{where}\nvalue {i} differs: {kept[i]} / {got[i]}");
                }
            }

            cases++;
        }

        // If the clean table gave no state, the comparisons above would have passed without
        // comparing anything.
        Assert.NotEmpty(clean);
        return cases;
    }

    /// <summary>A fresh manager, the step that reads the table run on text (missing when null).</summary>
    private static List<string> Load(DataTestScope scope, List<LogEntry> log, string asset, uint step, Func<DataManager, IEnumerable> state, string? text)
    {
        log.Clear();
        scope.Errors.Clear();
        scope.Warnings.Clear();
        // Kept for the finally block, which restores it even when the step throws, so the next
        // load of this scope starts from the shipped tables.
        var shipped = scope.Tables[asset];
        if (text == null)
        {
            scope.Tables.Remove(asset);
        }
        else
        {
            scope.Tables[asset] = text;
        }

        try
        {
            var mgr = scope.Install();
            if (step != 0)
            {
                // Later tables read the configuration.
                mgr.RunLoadingStep(0);
            }

            mgr.RunLoadingStep(step);
            // ToList makes the fingerprints at once, so the result is plain text that no later
            // load can change.
            return state(mgr).Cast<object?>().Select(Fingerprint).ToList();
        }
        finally
        {
            scope.Tables[asset] = shipped;
        }
    }

    /// <summary>Each "failed!" line follows a warning that names the row and column of the stop.</summary>
    private static void CheckFailuresSayWhere(List<LogEntry> log, string where)
    {
        for (int i = 0; i < log.Count; i++)
        {
            if (log[i].Kind == LogKind.Error && log[i].Text.EndsWith(" failed!", StringComparison.Ordinal))
            {
                // A failure line at index 0 fails as well, because no warning can stand before it.
                Assert.True(i > 0 && log[i - 1].Kind == LogKind.Warning && log[i - 1].Text.StartsWith("Table row ", StringComparison.Ordinal), $"{where}\n{string.Join("\n", log.Select(l => l.Text))}");
            }
        }
    }

    private static int Seed(string asset) => asset.Aggregate(17, (h, c) => unchecked((h * 31) + c));

    private static string Show(string text) => text.Length > 300 ? text[..300] + "…" : text;

    /// <summary>The configuration's values, one per field or array element.</summary>
    private static IEnumerable Fields(object target) =>
        target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken)
            .SelectMany(f => f.GetValue(target) is Array array
                ? array.Cast<object?>().Select((e, i) => (object?)$"{f.Name}[{i}]={Fingerprint(e)}")
                : new object?[] { f.Name + "=" + Fingerprint(f.GetValue(target)) });

    /// <summary>Every field of a record, nested records and arrays included, as text.</summary>
    private static string Fingerprint(object? value)
    {
        var text = new StringBuilder();
        Append(text, value, depth: 0);
        return text.ToString();
    }

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable and would otherwise be
    /// written as a list of characters. The quotes keep the text "1" apart from the number 1, and
    /// the invariant culture keeps numbers the same on every machine.
    /// </summary>
    private static void Append(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case IFormattable f:
                text.Append(f.ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool or char:
                text.Append(value);
                return;
            case IEnumerable items:
                text.Append('[');
                foreach (var item in items)
                {
                    Append(text, item, depth + 1);
                    text.Append(',');
                }

                text.Append(']');
                return;
        }

        // Stops endless recursion through objects that refer to each other. The record itself is
        // at depth 0, so an object at depth 5 is written as a mere mark and differences inside it
        // go unseen; simple values and collections have returned before this point.
        if (depth > 4)
        {
            text.Append('…');
            return;
        }

        text.Append('{');
        // GetFields on a derived type leaves out the private fields of its base classes, so each
        // level is visited by itself; DeclaredOnly keeps inherited fields from being written
        // twice.
        for (var type = value.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                text.Append(field.Name).Append('=');
                Append(text, field.GetValue(value), depth + 1);
                text.Append(';');
            }
        }

        text.Append('}');
    }
}
