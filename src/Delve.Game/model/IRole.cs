using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The base of every fighting actor: hit points, mana, the attribute total and the status list,
/// the attack target and swing timers, and the resolution of a physical hit taken from another actor.
/// </summary>
public abstract class IRole
{
    /// <summary>The floating-text flag of a physical hit.</summary>
    public const uint FlagPhysic = 0;

    /// <summary>The floating-text flag of life stolen by a skill.</summary>
    public const uint FlagLifeSteal = 1;

    /// <summary>The floating-text flag of a skill hit.</summary>
    public const uint FlagSkill = 29;

    /// <summary>The floating-text flag of the amount shields absorbed.</summary>
    public const uint FlagAbsorbed = 30;

    /// <summary>The link node of a model at which hits show.</summary>
    public const string BeAttackPoint = "BEATTACKPOINT";

    /// <summary>The element damages in the order hits and skills take them: fire, ice, thunder, toxic.</summary>
    internal static readonly eRoleAttr[] ElementDamages =
    {
        eRoleAttr.eRAFireDamage, eRoleAttr.eRAIceDamage, eRoleAttr.eRAThunderDamage, eRoleAttr.eRAToxicDamage,
    };

    protected internal RoleStatus _roleStatus;
    protected internal RoleAttr _roleAttr = new();
    protected internal bool _bAttrNeedCalculate;
    protected internal bool _bCannotFightingStatus;
    protected internal int _nHp;
    protected internal int _nMp;
    protected internal IRole? _target;
    protected internal bool _bFightingStatus;
    protected internal float _fNextPhysicAttackLeaveTimeSecond;
    protected internal float _fFightingDelayTime;
    protected internal float _fDamageRate = 1f;
    protected internal bool _bPhysicAttackDunt;

    protected IRole()
    {
        _roleStatus = new RoleStatus(this);
    }

    // ----- virtual operations -----

    public virtual SceneNode? GetTransform() => null;

    public virtual void Update(float dt)
    {
    }

    public virtual void Destory()
    {
    }

    public virtual string GetName() => "UNKNOW";

    public virtual uint GetLevel() => 1;

    public virtual uint GetFace() => 0;

    public virtual string GetFaceUrl() => string.Empty;

    public virtual void SetDamageRate(float fRate) => _fDamageRate = fRate;

    public virtual float GetDamageRate() => _fDamageRate;

    public virtual void AddSoul(int val)
    {
    }

    public virtual void AddMoney(int money)
    {
    }

    public virtual void AddExp(int exp)
    {
    }

    public virtual void AddDoubleExpTime(uint time)
    {
    }

    public virtual void RandomTransport()
    {
    }

    public virtual void TransportNearEnter()
    {
    }

    public virtual void FollowStone()
    {
    }

    public virtual void OnGetPet(uint idPet)
    {
    }

    public virtual bool CannotFightingStatus() => _bCannotFightingStatus;

    public virtual bool IsClaw() => false;

    public virtual void CreateModel(SceneNode? parent)
    {
    }

    public virtual uint GetTeamMemberAmount() => 1;

    public virtual IRole? GetTeamMemberByIdx(uint idx) => this;

    /// <summary>Clears the target and drops the statuses that end with death.</summary>
    public virtual void OnDead()
    {
        SetAttackTarget(null);
        _roleStatus.RemoveStatusByCondition(eStatusRemoveCondition.eSRCDead);
    }

    public virtual void OnAttack() => Log("OnAttack");

    public virtual void OnSkillAttack() => Log("OnSkillAttack");

    public virtual void ActiveWeaponTrail()
    {
    }

    public virtual void DeactiveWeaponTrail()
    {
    }

    /// <summary>The animation of the pet that follows this actor; nothing without one.</summary>
    public virtual void PlayFollowPetAnim(string anim)
    {
    }

    public virtual void OnEnterFighting() => _fFightingDelayTime = 0.5f;

