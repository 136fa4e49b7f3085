/*
 * Checks that two JSON routes agree on one hero record, then times them against each other. Setup
 * builds the hero inside a running game, packs it to text, reads that text into the baseline
 * object and writes it out again, and throws unless both texts are identical. The read pair then
 * parses that shared text, and the write pair starts from the objects setup left behind, so no
 * measured call includes building the hero.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Delve.Game;

namespace Delve.Benchmarks;

/// <summary>
/// The full hero record of a level-40 hero read (<c>Create</c>) and written (<c>PackToJsonData</c>),
/// each beside System.Text.Json source-generated code over the same members as the baseline.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HeroRecordBenchmark
{
    private HeadlessGame _game = null!;
    private Player _hero = null!;
    private string _record = string.Empty;
    private HeroRecordBaseline _baseline = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Heroes are made inside a game.
        _game = HeadlessGame.Start();
        // Needs the game started above. The order matters from here on: the record comes from the
        // hero, and the baseline object from the record.
        _hero = LevelFortyHero();
        _record = _hero.PackToJsonData(false);
        _baseline = JsonSerializer.Deserialize(_record, HeroRecordBaselineContext.Default.HeroRecordBaseline)!;
        var written = JsonSerializer.Serialize(_baseline, HeroRecordBaselineContext.Default.HeroRecordBaseline);
        // An exact string comparison, so a difference in member order, number format or escaping
        // stops the run before anything is timed.
        if (written != _record)
        {
            throw new InvalidOperationException("The baseline does not write the same record: " + FirstDifference(_record, written));
        }
    }

    /// <summary>The two texts from a little before the first character where they differ.</summary>
    private static string FirstDifference(string record, string baseline)
    {
        int at = 0;
        while (at < record.Length && at < baseline.Length && record[at] == baseline[at])
        {
            at++;
        }

        // Starts up to 40 characters early and ends up to 40 after: at 100 gives characters 60 to
        // 139. If one text is a prefix of the other, at equals the shorter length and its part
        // simply ends there.
        int from = Math.Max(0, at - 40);
        string Part(string text) => text.Substring(from, Math.Min(text.Length, at + 40) - from);
        return $"at character {at}, the record has \"{Part(record)}\", the baseline \"{Part(baseline)}\".";
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public HeroRecordBaseline? ReadBaseline() => JsonSerializer.Deserialize(_record, HeroRecordBaselineContext.Default.HeroRecordBaseline);

    [Benchmark, BenchmarkCategory("Read")]
    public Player Create()
    {
        var hero = new Player();
        hero.Create(_record);
        return hero;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public string WriteBaseline() => JsonSerializer.Serialize(_baseline, HeroRecordBaselineContext.Default.HeroRecordBaseline);

    [Benchmark, BenchmarkCategory("Write")]
    public string PackToJsonData() => _hero.PackToJsonData(false);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    internal static Player LevelFortyHero()
    {
        var hero = new Player
        {
            _uLevel = 40,
            _uStrVal = 212,
            _uIntVal = 96,
            _uAgiVal = 148,
            _uVitVal = 187,
            _uFace = 3,
            _nGem = 18_250,
            _nEnergy = 45,
            _nSoul = 9_120,
            _uExp = 1_845_300,
            _nHp = 6_420,
            _nMp = 1_380,
            _uMaxMapLevel = 87,
            _uNewFlag = 1,
            _fGameTime = 482_113.65625,
            _uLastLoginServerTime = 1_766_000_000,
        };
        // The ë makes the comparison in setup cover a non-ASCII letter too.
        hero.SetName("Maëlis the Bold");
        // Fills the list up to MaxRecords with values that depend only on i, so each run packs the
        // same rivals. Records 0, 3, 6 and so on pass false, levels cycle from 35 to 42, and the
        // day stays between 10 and 27, always two digits.
        for (int i = 0; i < PVPRecord.MaxRecords; i++)
        {
            var record = new PVPRecord();
            record.Set(
                new PlayerInfo { _idPlayer = 100_000u + (uint)i, _name = "Rival " + i, _strPFKey = "fb" + (7_000 + i), _level = 35u + (uint)(i % 8), _combat = 50_000u + (uint)(i * 731), _keyvalue = (uint)(i % 5) },
                i % 3 != 0,
                "2026-12-" + (10 + (i % 18)) + " 21:4" + (i % 10));
            hero._arrPVPRecord.Add(record);
        }

        return hero;
    }
}
