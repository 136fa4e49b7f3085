using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A pet of a player character: attributes and a skill for its owner, and a model that follows the hero.</summary>
public sealed class Pet
{
    public const string ModelName = "PET";
    public const string MapNodeName = "PET(Game)";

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

    /// <summary>Plays "IDLE", "RUN" or "ATTACK" on the model's child "Model"; an attack holds the pet for a second.</summary>
    public void PlayAnim(string anim)
    {
        if (_objModel == null || anim is not ("IDLE" or "RUN" or "ATTACK"))
        {
            return;
        }

        var controller = (_objModel.FindChild("Model") ?? _objModel).GetComponentInChildren<AnimationController>(includeInactive: true);
        controller?.SetTrigger(anim);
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

        float step = 5f * deltaTime;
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

    /// <summary>(Re)builds the pet's model, named "PET", under the parent.</summary>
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
        data.Add("ID", (long)_idPetData);
        data.Add("HP", (long)_uHP);
        data.Add("MP", (long)_uMP);
        data.Add("ATK", (long)_uAtk);
        data.Add("DEF", (long)_uDef);
        data.Add("FF", _bFollow ? 1 : 0);
        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            data.Add("ST" + n, (long)_arrTrainSlotAttrType[i]);
            data.Add("SV" + n, (long)_arrTrainSlotAttrVal[i]);
            data.Add("TT" + n, (long)_arrTrainTimes[i]);
        }
    }

    /// <summary>Reads the saved pet and binds its row; a slot attribute past the attributes does not parse.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        uint id = data.ReadUInt("ID");
        _uHP = data.ReadUInt("HP");
        _uMP = data.ReadUInt("MP");
        _uAtk = data.ReadUInt("ATK");
        _uDef = data.ReadUInt("DEF");
        _bFollow = data.ReadUInt("FF") != 0;
        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            uint type = data.ReadUInt("ST" + n);
            if (type >= RoleAttr.Count)
            {
                throw new JsonRecordException($"member 'ST{n}' is not an attribute index");
            }

            _arrTrainSlotAttrType[i] = type;
            _arrTrainSlotAttrVal[i] = data.ReadUInt("SV" + n);
            _arrTrainTimes[i] = data.ReadUInt("TT" + n);
        }

        Initialize(id);
    }
}