    public virtual void OnLeaveFighting()
    {
    }

    public virtual SceneNode? GetTransfromNode(string name) => null;

    /// <summary>Shows an effect template at a link node of the model.</summary>
    public virtual void PlayFX(NodeTemplate? fx, string linkpoint)
    {
    }

    public virtual void SetBodyColor(Vector4 color)
    {
    }

    public virtual void PlayAnim(string anim)
    {
    }

    public virtual float GetColliderBoxY() => 1f;

    public virtual Vector3 GetPosition() => GetTransform()?.Position ?? Vector3.Zero;

    public void SetPosition(Vector3 pos)
    {
        if (GetTransform() is { } node)
        {
            node.Position = pos;
        }
    }

    public void SetRotation(Vector3 eulerAngles)
    {
        if (GetTransform() is { } node)
        {
            node.EulerAngles = eulerAngles;
        }
    }

    public Vector3 GetEulerAngles() => GetTransform()?.EulerAngles ?? Vector3.Zero;

    /// <summary>
    /// Sets the target; a present target restarts the swing timer, and clearing it while fighting
    /// drops the statuses that end with the fight.
    /// </summary>
    public virtual void SetAttackTarget(IRole? target)
    {
        bool wasFighting = _bFightingStatus;
        _target = target;
        _bFightingStatus = target != null;
        if (target != null)
        {
            _fNextPhysicAttackLeaveTimeSecond = 0f;
        }
        else if (wasFighting)
        {
            _roleStatus.RemoveStatusByCondition(eStatusRemoveCondition.eSRCLeaveFight);
        }
    }

    public IRole? GetAttackTarget() => _target;

    public virtual void OnKillTarget(IRole target)
    {
    }

    /// <summary>Takes a physical hit from an attacker; returns the HP change.</summary>
    public virtual int OnDamage(IRole from, ref bool bD, ref bool bM)
    {
        int phys = CalculatePhysicDamage(from, ref bD, ref bM);
        int left = _roleStatus.OnDecHp(phys);
        if (left != 0)
        {
            ShowDamageEffect(left, FlagPhysic, bD, bM);
        }
        else if (bM)
        {
            ShowDamageEffect(0, FlagPhysic, false, true);
        }

        int total = left;
        int raw = phys;
        if (!bM)
        {
            foreach (var type in ElementDamages)
            {
                int e = CalculateElementDamage(from, type);
                int passed = _roleStatus.OnDecHp(e);
                total += passed;
                raw += e;
                if (passed != 0 && total != 0)
                {
                    ShowDamageEffect(passed, (uint)type, false, false);
                }
            }
        }

        if (from.GetPhysicAttackFX() is { } fx)
        {
            PlayFX(fx, BeAttackPoint);
        }

        if (total != raw)
        {
            ShowDamageEffect(total - raw, FlagAbsorbed, false, false);
        }

        return AddHp(total);
    }

    public virtual NodeTemplate? GetPhysicAttackFX() => null;

    public virtual void ShowDamageEffect(int val, uint flag, bool bDunt, bool bMiss)
    {
    }

    /// <summary>
    /// Changes the hit points, capped at the maximum; returns the real change. The step from above 0
    /// to 0 calls <see cref="OnDead"/> once; a gain on a dead actor brings it back.
    /// </summary>
    public virtual int AddHp(int hp)
    {
        int old = _nHp;
        long sum = (long)old + hp;
        int max = GetMaxHp();
        _nHp = sum > max ? max : sum < int.MinValue ? int.MinValue : (int)sum;
        if (_nHp > 0)
        {
            return _nHp - old;
        }

        _nHp = 0;
        if (old >= 1)
        {
            OnDead();
            return _nHp - old;
        }

        return -old;
    }

    // ----- non-virtual operations -----

    public RoleAttr GetAttr() => _roleAttr;

    public RoleStatus GetRoleStatus() => _roleStatus;

