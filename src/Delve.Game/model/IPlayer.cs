/*
 * Holds a character's state and runs its attributes, pets, wings, fighting and animation choice.
 * The constructor resets the state, Create fills it from a record and computes the attributes, and
 * Update then drives it frame by frame. CalaculatePlayerAttr rebuilds the totals from nothing, so
 * whatever changes a source must either call it or raise _bAttrNeedCalculate. In a fight Update
 * counts down to a swing and starts its animation, while the damage is dealt separately in
 * OnAttack. _lastAnimName links these parts: it decides whether a swing may start, whether a hit
 * reaction may play and what follows a finished animation.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// A player character: the hero or another player rebuilt from a stored record. Level, stat
/// points, ten equipment slots, skills, constellations, pets and wings make its attributes and
/// fight value; it swings on its timer and chooses its animations.
/// </summary>
public abstract partial class IPlayer : IRole
{
    public const string DefaultName = "NONAME";

    /// <summary>The weight of stat points when an item is rated.</summary>
    public const float EquipmentStatWeight = 40f;

    /// <summary>The status whose holder swings only criticals.</summary>
    public const uint AlwaysDuntStatus = 10241;

    /// <summary>
    /// The limit for the random face that Initialize draws.
    /// </summary>
    public const int FaceCount = 12;

    /// <summary>Weight of each attribute in the fight value; stats (21 to 24) count only when rating an item.</summary>
    private static readonly float[] FightValueWeights =
    {
        5f, 5f, 0f, 10f, 5f, 1f, 1f, 5f, 5f, 5000f, 5f, 1000f, 5000f, 10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f,
        0f, 0f, 0f, 0f, 0f, 0f, 0f, 5000f,
    };

    internal uint _idPlayer;
    internal string _sName = DefaultName;
    internal uint _uLevel = 1;
    internal uint _uStrVal;
    internal uint _uIntVal;
    internal uint _uAgiVal;
    internal uint _uVitVal;
    internal uint _uFace;
    /// <summary>
    /// This and the two members below are created by Initialize, which the constructor calls, so
    /// they are not null afterwards.
    /// </summary>
    internal PlayerSkill _playerSkill = null!;
    internal ItemPackage _equipPackage = null!;
    internal Ruled _ruled = null!;
    /// <summary>
    /// Survives Initialize, so a reset character keeps its pets.
    /// </summary>
    internal readonly List<Pet> _listPet = new();
    internal uint _uWingLevel;
    internal uint _uWingStars;
    internal uint _idWingView;
    internal uint _uWingUpgradeStepLoseTimes;
    /// <summary>
    /// The trigger last started, not the name last asked for: a request for "IDLE" may be stored as
    /// "IDLEFIRE".
    /// </summary>
    internal string _lastAnimName = "IDLEWEAPON";
    /// <summary>
    /// What the last fight's end gave back; 0 after a death or a run-away.
    /// </summary>
    internal int _nLastRecoveryHP;
    internal int _nLastRecoveryMP;
    /// <summary>
    /// Derived from the statuses on each recalculation, so setting it by hand does not last.
    /// </summary>
    internal bool _bInvisibleStatus;
    /// <summary>
    /// Raised when the character runs away; it withholds the recovery after the fight and is
    /// cleared when the next one begins.
    /// </summary>
    internal bool _bRunwayFlag;
    /// <summary>
    /// True once the current swing's hit has been dealt; PlayAnim lets a hit reaction interrupt a
    /// swing only then.
    /// </summary>
    internal bool _bOnAttackEffect;

    protected IPlayer()
    {
        InitializeAvatar();
        // A virtual call from a constructor: an override runs before the body of the subclass's
        // own constructor, so it must not rely on what that body sets.
        Initialize();
    }

    /// <summary>Resets the character; the pet list is kept.</summary>
    public virtual void Initialize()
    {
        _idPlayer = 0;
        _uLevel = 1;
        // Stays 0 until something raises it, because CalaculatePlayerAttr only caps HP and MP and
        // does not fill them.
        _nHp = 0;
        _nMp = 0;
        _uStrVal = 0;
        _uIntVal = 0;
        _uAgiVal = 0;
        _uVitVal = 0;
        _sName = DefaultName;
        _uFace = (uint)ClockRandom().Range(0, FaceCount);
        // ShowTorch does nothing from here on until CreateModel finds the torch again.
        _torch = null;
        _nLastRecoveryHP = 0;
        _nLastRecoveryMP = 0;
        _bRunwayFlag = false;
        _uWingLevel = 0;
        _uWingStars = 0;
        _idWingView = 0;
        _uWingUpgradeStepLoseTimes = 0;
        _equipPackage = new ItemPackage(EquipSlots);
        for (uint i = 0; i < EquipSlots; i++)
        {
            // Each slot of the new package is opened at once, as equipment slots are not unlocked
            // one by one.
            _equipPackage.SetOpen(i, true);
        }

        _playerSkill = new PlayerSkill(this);
        _ruled = new Ruled();
        _lastAnimName = "IDLEWEAPON";
        _bInvisibleStatus = false;
        _bOnAttackEffect = false;
    }

    /// <summary>Reads the profile when there is one, then computes the attributes. False when the record did not read whole.</summary>
    public virtual bool Create(string data)
    {
        // No data counts as a successful read and leaves the defaults. The attributes are computed
        // even after a failed read, from whatever was read before it broke off.
        bool read = string.IsNullOrEmpty(data) || UnpackFromJsonData(data, false);
        CalaculatePlayerAttr();
        return read;
    }

    // ----- accessors -----

    public uint GetID() => _idPlayer;

    public override string GetName() => _sName;

    public void SetName(string name) => _sName = name;

    public override uint GetLevel() => _uLevel;

    public override uint GetFace() => _uFace;

    public override string GetFaceUrl() => "icons/face_" + _uFace.ToString(CultureInfo.InvariantCulture);

    public uint GetAttrAssignPoint() => _uStrVal + _uIntVal + _uAgiVal + _uVitVal;

    public ItemPackage GetEquipPackage() => _equipPackage;

    public PlayerSkill GetPlayerSkill() => _playerSkill;

    public Ruled GetRuled() => _ruled;

    public virtual string GetPFKey() => string.Empty;

    /// <summary>
    /// Does nothing here, just as GetPFKey answers an empty string; a subclass that has a key
    /// overrides both.
    /// </summary>
    public virtual void SetPFKey(string key)
    {
    }

    public virtual bool IsMoving() => false;

    public bool IsInvisible() => _bInvisibleStatus;

    public int GetLastRecoveryHP() => _nLastRecoveryHP;

    public int GetLastRecoveryMP() => _nLastRecoveryMP;

    public void SetRuanwayFlag() => _bRunwayFlag = true;

    public string GetLastAnimName() => _lastAnimName;

    // ----- attributes and fight value -----

    /// <summary>Recomputes the attribute total from level, equipment, statuses, constellations, pets, wings and stats.</summary>
    public virtual void CalaculatePlayerAttr()
    {
        // Remembered before the flag is reset, so that the code below can tell a hold that begins
        // or ends from one that goes on.
        bool wasHeld = _bCannotFightingStatus;
        var attr = _roleAttr;
        // Starting from zero keeps repeated calls from adding the same bonuses twice.
        attr.Clear();
        _bCannotFightingStatus = false;
        _bInvisibleStatus = false;

        float level = _uLevel;
        // Base values grow with level: at level 10 they are 700 HP, 90 MP, 30 magic and an attack
        // of 40 to 70.
        attr._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 300f + (40f * level);
        attr._arrAttrVal[(int)eRoleAttr.eRAMpVal] = 40f + (5f * level);
        attr._arrAttrVal[(int)eRoleAttr.eRAMagicVal] = 10f + (2f * level);
        attr._arrAttrVal[(int)eRoleAttr.eRAAttackMinVal] = 20f + (2f * level);
        attr._arrAttrVal[(int)eRoleAttr.eRAAttackMaxVal] = 30f + (4f * level);

        for (uint i = 0; i < EquipSlots; i++)
        {
            var item = _equipPackage.GetItemBySlot(i);
            if (item != null && !item.IsEmpty())
            {
                attr.Equip(item._itemAttr);
            }
        }

        var statuses = _roleStatus._arrStatusList;
        for (int i = 0; i < statuses.Count; i++)
        {
            var data = statuses[i]._data;
            // A status without a data row has no attributes or type to apply, so it is passed
            // over.
            if (data == null)
            {
                continue;
            }

            if (data._uType == (uint)eStatusType.eStatusTypeCannotFighting)
            {
                if (!wasHeld)
                {
                    // Only when the hold is new; otherwise each recalculation during it would ask
                    // for the idle animation again.
                    PlayAnim("IDLE");
                }

                _bCannotFightingStatus = true;
            }
            else if (data._uType == (uint)eStatusType.eStatusTypeInvisible)
            {
                _bInvisibleStatus = true;
            }

            attr.Equip(data._attr);
        }

        _ruled.AddRoleAttr(attr, true, 0);
        foreach (var pet in _listPet)
        {
            pet.AddRoleAttr(attr, false);
        }

        // All sources are added before the stat conversion below, so strength or vitality gained
        // from items, pets or wings counts as well.
        AddWingAttr(attr, next: false);

        var val = attr._arrAttrVal;
        // Assigned points and bonuses are added and then cut to a whole number: 12 points and a
        // bonus of 3.7 make 15.
        int s = (int)(_uStrVal + val[(int)eRoleAttr.eRAStrAttrVal]);
        int n = (int)(_uIntVal + val[(int)eRoleAttr.eRAIntAttrVal]);
        int a = (int)(_uAgiVal + val[(int)eRoleAttr.eRAAgiAttrVal]);
        int v = (int)(_uVitVal + val[(int)eRoleAttr.eRAVitAttrVal]);
        // Ten strength add 10 to the lowest attack and 20 to the highest; ten vitality add 100 HP
        // and 10 defence, ten intellect 10 magic and 50 MP.
        val[(int)eRoleAttr.eRAAttackMinVal] += s;
        val[(int)eRoleAttr.eRAAttackMaxVal] += 2 * s;
        val[(int)eRoleAttr.eRAMagicVal] += n;
        val[(int)eRoleAttr.eRAMpVal] += 5 * n;
        // A hundred agility add 0.15 to each of the two rates.
        val[(int)eRoleAttr.eRADuntRate] += a * 0.0015f;
        val[(int)eRoleAttr.eRADodgeRating] += a * 0.0015f;
        val[(int)eRoleAttr.eRAHpVal] += 10 * v;
        val[(int)eRoleAttr.eRADefenseVal] += v;

        if (wasHeld && !_bCannotFightingStatus)
        {
            // The timer kept falling during the hold; setting it to 0 drops that surplus and lets
            // the character swing at once.
            _fNextPhysicAttackLeaveTimeSecond = 0f;
        }

        // Runs last because the maximum may have shrunk, for example after taking off an item.
        // Current HP is only lowered here, not raised.
        _nHp = Math.Min(_nHp, GetMaxHp());
        _nMp = Math.Min(_nMp, GetMaxMp());
    }

    /// <summary>The fight value of an attribute record; bEquipment rates an item, whose stats count.</summary>
    public static uint CalaculateFightValue(RoleAttr attr, bool bEquipment)
    {
        float sum = 0f;
        for (int i = 0; i < RoleAttr.Count; i++)
        {
            // Left out of the sum altogether, so its entry in the weight table has no effect.
            if (i == (int)eRoleAttr.eRAAttackVal)
            {
                continue;
            }

            // The weight table is indexed by attribute, so it needs an entry for each index below
            // RoleAttr.Count. Five strength are worth 200 on an item and nothing on a character,
            // where they already count through attack.
            float weight = i >= (int)eRoleAttr.eRAStrAttrVal && i <= (int)eRoleAttr.eRAVitAttrVal
                ? (bEquipment ? EquipmentStatWeight : 0f)
                : FightValueWeights[i];
            sum += attr.GetVal((eRoleAttr)i) * weight;
        }

        // The percentage part of attack speed is the only percentage that counts: 0.1 adds 500.
        sum += attr._arrAttrPercent[(int)eRoleAttr.eRAAttackSpeedMS] * 5000f;
        // Bounded before the cast, since converting a negative or too large float to uint gives no
        // dependable value. Fractions are cut off.
        return sum <= 0f ? 0u : sum >= uint.MaxValue ? uint.MaxValue : (uint)sum;
    }

    public virtual uint GetFightVaule() => CalaculateFightValue(_roleAttr, false);

    // ----- wings -----

    public uint GetWingLevel() => _uWingLevel;

    /// <summary>
    /// Only stores the number; the attribute total changes at the next CalaculatePlayerAttr. The
    /// same holds for the stars.
    /// </summary>
    public void SetWingLevel(uint lev) => _uWingLevel = lev;

    public uint GetWingStars() => _uWingStars;

    public void SetWingStars(uint stars) => _uWingStars = stars;

    public uint GetWingView() => _idWingView;

    /// <summary>What the wings give now: rows below the level five times, the current row once per star.</summary>
    public RoleAttr GetWingAttr()
    {
        var attr = new RoleAttr();
        AddWingAttr(attr, next: false);
        return attr;
    }

    /// <summary>What the wings would give one star later (the next level's first star after five).</summary>
    public RoleAttr GetWingAttrNext()
    {
        var attr = new RoleAttr();
        AddWingAttr(attr, next: true);
        return attr;
    }

    /// <summary>
    /// Adds wing rows 1 to top into the given record. Taking the star maximum as five, level 3 with
    /// 2 stars adds rows 1 and 2 five times each and row 3 twice; with next set, row 3 counts three
    /// times.
    /// </summary>
    private void AddWingAttr(RoleAttr into, bool next)
    {
        uint top;
        uint topTimes;
        if (next)
        {
            // With full stars the next step is the first star of the next level, and the present
            // level then counts as a finished row.
            bool full = _uWingStars == WingData._WING_STAR_MAX_LEVEL_;
            top = full ? _uWingLevel + 1 : _uWingLevel;
            topTimes = full ? 1 : _uWingStars + 1;
        }
        else
        {
            // Without a level or without stars the wings add nothing.
            if (_uWingLevel == 0 || _uWingStars == 0)
            {
                return;
            }

            top = _uWingLevel;
            topTimes = _uWingStars;
        }

        var data = DataManager.Instance;
        for (uint id = 1; id <= top && top != 0; id++)
        {
            // A level without a row is skipped and the remaining rows still count.
            if (data?.GetWingData(id) is not { } row)
            {
                continue;
            }

            float times = id < top ? WingData._WING_STAR_MAX_LEVEL_ : topTimes;
            for (int i = 0; i < RoleAttr.Count; i++)
            {
                into._arrAttrVal[i] += row._attr._arrAttrVal[i] * times;
                into._arrAttrPercent[i] += row._attr._arrAttrPercent[i] * times;
            }
        }
    }

    // ----- pets -----

    /// <summary>Gets a pet of a known id not yet owned; the only pet follows.</summary>
    public override void OnGetPet(uint idPet)
    {
        // An unknown id or a pet already owned is ignored without notice, so at most one pet per
        // id is added here.
        if (DataManager.Instance?.GetPetData(idPet) == null || _listPet.Any(p => p._idPetData == idPet))
        {
            return;
        }

        var pet = new Pet(this);
        pet.Initialize(idPet);
        _listPet.Add(pet);
        if (_listPet.Count == 1)
        {
            pet.SetFollow(true);
            // Called after the pet has been marked, so an override that asks for the following pet
            // finds the new one.
            OnChangeFollowPet();
        }
    }

    public void SetPetFollow(uint idPet)
    {
        // Sets the mark on each pet, so the former follower loses it. An id that is not owned
        // leaves no pet following, and OnChangeFollowPet is not called here.
        foreach (var pet in _listPet)
        {
            pet.SetFollow(pet._idPetData == idPet);
        }
    }

    public Pet? GetFollowPet() => _listPet.FirstOrDefault(p => p._bFollow);

    /// <summary>
    /// Kept apart from GetFollowPet so that a subclass can answer with a different pet for
    /// animation and cleanup.
    /// </summary>
    public virtual Pet? GetCurrentFollowPet() => GetFollowPet();

    public Pet? GetPetByIdx(int idx) => idx >= 0 && idx < _listPet.Count ? _listPet[idx] : null;

    public int GetPetAmount() => _listPet.Count;

    /// <summary>True when an owned pet is of the same family: ids that agree but for their last four digits.</summary>
    public bool HasPetType(uint idPet) => _listPet.Any(p => p._idPetData / 10000 == idPet / 10000);

    /// <summary>
    /// An empty hook for subclasses that must react when the first pet begins to follow.
    /// </summary>
    public virtual void OnChangeFollowPet()
    {
    }

    public override void PlayFollowPetAnim(string anim) => GetCurrentFollowPet()?.PlayAnim(anim);

    // ----- fighting -----

    public override void Update(float deltaTime)
    {
        // Statuses and skills go first, so a recalculation they ask for takes effect before this
        // frame's swing is decided.
        _roleStatus.Update(deltaTime);
        _playerSkill.Update(deltaTime);
        if (_bAttrNeedCalculate)
        {
            CalaculatePlayerAttr();
            _bAttrNeedCalculate = false;
        }

        if (_bFightingStatus)
        {
            // The delay at the start of a fight: with 0.5 left and a frame of 0.1 it drops to 0.4,
            // and the rest of the update, including the animation check, is skipped.
            if (_fFightingDelayTime > deltaTime)
            {
                _fFightingDelayTime -= deltaTime;
                return;
            }

            _fFightingDelayTime = 0f;
            float t = _fNextPhysicAttackLeaveTimeSecond;
            // While the character is held the timer runs on but no swing starts, even when it
            // falls below zero.
            if (t > deltaTime || _bCannotFightingStatus)
            {
                _fNextPhysicAttackLeaveTimeSecond = t - deltaTime;
            }
            else if (IsCanPhysicAttack() && _target != null && _target.GetHp() != 0)
            {
                // The remainder is carried over so that the pace does not drift with frame length:
                // 0.02 left, an interval of 1500 ms and a frame of 0.05 give 1.47.
                _fNextPhysicAttackLeaveTimeSecond = t + (GetAttackSpeedMS() / 1000f) - deltaTime;
                // The roll comes first in the condition, so it is made for each swing, even when
                // the status would decide the result anyway.
                bool dunt = PreCalculatePhysicDamageDunt() || _roleStatus.HasStatus(AlwaysDuntStatus);
                PlayAnim(dunt ? "DUNT" : "ATTACK");
            }
            else
            {
                // The swing is due but there is no living target or another animation forbids it;
                // it starts on the first frame that allows it.
                _fNextPhysicAttackLeaveTimeSecond = t - deltaTime;
            }
        }

        var state = _anim?.CurrentState;
        // The state must belong to the last trigger, because the controller may still show an
        // earlier, finished state just after a switch.
        if (state != null && _anim!.CurrentNormalizedTime >= 1f && !state.Loop && IsStateOf(state, _lastAnimName))
        {
            OnAnimationFinish();
        }
    }

    public virtual void OnAnimationFinish()
    {
        if (_lastAnimName == "BEAT")
        {
            if (!_bFightingStatus)
            {
                PlayAnim(IsMoving() ? "RUN" : "IDLE");
            }
            else
            {
                // A finished hit reaction makes the next swing due at once, so being hit does not
                // also cost the rest of the interval.
                _fNextPhysicAttackLeaveTimeSecond = 0f;
                PlayAnim("IDLE");
            }
        }
        else if (_lastAnimName.Contains("SKILL", StringComparison.Ordinal))
        {
            // Skills end the same way, with the following swing due immediately.
            _fNextPhysicAttackLeaveTimeSecond = 0f;
            PlayAnim("IDLE");
        }
    }

    /// <summary>
    /// Skills, stun and death hold back the ordinary swing; Update keeps its timer running
    /// meanwhile.
    /// </summary>
    public virtual bool IsCanPhysicAttack() =>
        !_lastAnimName.Contains("SKILL", StringComparison.Ordinal) && _lastAnimName != "STUN" && _lastAnimName != "DEATH";

    public override void OnEnterFighting()
    {
        _bRunwayFlag = false;
        base.OnEnterFighting();
        ShowWeaponBack(false);
        // The torch is lit only when the hand has no weapon to hold.
        ShowTorch(HandWeapon() == null);
    }

    /// <summary>Weapon to the back, torch on, recovery when alive and not run away, and the fight's effects removed.</summary>
    public override void OnLeaveFighting()
    {
        base.OnLeaveFighting();
        ShowWeaponBack(true);
        ShowTorch(true);
        // Zeroed first, so a character that died or ran away reports no recovery from an earlier
        // fight.
        _nLastRecoveryHP = 0;
        _nLastRecoveryMP = 0;
        if (_nHp > 0 && !_bRunwayFlag)
        {
            _nLastRecoveryHP = AddHp((int)_roleAttr.GetVal(eRoleAttr.eRAHpRecovery));
            int mpBefore = _nMp;
            AddMp((int)_roleAttr.GetVal(eRoleAttr.eRAMpRecovery));
            // Measured as the difference before and after, so it shows what was really gained and
            // not the recovery rate.
            _nLastRecoveryMP = _nMp - mpBefore;
        }

        if (GetTransform() is { } node)
        {
            var runtime = node.Scene?.Runtime;
            // Searched from the model's parent, so effects standing beside the model are found as
            // well as those inside it.
            foreach (var effect in node.FindAllContaining("pfx"))
            {
                if (runtime != null)
                {
                    runtime.Destroy(effect);
                }
                else
                {
                    effect.SetParent(null);
                }
            }
        }
    }

    /// <summary>The swing's hit: a kill is reported only when this hit took the target to 0.</summary>
    public override void OnAttack()
    {
        var target = _target;
        if (target != null)
        {
            // Taken before the damage: a target already at 0 HP would otherwise be reported as
            // killed again.
            bool alive = target.GetHp() > 0;
            bool bD = false;
            bool bM = false;
            target.OnDamage(this, ref bD, ref bM);
            if (alive && target.GetHp() == 0)
            {
                OnKillTarget(target);
            }

            // A shake that is still running is not started afresh.
            if (bD && GameApplication.Instance?.GetGameCamera() is { } camera && !camera.isShaking())
            {
                camera.ShakeScreen(2f);
            }
        }

        // Set even without a target, since the swing has passed its hit and may now be interrupted
        // by a hit reaction.
        _bOnAttackEffect = true;
    }

    public override void OnSkillAttack()
    {
        if (_target != null)
        {
            _playerSkill.OnSkillAttack(_target);
        }
    }

    public override int OnDamage(IRole from, ref bool bD, ref bool bM)
    {
        // The base applies the damage and sets both flags, so it must run before the reaction is
        // chosen from them.
        int change = base.OnDamage(from, ref bD, ref bM);
        if (change != 0)
        {
            _animCallback?.PlayOnDamageFX();
        }

        // At 0 HP no hit reaction is asked for, which leaves the death animation alone.
        if (_nHp > 0)
        {
            PlayAnim(bD ? "BEAT2" : "BEAT");
        }

        return change;
    }

    public override void OnDead()
    {
        base.OnDead();
        PlayAnim("DEATH");
        AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "playerdead");
    }

    /// <summary>Chooses and starts an animation: hit reactions after a landed swing, idle and swing variants, sounds and the speed fit.</summary>
    public override void PlayAnim(string animName)
    {
        // Without a model nothing happens at all: no sound is played and _lastAnimName keeps its
        // value.
        if (_objModel == null)
        {
            return;
        }

        // A hit reaction is dropped unless the last animation is a swing whose hit has been dealt.
        // Otherwise being hit could cut off a swing before it does its damage, or interrupt a
        // skill.
        if (animName.Contains("BEAT", StringComparison.Ordinal)
            && !(_lastAnimName.Contains("ATTACK", StringComparison.Ordinal) && _bOnAttackEffect))
        {
            return;
        }

        var random = ClockRandom();
        var audio = AudioManager.Instance;
        // From here on animName is the request and name is the variant that will be started.
        string name = animName;
        uint frames = 0;
        switch (animName)
        {
            case "IDLE":
                // The fighting stance is the default; the campfire idles need no fight, no block
                // being fought and no duel on screen.
                name = "IDLEATTACK";
                if (!_bFightingStatus && GameApplication.Instance?.GetCurrentFightingBlock() == null && !IsDuelShown())
                {
                    // Draws 0 to 29 give the rarer second variant.
                    name = random.Range(0, 100) < 30 ? "IDLEFIRE2" : "IDLEFIRE";
                }

                break;
            case "ATTACK":
                // Draws 0 and 1 give the first swing, 2 and 3 the second, and any other the third,
                // which shares the first one's sound.
                int d = random.Range(0, 5);
                (name, string sound) = d switch
                {
                    0 or 1 => ("ATTACK1", "attack-sword1"),
                    2 or 3 => ("ATTACK2", "attack-sword2"),
                    _ => ("ATTACK3", "attack-sword1"),
                };
                audio.Play(_eAudioLayer.AudioEffect, sound);
                var counts = _animCallback?._arrAttackFrameCnt;
                // The frame count is looked up by the draw, not by the swing's number, so the
                // array has an entry per draw. A missing entry gives 0.
                frames = counts != null && d < counts.Length ? counts[d] : 0;
                // The new swing has not hit yet, so hit reactions are held back until OnAttack.
                _bOnAttackEffect = false;
                break;
            case "DUNT":
                frames = _animCallback?._uDuntFrameCnt ?? 0;
                audio.Play(_eAudioLayer.AudioEffect, "attack-dunt-sword3");
                break;
            case "RUN":
                // Only on the change into running; repeated requests would start the sound again.
                if (_lastAnimName != "RUN")
                {
                    audio.Play(_eAudioLayer.AudioRun, "run");
                }

                break;
        }

        if (_lastAnimName.Contains("ATTACK", StringComparison.Ordinal) || _lastAnimName.Contains("DUNT", StringComparison.Ordinal)
            || _lastAnimName.Contains("SKILL", StringComparison.Ordinal))
        {
            // Comes before the SKILL4 test, so when one SKILL4 follows another the trail ends up
            // on.
            DeactiveWeaponTrail();
        }

        if (name == "SKILL4")
        {
            ActiveWeaponTrail();
        }

        if (name != "RUN" && _lastAnimName == "RUN")
        {
            // The running sound lasts until another animation is chosen, so it has to be stopped
            // here.
            audio.Stop(_eAudioLayer.AudioRun);
        }

        if (_anim == null)
        {
            return;
        }

        // Asking again for the idle or run already playing does not restart it, but a change
        // between idle variants goes through. Idle requests also do not cut off "ATTACKTHING".
        if (((animName == "IDLE" || animName == "RUN") && name == _lastAnimName)
            || (name.Contains("IDLE", StringComparison.Ordinal) && _lastAnimName == "ATTACKTHING"))
        {
            return;
        }

        // Stores what SwitchTrigger returns, which the next call compares against and Update uses
        // to recognise the finished state.
        _lastAnimName = SwitchTrigger(_anim, _lastAnimName, name, frames);
    }

    // ----- shared helpers -----

    /// <summary>A new generator seeded with the local clock's millisecond.</summary>
    protected static RandomSource ClockRandom() => new(GameContext.RequireRuntime("A hero's random choice").LocalClock.Now.Millisecond);

    /// <summary>
    /// The state must be exactly the prefix followed by the trigger. The length test rules out
    /// extra text between the two, and no joined string has to be built on each frame.
    /// </summary>
    private static bool IsStateOf(AnimationState state, string trigger) =>
        state.Name.Length == AnimationController.StatePrefix.Length + trigger.Length
        && state.Name.StartsWith(AnimationController.StatePrefix, StringComparison.Ordinal)
        && state.Name.EndsWith(trigger, StringComparison.Ordinal);

    // The duel's scene is shown while a duel runs.
    private static bool IsDuelShown() => GameApplication.Instance?.GetGamePvp()?.Node?.ActiveInHierarchy ?? false;
}
