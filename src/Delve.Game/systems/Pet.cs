using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A pet of a player character: attributes and a skill for its owner, and a model that follows the hero.</summary>
public sealed class Pet
{
    public const string ModelName = "PET";
    public const string MapNodeName = "PET(Game)";
    public const string ModelChildName = "Model";

    /// <summary>Units per second a pet walks, the hero's own pace.</summary>
    public const float MoveSpeed = 5f;

    /// <summary>Speed of the run clip.</summary>
    public const float RunClipSpeed = 2f;

    private static readonly Vector4[] GradeColors =
    {
        new(1f, 1f, 1f, 1f),
        new(0.3019608f, 0.7294118f, 0.33333334f, 1f),
        new(0.43137255f, 0.63529414f, 0.9411765f, 1f),
        new(0.85882354f, 0.1882353f, 0.8509804f, 1f),
        new(1f, 0.5411765f, 0f, 1f),
        new(0.972549f, 0.10980392f, 0.10980392f, 1f),
        new(0.9411765f, 0.8627451f, 0.20784314f, 1f),
    };

    /// <summary>Seconds an attack animation holds the pet.</summary>
    public const float AttackAnimSeconds = 1f;

    internal uint _idPetData;
    internal uint _uHP;
    internal uint _uMP;
    internal uint _uAtk;
    internal uint _uDef;
    internal readonly uint[] _arrTrainSlotAttrType = new uint[PetData.TRAIN_MAX_SLOT];
    internal readonly uint[] _arrTrainSlotAttrVal = new uint[PetData.TRAIN_MAX_SLOT];
    internal readonly uint[] _arrTrainTimes = new uint[PetData.TRAIN_MAX_SLOT];
    internal PetData? _data;
    internal bool _bFollow;
    internal Vector3 _moveStepStartPoint;
    internal Vector3 _moveStepTragetPoint;
    internal readonly IPlayer? _owner;
    internal float fAttackAnimTime;
    internal SceneNode? _objModel;
    internal Vector3 _vPreGameMapPosition;

    public Pet(IPlayer? owner) => _owner = owner;

    public uint GetID() => _idPetData;

    public PetData? GetData() => _data;

    public bool IsFollow() => _bFollow;

    public void SetFollow(bool bFollow) => _bFollow = bFollow;

    public SceneNode? GetTransform() => _objModel;

    public int GetStar() => _data == null ? 0 : (int)PetData.GetStar(_data._id);

    public int GetColorLev() => _data == null ? 0 : (int)PetData.GetColour(_data._id);

    /// <summary>Binds the row of the id and teaches the owner the pet's skill.</summary>
    public void Initialize(uint id)
    {
        _data = DataManager.Instance?.GetPetData(id);
        _idPetData = id;
        OnResetOwnerSkill();
    }

    /// <summary>The pet's skill replaces the owner's skill of the same group.</summary>
    public void OnResetOwnerSkill()
    {
        if (_data == null || _owner == null)
        {
            return;
        }

        var skills = _owner.GetPlayerSkill();
        skills.DeleteSkillByGround(SkillData.GetGroundID(_data._idSkill));
        skills.LearnSkill(_data._idSkill);
    }

    /// <summary>What the pet gives its owner: its gains and the row's (unless just the current star), and the train slots.</summary>
    public RoleAttr GetRoleAttr(bool JustCurrentStar)
    {
        var attr = new RoleAttr();
        AddRoleAttr(attr, JustCurrentStar);
        return attr;
    }