    public int GetHp() => _nHp;

    public int GetMp() => _nMp;

    public bool IsPhysicDunt() => _bPhysicAttackDunt;

    public bool IsFighting() => _bFightingStatus;

    public int GetMaxHp() => (int)_roleAttr.GetVal(eRoleAttr.eRAHpVal);

    public int GetMaxMp() => (int)_roleAttr.GetVal(eRoleAttr.eRAMpVal);

    public void AddMp(int mp)
    {
        long sum = (long)_nMp + mp;
        _nMp = (int)Math.Clamp(sum, 0, Math.Max(0, GetMaxMp()));
    }

    public void SetAttrNeedCalculate() => _bAttrNeedCalculate = true;

    /// <summary>The swing interval in milliseconds: the base interval shortened by the speed percent.</summary>
    public float GetAttackSpeedMS()
    {
        float val = _roleAttr._arrAttrVal[(int)eRoleAttr.eRAAttackSpeedMS];
        return val != 0f ? val / (1f + _roleAttr._arrAttrPercent[(int)eRoleAttr.eRAAttackSpeedMS]) : AttackSpeedBaseMS();
    }

    /// <summary>The base swing interval in milliseconds, without the speed percent; never 0.</summary>
    public float GetCurrentBaseAttackSpeedMS()
    {
        float val = _roleAttr._arrAttrVal[(int)eRoleAttr.eRAAttackSpeedMS];
        float result = val != 0f ? val : AttackSpeedBaseMS();
        return result == 0f ? 1f : result;
    }

    /// <summary>Rolls the critical flag of the coming swing; nothing is drawn without a target.</summary>
    public bool PreCalculatePhysicDamageDunt()
    {
        _bPhysicAttackDunt = false;
        if (_target != null)
        {
            int r = Next(0, 100);
            _bPhysicAttackDunt = r < Math.Min(_roleAttr.GetVal(eRoleAttr.eRADuntRate), 0.6f) * 100f;
        }

        return _bPhysicAttackDunt;
    }

    /// <summary>The physical part of a hit from the attacker on this actor: 0 on a miss, else at most −1.</summary>
    public int CalculatePhysicDamage(IRole from, ref bool bD, ref bool bM)
    {
        float p = CommonDefine._fDefaultHitRatePercent + from.GetAttr().GetVal(eRoleAttr.eRAHitRatePercent)
                  - _roleAttr.GetVal(eRoleAttr.eRADodgeRating);
        p = Math.Clamp(p, 0.5f, 1f);
        int r = Next(0, 100);
        if (r >= p * 100f)
        {
            bD = false;
            bM = true;
            return 0;
        }

        bD = from._bPhysicAttackDunt;
        bM = false;
        float baseRoll = RollAttack(from);
        float armour = 1000f / (Math.Max(0f, _roleAttr.GetVal(eRoleAttr.eRADefenseVal) - from.GetAttr().GetVal(eRoleAttr.eRAPiercingForce)) + 1000f);
        armour = Math.Max(armour, 0.05f);
        float d = armour * (baseRoll * SpeedFactor(from));
        if (bD)
        {
            d *= from.GetAttr().GetVal(eRoleAttr.eRAHuntAddonPercent) + 1.5f;
        }

        d *= from.GetDamageRate();
        d = Math.Max(d, 1f);
        return -(int)d;
    }

    /// <summary>The element part of a physical hit (14, 16, 18 or 20): 0 or negative, no minimum.</summary>
    public int CalculateElementDamage(IRole from, eRoleAttr type)
    {
        float resistance = _roleAttr.GetVal(type - 1) / 10f * 0.01f;
        resistance = Math.Min(resistance, 1f);
        float d = (1f - resistance) * (SpeedFactor(from) * from.GetAttr().GetVal(type)) * from.GetDamageRate();
        return -(int)d;
    }

