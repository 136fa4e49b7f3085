using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>An actor with attributes set by the test that records what it shows, its deaths and kills.</summary>
internal sealed class TestRole : IRole
{
    public TestRole(float hp = 1000f, float mp = 0f)
    {
        Set(eRoleAttr.eRAHpVal, hp);
        Set(eRoleAttr.eRAMpVal, mp);
        _nHp = (int)hp;
        _nMp = (int)mp;
    }

    public List<(int Val, uint Flag, bool Dunt, bool Miss)> Shown { get; } = new();

    public List<IRole> Kills { get; } = new();

    public List<string> Anims { get; } = new();

    public int Deaths { get; private set; }

    public uint Level { get; set; } = 1;

    public SceneNode? Node { get; set; }

    /// <summary>The team this actor belongs to; alone when empty.</summary>
    public List<IRole> Team { get; } = new();

    public TestRole Set(eRoleAttr attr, float val, float percent = 0f)
    {
        _roleAttr._arrAttrVal[(int)attr] = val;
        _roleAttr._arrAttrPercent[(int)attr] = percent;
        return this;
    }

    /// <summary>Attack bounds and a hit bonus that makes every hit land.</summary>
    public TestRole Attacker(float min, float max)
    {
        Set(eRoleAttr.eRAAttackMinVal, min);
        Set(eRoleAttr.eRAAttackMaxVal, max);
        return Set(eRoleAttr.eRAHitRatePercent, 0.1f);
    }

    public override SceneNode? GetTransform() => Node;

    public override SceneNode? GetTransfromNode(string name) => Node?.FindDeep(name);

    public override uint GetLevel() => Level;

    public override void ShowDamageEffect(int val, uint flag, bool bDunt, bool bMiss) => Shown.Add((val, flag, bDunt, bMiss));

    public override void OnDead()
    {
        Deaths++;
        base.OnDead();
    }

    public override void OnKillTarget(IRole target) => Kills.Add(target);

    public override void PlayAnim(string anim) => Anims.Add(anim);

    public override uint GetTeamMemberAmount() => Team.Count == 0 ? 1u : (uint)Team.Count;

    public override IRole? GetTeamMemberByIdx(uint idx) => Team.Count == 0 ? this : Team[(int)idx];
}

/// <summary>The shipped game loaded headless, with rows of the test's own added to the tables.</summary>
internal sealed class CombatScope : IDisposable
{
    public CombatScope(int seed = 1234)
    {
        Game = new GameScope(shippedContent: true);
        Game.LoadConfiguration();
        Game.App.GetRandom().Reseed(seed);
    }

    public GameScope Game { get; }

    public PlatformRuntime Runtime => Game.Runtime;

    public DataManager Data => DataManager.Instance!;

    public GameApplication App() => Game.App;

    public StatusData AddStatus(uint id, eStatusType type, uint seconds = 0, uint period = 0, float amount = 0f,
        eStatusRemoveCondition remove = 0, bool overlay = false, bool replaceable = false, uint group = 0, uint level = 0,
        string fx = "", float[]? color = null)
    {
        var row = new StatusData
        {
            _id = id, _uType = (uint)type, _uContinueSecond = seconds, _nEffectLoopSecond = period, _fEffectData = amount,
            _uRemoveConditionFlag = (uint)remove, _bOverlay = overlay, _bReplaceable = replaceable, _uGroundID = group,
            _uGroundLevel = level, _prefabFX = fx,
        };
        if (color != null)
        {
            Array.Copy(color, row._bodyColor, 4);
        }

        Data._arrStatusData.Insert(0, row);
        return row;
    }

    public SkillData AddSkill(uint id, Action<SkillData>? set = null)
    {
        var row = new SkillData { _id = id };
        set?.Invoke(row);
        Data._arrSkillData.Insert(0, row);
        return row;
    }

    /// <summary>An item row of the test's own; equipment unless a type is given.</summary>
    public ItemData AddItem(uint id, Action<ItemData>? set = null)
    {
        var row = new ItemData { _id = id, _type = (uint)eItemType.eItemTypeEquip, _uOverlayCnt = 1 };
        set?.Invoke(row);
        Data._arrItemData.Insert(0, row);
        return row;
    }

    /// <summary>A random attribute level of the test's own with the given (index, min, max) flat and percent ranges.</summary>
    public RandomAttrData AddRandomLevel(uint level, (int Index, float Min, float Max)[] flat, (int Index, float Min, float Max)[]? percent = null)
    {
        var row = new RandomAttrData { _uLev = level };
        foreach (var (index, min, max) in flat)
        {
            row._attrMin._arrAttrVal[index] = min;
            row._attrMax._arrAttrVal[index] = max;
        }

        foreach (var (index, min, max) in percent ?? Array.Empty<(int, float, float)>())
        {
            row._attrMin._arrAttrPercent[index] = min;
            row._attrMax._arrAttrPercent[index] = max;
        }

        Data._arrRandomAttrData.Insert(0, row);
        return row;
    }

    /// <summary>Every log line from now on.</summary>
    public List<string> Messages()
    {
        var lines = new List<string>();
        Runtime.Log.Subscribe(e => lines.Add(e.Text));
        return lines;
    }

    /// <summary>Draws the shared source will give next, from a copy seeded the same.</summary>
    public static int[] Draws(int seed, int count, int min, int max)
    {
        var copy = new RandomSource(seed);
        return Enumerable.Range(0, count).Select(_ => copy.Range(min, max)).ToArray();
    }

    public void Dispose() => Game.Dispose();
}
