/*
 * Runs one enemy from its data row through fighting to death. The constructor sets up attributes,
 * full points and skills, and CreateModel later adds the scene objects; without a model the fight
 * still advances and the visual methods mostly do nothing. Update is the driver: it fades the hit
 * flash, reports a finished death, advances statuses and skills, then casts or swings. A swing
 * only starts an animation through PlayAnim, and damage is dealt when OnAttack or OnSkillAttack is
 * called. The two paths share _lastSkill, which decides whether a hit belongs to a skill or to a
 * plain swing.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// A table-driven enemy: attributes from its row and statuses, two skill slots chosen by a small
/// condition rule, swings on its attack timer, its model's animations, head texts and hit flash,
/// and the report of its death to its block or to the duel controller.
/// </summary>
public class Monster : IRole
{
    public const string LayerName = "MONSTER";
    public const string ShadowPath = "prefabs/fx/shadow";
    public const string DeathSound = "monsterdead02";
    public const string RimLightShader = "RimLightFX";

    /// <summary>Seconds a death lasts at least before it is reported.</summary>
    public const float DeathReportSeconds = 1.5f;

    /// <summary>Height of the head texts without a collider.</summary>
    public const float DefaultColliderY = 4f;

    private static readonly string[] AttackNames = { "ATTACK1", "ATTACK2", "ATTACK3", "ATTACK4" };
    /// <summary>
    /// Used instead of AttackNames while _bExchangeAnim is set. Both arrays are indexed by the same
    /// roll, so they must keep equal lengths and matching order.
    /// </summary>
    private static readonly string[] ExchangedAttackNames = { "EATTACK1", "EATTACK2", "EATTACK3", "EATTACK4" };
    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 SpecColor = new(0.5f, 0.5f, 0.5f, 1f);

    internal readonly MonsterData _data;
    /// <summary>
    /// Null before CreateModel succeeds and again after Destory; methods that touch the scene test
    /// it first.
    /// </summary>
    internal SceneNode? _objModel;
    internal SceneNode? _objShadow;
    internal ObstructionObj? _objOBSMat;
    private NodeTemplate? _prefab;
    /// <summary>
    /// The name SwitchTrigger returned for the last animation, with any "E" prefix included. It
    /// suppresses repeated IDLE and RUN, holds back swings during a skill and identifies the death
    /// state.
    /// </summary>
    internal string _lastAnimName = string.Empty;
    /// <summary>
    /// While true, PlayAnim asks for the "E" variant of each animation. Only PlayAnim changes it
    /// here, on the two exchange names.
    /// </summary>
    internal bool _bExchangeAnim;
    internal readonly GameMapBlock? _gmblock;
    internal AnimationController? _anim;
    internal AnimCallback? _animCallback;
    internal float _fDeathPassTime;
    /// <summary>
    /// Seconds fought since the start delay ran out, compared by SlotPasses. It also grows while
    /// the monster is held or has no target, and this class only ever adds to it.
    /// </summary>
    internal float _fEnterFightingTime;
    /// <summary>
    /// Indexed like the row's skill ids and conditions. An entry stays null when its id is 0 or its
    /// skill could not be created, so every reader must allow for gaps.
    /// </summary>
    internal readonly Skill?[] _arrSkill = new Skill?[MonsterData._maxMonsterSkill];
    /// <summary>
    /// The skill whose animation is under way. Update sets it before the cast, and PlayAnim clears
    /// it on the next animation without "SKILL" in its name.
    /// </summary>
    internal Skill? _lastSkill;
    /// <summary>
    /// White means no status tint, and only then does FadeObstructions show the red hit flash.
    /// </summary>
    internal Vector4 _overrideColor = White;
    /// <summary>
    /// Set by OnDead alone. Zero hit points without it do not start the death clock.
    /// </summary>
    private bool _bDead;
    /// <summary>
    /// The controller state to wait for before reporting the death; null leaves only the minimum
    /// time.
    /// </summary>
    private AnimationState? _deathState;
    private bool _bDeathReported;

    public Monster(GameMapBlock? block, MonsterData data)
    {
        _gmblock = block;
        _data = data;
        // Must come before the points are read, since they start at the totals this computes. No
        // model exists yet, so a PlayAnim call from inside it does nothing.
        CalculateRoleAttr();
        _nHp = (int)_roleAttr.GetVal(eRoleAttr.eRAHpVal);
        _nMp = (int)_roleAttr.GetVal(eRoleAttr.eRAMpVal);
        for (int i = 0; i < _arrSkill.Length; i++)
        {
            uint id = data._arrSkillID[i];
            if (id == 0)
            {
                continue;
            }

            var skill = new Skill(this);
            if (skill.Create(id))
            {
                // Stored at its own index rather than packed, because SlotPasses looks up the
                // condition by the same index.
                _arrSkill[i] = skill;
            }
        }
    }

    public SceneNode? GetMonsterObj() => _objModel;

    public MonsterData GetMonsterData() => _data;

    public GameMapBlock? GetMonsterBlock() => _gmblock;

    public Skill? GetSkill(int slot) => slot >= 0 && slot < _arrSkill.Length ? _arrSkill[slot] : null;

    /// <summary>True once the death was handed to the block or the duel controller.</summary>
    public bool IsDeathReported() => _bDeathReported;

    /// <summary>The model template of the row, loaded into the cache.</summary>
    public NodeTemplate? PreloadResources() => _prefab ??= GameApplication.Load<NodeTemplate>(_data._prefab);

    public float GetDeathAnimTime() => _animCallback?._fDeathAnimLength ?? 1f;

    /// <summary>Recomputes the total from the row and the statuses; the end of a hold lets the monster swing at once.</summary>
    public void CalculateRoleAttr()
    {
        // Remembered before the flag is rebuilt, so that the start and the end of a hold can be
        // told apart from a hold that continues.
        bool wasHeld = _bCannotFightingStatus;
        // The total is rebuilt from nothing each time; without the clear, the row and status
        // values would add up again on every call.
        _roleAttr.Clear();
        _roleAttr.Equip(_data._attr);
        _bCannotFightingStatus = false;
        var list = _roleStatus._arrStatusList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i]._data;
            if (data == null)
            {
                continue;
            }

            _roleAttr.Equip(data._attr);
            if (data._uType == (uint)eStatusType.eStatusTypeCannotFighting)
            {
                _bCannotFightingStatus = true;
                // Only a new hold forces IDLE; a recount during a hold leaves the current
                // animation alone.
                if (!wasHeld)
                {
                    PlayAnim("IDLE");
                }
            }
        }

        if (wasHeld && !_bCannotFightingStatus)
        {
            // Zero is never greater than the frame time, so the timer test in Update lets the next
            // swing through without waiting out the old interval.
            _fNextPhysicAttackLeaveTimeSecond = 0f;
        }
    }

    public override SceneNode? GetTransform() => _objModel;

    public override string GetName() => _data.getName();

    public override string GetFaceUrl() => _data._icon;

    public override bool IsClaw() => _animCallback?.IsClaw() ?? false;

    /// <summary>
    /// Without a block, as in a duel, the monster is a team of one and GetTeamMemberByIdx gives
    /// itself for any index.
    /// </summary>
    public override uint GetTeamMemberAmount() => _gmblock == null ? 1 : (uint)_gmblock.GetMonsterAmount();

    public override IRole? GetTeamMemberByIdx(uint idx) => _gmblock == null ? this : _gmblock.GetMonsterByIdx((int)idx);

    public override void CreateModel(SceneNode? parent)
    {
        var template = PreloadResources();
        var runtime = GameApplication.Instance?.Runtime;
        if (template == null || runtime == null)
        {
            // Leaves _objModel null. The monster can still fight and die, only without animation.
            return;
        }

        var model = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (parent != null)
        {
            model.SetParent(parent, keepWorld: true);
        }

        _objModel = model;
        string quality = GameApplication.Instance!.GetGraphicName();
        // Only the fastest quality gets this flat shadow object, and only the default quality lets
        // the model's renderers receive shadows.
        if (quality == GameApplication.FastestGraphic && GameApplication.Load<NodeTemplate>(ShadowPath) is { } shadow)
        {
            _objShadow = runtime.Instantiate(shadow, model);
            _objShadow.Name = "shadow";
            var box = model.GetComponent<BoxCollider>();
            // The shadow reaches 20 percent past the collider: a box 2 wide and 3 deep gives
            // scales 2.4 and 3.6. The small lift set next keeps it off the ground plane.
            _objShadow.LocalScale = box == null ? Vector3.One : new Vector3(box.Size.X * 1.2f, 1f, box.Size.Z * 1.2f);
            _objShadow.LocalPosition = new Vector3(0f, 0.01f, 0f);
        }

        // Done after the shadow is attached, so the material record and the layer change below
        // cover the shadow as well as the model.
        _objOBSMat = CreateObstructionObj(model, quality == GameApplication.DefaultGraphic);
        SetLayerRecursively(model, LayerName);
        _anim = model.GetComponentInChildren<AnimationController>(includeInactive: true);
        _animCallback = model.GetComponentInChildren<AnimCallback>(includeInactive: true);
        _animCallback?.SetRole(this);
        DeactiveTrail();
    }

    /// <summary>The material record of a model: specular and rim values set, each material's colour kept.</summary>
    public static ObstructionObj CreateObstructionObj(SceneNode model, bool receiveShadows)
    {
        var record = new ObstructionObj { obj = model };
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.ReceiveShadows = receiveShadows;
            foreach (var mat in renderer.Materials)
            {
                if (mat.ShaderName.Contains("Specular", StringComparison.Ordinal) || mat.ShaderName.Contains("DNSRender", StringComparison.Ordinal))
                {
                    if (!renderer.Skinned)
                    {
                        mat.SetColor("_SpecColor", SpecColor);
                    }

                    if (mat.ShaderName.Contains("DNSRender", StringComparison.Ordinal))
                    {
                        mat.SetFloat("_OpenRim", 0f);
                    }
                }

                record.materials.Add(CreateObstructionMats(mat));
            }
        }

        return record;
    }

    public static ObstructionMat CreateObstructionMats(Material mat)
    {
        var entry = new ObstructionMat(mat) { rimLight = mat.ShaderName.Contains(RimLightShader, StringComparison.Ordinal) };
        // Rim light materials get no stored colour, and both FadeObstructions and SetBodyColor
        // skip them for that reason.
        if (!entry.rimLight)
        {
            var c = mat.Color;
            entry.initialColor = new Vector4(c.X, c.Y, c.Z, 1f);
            entry.initialAlpha = c.X;
        }

        return entry;
    }

    /// <summary>Sets "_SpecColor" on every specular material under the node.</summary>
    public static void SetMaterialSpecularColor(SceneNode? obj, Vector4 color)
    {
        if (obj == null)
        {
            return;
        }

        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            foreach (var mat in renderer.Materials)
            {
                if (mat.ShaderName.Contains("Specular", StringComparison.Ordinal))
                {
                    mat.SetColor("_SpecColor", new Vector4(color.X, color.Y, color.Z, 1f));
                }
            }
        }
    }

    public void DeactiveTrail()
    {
        if (_objModel == null)
        {
            return;
        }

        foreach (var trail in _objModel.GetComponentsInChildren<WeaponTrail>(includeInactive: true))
        {
            trail.TurnOff();
        }
    }

    public override void Update(float dt)
    {
        // Taken before statuses and skills advance, so it serves only the fade and the death
        // report; the fighting test further down reads the hit points anew.
        bool dead = _nHp <= 0;
        // Fading runs throughout a fight, not just after a hit, because it also applies the status
        // tint.
        if (_bFightingStatus || dead || (_objOBSMat?.tValue ?? 0f) > 0f)
        {
            FadeObstructions(dt);
        }

        if (_bDead && dead)
        {
            _fDeathPassTime += dt;
            if (!_bDeathReported && DeathHasPlayed())
            {
                // Set before the call, so that the death is handed over once even if the receiver
                // updates this monster again.
                _bDeathReported = true;
                if (_gmblock != null)
                {
                    _gmblock.OnMonsterDead(this);
                }
                else
                {
                    GameApplication.Instance?.GetGamePvp()?.OnPvpFightingFinish(true);
                }

                return;
            }
        }

        _roleStatus.Update(dt);
        foreach (var skill in _arrSkill)
        {
            skill?.Update(dt);
        }

        if (!_bFightingStatus || _nHp <= 0)
        {
            return;
        }

        // Comes after the status update, so a change flagged there already counts for this frame's
        // skills and swing. Outside a fight the flag simply stays pending.
        if (_bAttrNeedCalculate)
        {
            CalculateRoleAttr();
            _bAttrNeedCalculate = false;
        }

        // The start delay blocks casting and swinging, while statuses and cooldowns above keep
        // running.
        if (_fFightingDelayTime > dt)
        {
            _fFightingDelayTime -= dt;
            return;
        }

        _fFightingDelayTime = 0f;
        _fEnterFightingTime += dt;
        if (_target == null || _bCannotFightingStatus)
        {
            return;
        }

        for (int i = 0; i < _arrSkill.Length; i++)
        {
            var skill = _arrSkill[i];
            // The target is tested again for each slot, since an earlier cast in this loop may
            // have left the monster without one. More than one slot can cast in the same frame,
            // and the last one becomes _lastSkill.
            if (skill == null || !SlotPasses(i) || skill.IsInCoolTime() || _target == null)
            {
                continue;
            }

            _lastSkill = skill;
            skill.Cast(_target);
            // A cast restarts the swing interval, so a plain attack does not follow at once.
            _fNextPhysicAttackLeaveTimeSecond = GetAttackSpeedMS() / 1000f;
        }

        if (_fNextPhysicAttackLeaveTimeSecond > dt)
        {
            _fNextPhysicAttackLeaveTimeSecond -= dt;
            return;
        }

        // A state that does not loop means the skill or roar is still showing. The timer is left
        // as it is, at or below the frame time, so the swing comes as soon as the animation has
        // moved on.
        if ((_lastAnimName == "SKILL" || _lastAnimName == "ROAR") && _anim != null && !_anim.CurrentStateLoops)
        {
            return;
        }

        // The overshoot is carried into the next interval, so frame length does not slow the
        // attack rate. With 1500 ms, 0.010 s left and a frame of 0.016 s, the new wait is 1.494 s.
        _fNextPhysicAttackLeaveTimeSecond = GetAttackSpeedMS() / 1000f + _fNextPhysicAttackLeaveTimeSecond - dt;
        PlayAnim(PreCalculatePhysicDamageDunt() ? "DUNT" : "ATTACK");
        var audio = _objModel?.GetComponent<audioCfg>();
        if (audio != null && !string.IsNullOrEmpty(audio._attackAudioName))
        {
            // A positive delay hands the sound to the application for later; with no delay, or no
            // application, it plays now.
            if (audio._fAttackDelayTime > 0f && GameApplication.Instance is { } app)
            {
                app.InvokePlayMonsterAttackAudio(audio._fAttackDelayTime, audio._attackAudioName);
            }
            else
            {
                AudioManager.Instance.Play(_eAudioLayer.AudioEffect, audio._attackAudioName);
            }
        }
    }

    public override void PlayAnim(string anim)
    {
        if (_objModel == null || _anim == null || _animCallback == null)
        {
            return;
        }

        string name = anim;
        uint frames = 0;
        if (anim == "ATTACK")
        {
            int k = Next(0, 4);
            name = (_bExchangeAnim ? ExchangedAttackNames : AttackNames)[k];
            var counts = _animCallback._arrAttackFrameCnt;
            // The model may list fewer frame counts than there are attack names; a missing one is
            // passed on as 0.
            frames = k < counts.Length ? counts[k] : 0;
        }
        else
        {
            if (anim == "DUNT")
            {
                frames = _animCallback._uDuntFrameCnt;
            }
            else if (anim == "COMBO")
            {
                frames = _animCallback._uCombosFrameCnt;
            }

            if (_bExchangeAnim)
            {
                name = "E" + anim;
            }
        }

        // Tested on the final name, after any prefix. While exchanged, the request "ACHANGEBACK"
        // becomes "EACHANGEBACK" and ends the mode.
        if (name == "EXCHANGE")
        {
            _bExchangeAnim = true;
        }
        else if (name == "EACHANGEBACK")
        {
            _bExchangeAnim = false;
        }

        // Repeating the same idle or run would restart it, so it is dropped; attacks and other
        // animations always go through. The full name is compared, so IDLE still plays when the
        // exchange mode has changed it to EIDLE.
        if ((anim == "IDLE" || anim == "RUN") && name == _lastAnimName)
        {
            return;
        }

        // Any other animation ends the skill: its effects stop, and later OnAttack calls count as
        // plain hits again.
        if (!name.Contains("SKILL", StringComparison.Ordinal))
        {
            _lastSkill = null;
            _animCallback.StopAllFX();
        }

        _lastAnimName = SwitchTrigger(_anim, _lastAnimName, name, frames);
    }

    public override void OnAttack()
    {
        // During a skill the damage comes through OnSkillAttack, so a plain hit arriving then is
        // ignored.
        if (_lastSkill != null)
        {
            return;
        }

        if (_bFightingStatus || _nHp <= 0 || (_objOBSMat?.tValue ?? 0f) > 0f)
        {
            FadeObstructions(FrameTime());
        }

        var target = _target;
        if (target == null)
        {
            return;
        }

        bool bD = false;
        bool bM = false;
        target.OnDamage(this, ref bD, ref bM);
        // Dropping a dead target stops further casts and swings until a new one is set.
        if (target.GetHp() == 0)
        {
            SetAttackTarget(null);
        }

        // A shake still running is not started again.
        if (bD && GameApplication.Instance?.GetGameCamera() is { } camera && !camera.isShaking())
        {
            camera.ShakeScreen(2f);
        }
    }

    public override void OnSkillAttack() => _lastSkill?.OnSkillAttack(_target);

    public override int OnDamage(IRole from, ref bool bD, ref bool bM)
    {
        if (_objOBSMat != null)
        {
            // Starts the red flash before the damage is worked out, so it shows even when the hit
            // points do not change. The damage effect below needs a real change.
            _objOBSMat.tValue = 1f;
        }

        int change = base.OnDamage(from, ref bD, ref bM);
        if (change != 0)
        {
            _animCallback?.PlayOnDamageFX();
        }

        return change;
    }

    public override void OnDead()
    {
        base.OnDead();
        _bDead = true;
        _fDeathPassTime = 0f;
        PlayAnim("DEATH");
        // The suffix test accepts both "DEATH" and "EDEATH". It must follow PlayAnim, which sets
        // the name; if PlayAnim could not switch, no state is looked up and the death is reported
        // on time alone.
        _deathState = _anim != null && _lastAnimName.EndsWith("DEATH", StringComparison.Ordinal)
            ? _anim.FindState(AnimationController.StatePrefix + _lastAnimName)
            : null;
        DeactiveTrail();
        var audio = _objModel?.GetComponent<audioCfg>();
        AudioManager.Instance.Play(_eAudioLayer.AudioEffect, audio == null ? DeathSound : audio._audioName);
    }

    public override SceneNode? GetTransfromNode(string name) =>
        _objModel == null ? null : _objModel.Name == name ? _objModel : _objModel.FindDeep(name);

    /// <summary>Shows the effect at the link node, named "fx", its particles sized by the node's scale.</summary>
    public override void PlayFX(NodeTemplate? fx, string linkpoint)
    {
        var link = GetTransfromNode(linkpoint);
        var runtime = link?.Scene?.Runtime;
        if (fx == null || link == null || runtime == null)
        {
            return;
        }

        var copy = runtime.Instantiate(fx, link);
        copy.LocalPosition = Vector3.Zero;
        copy.Name = "fx";
        // Only X is read, so the link node is taken to be scaled evenly: at 0.5, a start size of 2
        // becomes 1.
        float scale = link.LocalScale.X;
        foreach (var particles in copy.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            particles.StartSize *= scale;
        }
    }

    public override void SetBodyColor(Vector4 color)
    {
        _overrideColor = color;
        if (_objOBSMat == null)
        {
            return;
        }

        foreach (var entry in _objOBSMat.materials)
        {
            if (!entry.rimLight)
            {
                // Restores the full stored colour, because the white branch of FadeObstructions
                // keeps the current red and alpha and would otherwise leave the old tint in them.
                // The new tint itself is applied by the next fade.
                entry.mat.Color = entry.initialColor;
            }
        }
    }

    /// <summary>Applies the status tint, or the fading red of the last hit, to the model's materials.</summary>
    public void FadeObstructions(float dt)
    {
        var record = _objOBSMat;
        if (record == null)
        {
            return;
        }

        bool white = _overrideColor == White;
        float t = record.tValue;
        foreach (var entry in record.materials)
        {
            if (entry.rimLight)
            {
                continue;
            }

            var current = entry.mat.Color;
            // At t = 1 green and blue are 0 and only red is left; at t = 0.25 they are back to 75
            // percent. A status tint replaces the flash entirely.
            entry.mat.Color = white
                ? new Vector4(current.X, entry.initialColor.Y * (1f - t), entry.initialColor.Z * (1f - t), current.W)
                : _overrideColor;
        }

        // A flash lasts about one second from the hit, as t falls by the elapsed seconds from 1 to
        // 0. OnAttack can take an extra step in the same frame.
        record.tValue = Math.Max(0f, t - dt);
    }

    public override float GetColliderBoxY()
    {
        var box = _objModel?.GetComponentInChildren<BoxCollider>(includeInactive: true);
        return box == null ? DefaultColliderY : box.WorldSize.Y;
    }

    public override Vector3 GetPosition() => _objModel?.Position ?? Vector3.Zero;

    public override NodeTemplate? GetPhysicAttackFX() => _animCallback?.GetPhysicAttackFX();

    public override void ShowDamageEffect(int val, uint flag, bool bDunt, bool bMiss)
    {
        // Keeps numbers near tall monsters in reach of the view: a collider 6 high gives 4.5, and
        // a missing one gives 4.
        float y = Math.Min(GetColliderBoxY(), 4.5f);
        var look = MonsterPopText.Of(val, flag, bDunt, bMiss);
        if (look == null)
        {
            return;
        }

        var text = look.Value;
        var node = AddHeadPopText(_objModel, text.Text, text.Color, new Vector3(text.OffsetX, y, 0f), text.Style, text.Icon);
        if (text.Drift is { } drift && node?.GetComponent<uiFightValueEffect>() is { } effect)
        {
            effect.SetMoveOffset(new Vector3(drift.X, drift.Y, 0f));
        }
    }

    public override void Destory()
    {
        var runtime = GameApplication.Instance?.Runtime;
        // The shadow hangs under the model, so it goes first. Both references are cleared, which
        // makes a second call harmless.
        if (_objShadow != null)
        {
            runtime?.Destroy(_objShadow);
            _objShadow = null;
        }

        if (_objModel == null)
        {
            return;
        }

        // Materials are reached through the model's renderers, so they must be destroyed before
        // the model is.
        if (_objOBSMat != null)
        {
            foreach (var renderer in _objModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                foreach (var mat in renderer.Materials)
                {
                    mat.Destroy();
                }
            }
        }

        runtime?.Destroy(_objModel);
        _objModel = null;
    }

    // The death is shown at least 1.5 s, and with a death state until that state has played through.
    private bool DeathHasPlayed()
    {
        if (_fDeathPassTime < DeathReportSeconds)
        {
            return false;
        }

        if (_anim == null || _deathState == null)
        {
            return true;
        }

        if (_anim.CurrentState != _deathState)
        {
            // Not entered yet while its trigger waits; otherwise it has played and gone on.
            return !_anim.IsTriggerSet(_lastAnimName);
        }

        return _anim.CurrentNormalizedTime >= 1f && !_anim.CurrentStateLoops;
    }

    /// <summary>
    /// Tells whether a slot's condition holds; an unlisted type never passes. Hit points are
    /// compared as a fraction, so 50 of 200 is 0.25. A fighting time stays passed once reached, and
    /// then only the cooldown spaces the casts.
    /// </summary>
    private bool SlotPasses(int slot) => (eMonsterAIType)_data._arrAISkillConditionType[slot] switch
    {
        eMonsterAIType.eMAIEnterFighting => true,
        eMonsterAIType.eMAIFightingTime => _fEnterFightingTime >= _data._arrAISkillConditionData[slot],
        eMonsterAIType.eMAIHPLess => (float)_nHp / GetMaxHp() < _data._arrAISkillConditionData[slot],
        _ => false,
    };

    private static float FrameTime() => GameApplication.Instance?.Runtime?.Times.DeltaTime ?? 0f;
}