    /// <summary>Adds <see cref="GetRoleAttr"/> into a record without making one.</summary>
    internal void AddRoleAttr(RoleAttr into, bool JustCurrentStar)
    {
        if (!JustCurrentStar)
        {
            into._arrAttrVal[(int)eRoleAttr.eRAHpVal] += (float)(_uHP + (ulong)(_data?._uHP ?? 0));
            into._arrAttrVal[(int)eRoleAttr.eRAMpVal] += (float)(_uMP + (ulong)(_data?._uMP ?? 0));
            into._arrAttrVal[(int)eRoleAttr.eRAAttackVal] += (float)(_uAtk + (ulong)(_data?._uAtk ?? 0));
            into._arrAttrVal[(int)eRoleAttr.eRADefenseVal] += (float)(_uDef + (ulong)(_data?._uDef ?? 0));
        }

        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            if (_arrTrainSlotAttrType[i] < RoleAttr.Count)
            {
                into._arrAttrVal[_arrTrainSlotAttrType[i]] += _arrTrainSlotAttrVal[i];
            }
        }
    }

    /// <summary>Only one train slot's value on its attribute; empty past the slots.</summary>
    public RoleAttr GetTrainSlotPower(int idx)
    {
        var attr = new RoleAttr();
        if (idx is >= 0 and < PetData.TRAIN_MAX_SLOT && _arrTrainSlotAttrType[idx] < RoleAttr.Count)
        {
            attr._arrAttrVal[_arrTrainSlotAttrType[idx]] += _arrTrainSlotAttrVal[idx];
        }

        return attr;
    }

    /// <summary>The fight value of the train slots, as the next upgrade needs it.</summary>
    public uint GetCurrentStarPower() => IPlayer.CalaculateFightValue(GetRoleAttr(true), true);

    public bool IsCanUpgradeStar() => _data != null && _data._uStarLevUpgradeNeedPower != 0 && GetCurrentStarPower() >= _data._uStarLevUpgradeNeedPower;

    public bool IsCanUpgradeColor() => IsCanUpgradeStar() && GetStar() == 5;

    /// <summary>Folds the train slots into the permanent gains and moves to the next stage; nothing on the last stage.</summary>
    public void DoUpgradeStar()
    {
        if (DataManager.Instance?.GetPetData(_idPetData + 1) is not { } next)
        {
            return;
        }

        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            uint val = _arrTrainSlotAttrVal[i];
            switch ((eRoleAttr)_arrTrainSlotAttrType[i])
            {
                case eRoleAttr.eRAAttackVal:
                    _uAtk = unchecked(_uAtk + val);
                    break;
                case eRoleAttr.eRADefenseVal:
                    _uDef = unchecked(_uDef + val);
                    break;
                case eRoleAttr.eRAHpVal:
                    _uHP = unchecked(_uHP + val);
                    break;
                case eRoleAttr.eRAMpVal:
                    _uMP = unchecked(_uMP + val);
                    break;
            }

            ClearSlot(i);
        }

        _data = next;
        _idPetData = next._id;
        OnResetOwnerSkill();
    }

    public void DoUpgradeColor()
    {
        if (IsCanUpgradeColor())
        {
            DoUpgradeStar();
        }
    }

    /// <summary>Back to the first stage with nothing trained; the follow flag stays.</summary>
    public void Reset()
    {
        if (_data == null)
        {
            return;
        }

        _uHP = _uMP = _uAtk = _uDef = 0;
        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            ClearSlot(i);
        }

        _idPetData = _data._id - (_data._id % 100);
        _data = DataManager.Instance?.GetPetData(_idPetData);
        OnResetOwnerSkill();
    }

    /// <summary>Rolls one training of a slot without storing it; the slot's training count still goes up.</summary>
    public void Train(int nIdx, out uint uType, out uint uVal)
    {
        uType = 0;
        uVal = 0;
        if (_data == null || nIdx is < 0 or >= PetData.TRAIN_MAX_SLOT)
        {
            return;
        }

        int k = _arrTrainTimes[nIdx] < PetData.TRAIN_MAX ? (int)_arrTrainTimes[nIdx] : PetData.TRAIN_MAX - 1;
        uint m = unchecked((uint)IRole.Next(0, (int)Math.Min(_data._arrTrainRndMul[k], int.MaxValue)) + _data._arrTrainBaseMul[k]);
        int r = IRole.Next(0, 100);
        (uType, uint unit) = r switch
        {
            <= 24 => ((uint)eRoleAttr.eRAMpVal, _data._uTrainBaseMP),
            <= 49 => ((uint)eRoleAttr.eRAAttackVal, _data._uTrainBaseAtk),
            <= 74 => ((uint)eRoleAttr.eRADefenseVal, _data._uTrainBaseDef),
            _ => ((uint)eRoleAttr.eRAHpVal, _data._uTrainBaseHP),
        };
        uVal = unchecked(m * unit);
        _arrTrainTimes[nIdx]++;
    }

    public void SetTrain(int nIdx, uint uType, uint uVal)
    {
        if (nIdx is >= 0 and < PetData.TRAIN_MAX_SLOT)
        {
            _arrTrainSlotAttrType[nIdx] = uType;
            _arrTrainSlotAttrVal[nIdx] = uVal;
        }
    }

    /// <summary>The colour grade 0 to 6 of a train slot value: the multiple of its unit less one; 0 for a unit of 0.</summary>
    public uint GetTrainSlotColor(int type, int val)
    {
        uint unit = (eRoleAttr)type switch
        {
            eRoleAttr.eRAAttackVal => _data?._uTrainBaseAtk ?? 0,
            eRoleAttr.eRADefenseVal => _data?._uTrainBaseDef ?? 0,
            eRoleAttr.eRAHpVal => _data?._uTrainBaseHP ?? 0,
            eRoleAttr.eRAMpVal => _data?._uTrainBaseMP ?? 0,
            _ => 0,
        };
        if (unit == 0)
        {
            return 0;
        }

        long q = val / (long)unit;
        return q < 2 ? 0u : (uint)Math.Min(q - 1, 6);
    }

    public static Vector4 GetPetAttrColorLevColor(uint lev) => lev < GradeColors.Length ? GradeColors[lev] : GradeColors[0];

    private void ClearSlot(int i)
    {
        _arrTrainSlotAttrType[i] = 0;
        _arrTrainSlotAttrVal[i] = 0;
        _arrTrainTimes[i] = 0;
    }

    /// <summary>Plays "IDLE", "RUN" or "ATTACK" on the model's child "Model"; an attack holds the pet for a second.</summary>
    public void PlayAnim(string anim)
    {
        if (_objModel == null || anim is not ("IDLE" or "RUN" or "ATTACK"))
        {
            return;
        }

        var model = _objModel.FindChild(ModelChildName);
        if (model?.GetComponent<ClipAnimation>() is { } clips)
        {
            string clip = anim switch
            {
                "IDLE" => "stand",
                "RUN" => "run",
                _ => "attack",
            };
            clips.CrossFade(clip);
            if (anim == "RUN" && clips[clip] is { } run)
            {
                run.Speed = RunClipSpeed;
            }
        }
        else
        {
            model?.GetComponent<AnimationController>()?.SetTrigger(anim);
        }

        if (anim == "ATTACK")
        {
            fAttackAnimTime = AttackAnimSeconds;
        }
    }

    public void OnAttackAnimFinish() => PlayAnim("IDLE");

    /// <summary>Counts the attack animation down; at its end the pet stands.</summary>
    public void Update(float deltaTime)
    {
        if (fAttackAnimTime <= 0f)
        {
            return;
        }

        fAttackAnimTime -= deltaTime;
        if (fAttackAnimTime <= 0f)
        {
            fAttackAnimTime = 0f;
            OnAttackAnimFinish();
        }
    }

    /// <summary>Walks the model toward its step target at 5 units per second; on arrival it stands and faces the hero.</summary>
    public void UpdateMove(float deltaTime)
    {
        if (_objModel == null)
        {
            return;
        }

        var position = _objModel.LocalPosition;
        float d = Vector3.Distance(position, _moveStepTragetPoint);
        if (d <= 0f)
        {
            return;
        }

        float step = MoveSpeed * deltaTime;
        if (d <= step)
        {
            _objModel.LocalPosition = _moveStepTragetPoint;
            _moveStepStartPoint = _moveStepTragetPoint;
            PlayAnim("IDLE");
            FaceHero();
            return;
        }

        _objModel.LocalPosition = position + (Vector3.Normalize(_moveStepTragetPoint - position) * step);
    }

    /// <summary>Stands the pet on the centre of a block, facing the hero; nothing outside a map.</summary>
    public void SetPosition(Vector2 vBlock)
    {
        if (GameApplication.Instance?.GetGameMap() == null || _objModel == null)
        {
            return;
        }

        var position = GameMap.GetBlockPosition(vBlock);
        _objModel.LocalPosition = position;
        _moveStepStartPoint = position;
        _moveStepTragetPoint = position;
        PlayAnim("IDLE");
        FaceHero();
    }

    /// <summary>Sends the pet running to the centre of a block; nothing outside a map.</summary>
    public void FollowMe(Vector2 vTargetBlock)
    {
        if (GameApplication.Instance?.GetGameMap() == null)
        {
            return;
        }

        _moveStepTragetPoint = GameMap.GetBlockPosition(vTargetBlock);
        PlayAnim("RUN");
        if (_objModel != null)
        {
            _objModel.LookAt(new Vector3(_moveStepTragetPoint.X, _objModel.Position.Y, _moveStepTragetPoint.Z));
        }
    }

    /// <summary>Into the fight arena's pet spawn point, keeping the map position for the way back.</summary>
    public void OnEnterFighting()
    {
        if (_objModel == null || GameApplication.Instance?.GetGameMap() == null
            || GameMap.GetFightSceneNode()?.FindChild("SCENE")?.FindChild("SpawnPoint(Pet)") is not { } spawn)
        {
            return;
        }

        _vPreGameMapPosition = _objModel.LocalPosition;
        _objModel.SetParent(spawn, keepWorld: false);
        _objModel.LocalPosition = Vector3.Zero;
        _objModel.LocalRotation = Quaternion.Identity;
        PlayAnim("IDLE");
    }

    /// <summary>Back from the arena to its place on the map.</summary>
    public void OnLeaveFighting()
    {
        if (_objModel == null || GameApplication.Instance?.GetGameMap() == null)
        {
            return;
        }

        _objModel.SetParent(MapParent(), keepWorld: false);
        _objModel.LocalPosition = _vPreGameMapPosition;
        _objModel.LocalScale = Vector3.One;
        PlayAnim("IDLE");
    }

    public void OnEnterPVP()
    {
    }

    public void FaceHero()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero != null && _objModel != null && hero.GetTransform() != null)
        {
            _objModel.LookAt(hero.GetPosition());
        }
    }

    /// <summary>Whether the model stands farther from a block than the square of the block width.</summary>
    public bool IsTooFar(Vector2 vTargetBlock) =>
        _objModel != null && Vector3.Distance(_objModel.LocalPosition, GameMap.GetBlockPosition(vTargetBlock)) > GameMap.BlockWidth * GameMap.BlockWidth;

    /// <summary>(Re)builds the pet's model, named "PET", under the parent or else "PET(Game)".</summary>
    public void OnEnterGamemap(SceneNode? parent)
    {
        Destory();
        var runtime = GameApplication.Instance?.Runtime;
        if (_data == null || runtime == null || GameApplication.Load<NodeTemplate>(_data._strPrefab) is not { } template)
        {
            return;
        }

        _objModel = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _objModel.Name = ModelName;
        if ((parent ?? MapParent()) is { } under)
        {
            _objModel.SetParent(under, keepWorld: false);
        }

        _objModel.LocalPosition = Vector3.Zero;
        _objModel.LocalScale = Vector3.One;
        _objModel.LocalRotation = Quaternion.Identity;
    }

    public void OnLeaveGamemap() => Destory();

    /// <summary>The node beside the camera target that holds the pet on the map.</summary>
    private static SceneNode? MapParent() => GameMap.GetDungeonScene()?.FindChild(MapNodeName);

    public void Destory()
    {
        if (_objModel != null)
        {
            GameApplication.Instance?.Runtime?.Destroy(_objModel);
            _objModel = null;
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names.ID, (long)_idPetData);
        data.Add(Names.HP, (long)_uHP);
        data.Add(Names.MP, (long)_uMP);
        data.Add(Names.ATK, (long)_uAtk);
        data.Add(Names.DEF, (long)_uDef);
        data.Add(Names.FF, _bFollow ? 1 : 0);
        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            data.Add(data.Name("ST", i), (long)_arrTrainSlotAttrType[i]);
            data.Add(data.Name("SV", i), (long)_arrTrainSlotAttrVal[i]);
            data.Add(data.Name("TT", i), (long)_arrTrainTimes[i]);
        }
    }

    /// <summary>Reads the saved pet and binds its row; a slot attribute past the attributes leaves it without one.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        uint id = data.ReadUInt("ID");
        _uHP = data.ReadUInt("HP");
        _uMP = data.ReadUInt("MP");
        _uAtk = data.ReadUInt("ATK");
        _uDef = data.ReadUInt("DEF");
        _bFollow = data.ReadUInt("FF") != 0;
        bool bad = false;
        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            uint type = data.ReadUInt(data.Name("ST", i));
            if (type >= RoleAttr.Count)
            {
                bad = true;
            }

            _arrTrainSlotAttrType[i] = type;
            _arrTrainSlotAttrVal[i] = data.ReadUInt(data.Name("SV", i));
            _arrTrainTimes[i] = data.ReadUInt(data.Name("TT", i));
        }

        if (bad)
        {
            // Left without a row, so the owner's record drops it.
            _idPetData = id;
            _data = null;
            DataManager.Platform?.Log.Warning("Pet " + id.ToString(CultureInfo.InvariantCulture) + ": a train slot names no attribute.");
            return;
        }

        Initialize(id);
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText ID = JsonEncodedText.Encode("ID");
        public static readonly JsonEncodedText HP = JsonEncodedText.Encode("HP");
        public static readonly JsonEncodedText MP = JsonEncodedText.Encode("MP");
        public static readonly JsonEncodedText ATK = JsonEncodedText.Encode("ATK");
        public static readonly JsonEncodedText DEF = JsonEncodedText.Encode("DEF");
        public static readonly JsonEncodedText FF = JsonEncodedText.Encode("FF");
    }
}
