using System.Text.Json.Serialization;

namespace Delve.Benchmarks;

/// <summary>The members of the full hero record as a plain class for System.Text.Json, the benchmark's baseline.</summary>
public sealed class HeroRecordBaseline
{
    public long LEV { get; set; }

    public long STR { get; set; }

    public long INT { get; set; }

    public long AGI { get; set; }

    public long VIT { get; set; }

    public string NAME { get; set; } = string.Empty;

    public long FACE { get; set; }

    public int _nGem { get; set; }

    public int _nEnergy { get; set; }

    public int _nSoul { get; set; }

    public long _uExp { get; set; }

    public int _nHp { get; set; }

    public int _nMp { get; set; }

    public long _uMaxMapLevel { get; set; }

    public long _uNewFlag { get; set; }

    public ArenaRecords PVPRD { get; set; } = new();

    public TargetList pvptargetlist { get; set; } = new();

    public double _fGameTime { get; set; }

    public long _uLastLoginServerTime { get; set; }

    /// <summary>"cnt" and the members of the benchmark hero's 10 arena records, whose names carry the index.</summary>
    public sealed class ArenaRecords
    {
        public int cnt { get; set; }

        public long RD0_idpalyer { get; set; }

        public long RD0_keyvalue { get; set; }

        public long RD0_combat { get; set; }

        public string RD0_name { get; set; } = string.Empty;

        public string RD0_strPFKey { get; set; } = string.Empty;

        public int RD0_win { get; set; }

        public string RD0_time { get; set; } = string.Empty;

        public long RD0_level { get; set; }

        public long RD1_idpalyer { get; set; }

        public long RD1_keyvalue { get; set; }

        public long RD1_combat { get; set; }

        public string RD1_name { get; set; } = string.Empty;

        public string RD1_strPFKey { get; set; } = string.Empty;

        public int RD1_win { get; set; }

        public string RD1_time { get; set; } = string.Empty;

        public long RD1_level { get; set; }

        public long RD2_idpalyer { get; set; }

        public long RD2_keyvalue { get; set; }

        public long RD2_combat { get; set; }

        public string RD2_name { get; set; } = string.Empty;

        public string RD2_strPFKey { get; set; } = string.Empty;

        public int RD2_win { get; set; }

        public string RD2_time { get; set; } = string.Empty;

        public long RD2_level { get; set; }

        public long RD3_idpalyer { get; set; }

        public long RD3_keyvalue { get; set; }

        public long RD3_combat { get; set; }

        public string RD3_name { get; set; } = string.Empty;

        public string RD3_strPFKey { get; set; } = string.Empty;

        public int RD3_win { get; set; }

        public string RD3_time { get; set; } = string.Empty;

        public long RD3_level { get; set; }

        public long RD4_idpalyer { get; set; }

        public long RD4_keyvalue { get; set; }

        public long RD4_combat { get; set; }

        public string RD4_name { get; set; } = string.Empty;

        public string RD4_strPFKey { get; set; } = string.Empty;

        public int RD4_win { get; set; }

        public string RD4_time { get; set; } = string.Empty;

        public long RD4_level { get; set; }

        public long RD5_idpalyer { get; set; }

        public long RD5_keyvalue { get; set; }

        public long RD5_combat { get; set; }

        public string RD5_name { get; set; } = string.Empty;

        public string RD5_strPFKey { get; set; } = string.Empty;

        public int RD5_win { get; set; }

        public string RD5_time { get; set; } = string.Empty;

        public long RD5_level { get; set; }

        public long RD6_idpalyer { get; set; }

        public long RD6_keyvalue { get; set; }

        public long RD6_combat { get; set; }

        public string RD6_name { get; set; } = string.Empty;

        public string RD6_strPFKey { get; set; } = string.Empty;

        public int RD6_win { get; set; }

        public string RD6_time { get; set; } = string.Empty;

        public long RD6_level { get; set; }

        public long RD7_idpalyer { get; set; }

        public long RD7_keyvalue { get; set; }

        public long RD7_combat { get; set; }

        public string RD7_name { get; set; } = string.Empty;

        public string RD7_strPFKey { get; set; } = string.Empty;

        public int RD7_win { get; set; }

        public string RD7_time { get; set; } = string.Empty;

        public long RD7_level { get; set; }

        public long RD8_idpalyer { get; set; }

        public long RD8_keyvalue { get; set; }

        public long RD8_combat { get; set; }

        public string RD8_name { get; set; } = string.Empty;

        public string RD8_strPFKey { get; set; } = string.Empty;

        public int RD8_win { get; set; }

        public string RD8_time { get; set; } = string.Empty;

        public long RD8_level { get; set; }

        public long RD9_idpalyer { get; set; }

        public long RD9_keyvalue { get; set; }

        public long RD9_combat { get; set; }

        public string RD9_name { get; set; } = string.Empty;

        public string RD9_strPFKey { get; set; } = string.Empty;

        public int RD9_win { get; set; }

        public string RD9_time { get; set; } = string.Empty;

        public long RD9_level { get; set; }
    }

    public sealed class TargetList
    {
        public int targetlistamount { get; set; }
    }
}

[JsonSerializable(typeof(HeroRecordBaseline))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
internal sealed partial class HeroRecordBaselineContext : JsonSerializerContext
{
}