    /// <summary>
    /// Loads the effect at the path and shows it as a child named fixname of the node or link node.
    /// False when the template is missing (the load logs it).
    /// </summary>
    public bool PlayFX(string fx, string fixname, string linkpoint)
    {
        var template = GameApplication.Load<NodeTemplate>(fx);
        var parent = string.IsNullOrEmpty(linkpoint) ? GetTransform() : GetTransfromNode(linkpoint);
        var runtime = parent?.Scene?.Runtime;
        if (template == null || parent == null || runtime == null)
        {
            return template != null;
        }

        var copy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Name = fixname;
        copy.SetParent(parent, keepWorld: true);
        copy.LocalPosition = Vector3.Zero;
        return true;
    }

    /// <summary>Destroys every direct child of that name on the node or link node.</summary>
    public void RemoveFX(string fxname, string linkpoint)
    {
        var parent = string.IsNullOrEmpty(linkpoint) ? GetTransform() : GetTransfromNode(linkpoint);
        var runtime = parent?.Scene?.Runtime;
        if (parent == null)
        {
            return;
        }

        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            if (child.Name == fxname)
            {
                if (runtime != null)
                {
                    runtime.Destroy(child);
                }
                else
                {
                    child.SetParent(null);
                }
            }
        }
    }

    /// <summary>A floating text over a node, placed on the dungeon screen; null when it shows nothing.</summary>
    public SceneNode? AddHeadPopText(SceneNode? parent, string txt, Vector4 color, Vector3 offset, uint idStyple, string icon)
    {
        var world = (parent?.Position ?? Vector3.Zero) + offset;
        var screen = uiGame.WorldToScreen(world);
        return uiManager.Instance?.GetGameWnd()?.AddScreenTxt(txt, color, screen, idStyple, icon);
    }

    /// <summary>Gives the node and its descendants the layer, except nodes named "weaponfx" (their children still get it).</summary>
    public static void SetLayerRecursively(SceneNode? parent, string layer)
    {
        if (parent == null)
        {
            return;
        }

        if (parent.Name != "weaponfx")
        {
            parent.Layer = layer;
        }

        foreach (var child in parent.Children)
        {
            SetLayerRecursively(child, layer);
        }
    }

    public void SetScale(float fScale) => GetTransform()?.SetUniformScale(fScale);

    // ----- shared helpers -----

    /// <summary>
    /// Resets the last trigger, sets the new one and fits the speed: an animation of f frames longer
    /// than the swing interval plays faster, so a swing fits one interval. The new last name.
    /// </summary>
    protected string SwitchTrigger(AnimationController anim, string last, string name, uint frames)
    {
        if (last.Length > 0)
        {
            anim.ResetTrigger(last);
        }

        anim.SetTrigger(name);
        float interval = GetAttackSpeedMS() / 1000f;
        float length = frames / AnimationController.FramesPerSecond;
        anim.Speed = frames > 0 && length > interval ? length / interval : 1f;
        return name;
    }

    /// <summary>A draw from the shared random source: min up to but not including max.</summary>
    protected internal static int Next(int min, int max) => GameApplication.Instance?.GetRandom().Range(min, max) ?? min;

    protected static void Log(string line) => DataManager.Platform?.Log.Message(line);

    protected static float AttackSpeedBaseMS() => DataManager.Instance?.GetGameConfig()._fAttackSpeedBaseMS ?? 1000f;

    /// <summary>The attacker's base interval over the configured base: slower swings hit harder.</summary>
    private static float SpeedFactor(IRole from) => from.GetCurrentBaseAttackSpeedMS() / AttackSpeedBaseMS();

    private static float RollAttack(IRole from)
    {
        int a = (int)from.GetAttr().GetVal(eRoleAttr.eRAAttackMinVal);
        int b = (int)from.GetAttr().GetVal(eRoleAttr.eRAAttackMaxVal);
        return Next(Math.Min(a, b), Math.Max(a, b));
    }
}
