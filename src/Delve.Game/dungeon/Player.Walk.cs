using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The hero walking the dungeon: placing, move targets and their paths, steps, the safe block and invisibility.</summary>
public partial class Player
{
    /// <summary>World units walked per second.</summary>
    public const float WalkSpeed = 5f;

    /// <summary>The longest path a tap may ask for, in blocks.</summary>
    public const int MaxPathBlocks = 14;

    /// <summary>A step this close to its target (float rounding over a block) has reached it.</summary>
    public const float StepReachSlack = 1e-4f;

    /// <summary>The node of the dungeon scene that carries the hero when the camera names none.</summary>
    public const string CameraTargetName = "CameraTarget";

    /// <summary>How see-through the hero is while invisible.</summary>
    public const float InvisibleTransparency = 0.8f;

    public const uint TextInFight = 1041;
    public const uint TextDead = 1042;
    public const uint TextUnreachable = 1043;
    public const uint TextBagFullNoMove = 1076;

    internal List<Vector2> _arrNextPathsList = new();
    internal Vector3 _moveStepStartPoint;
    internal Vector3 _moveStepTragetPoint;
    internal Vector2 _preSafeBlockIdx;

    /// <summary>The loaded level starts: the camera's target carries the hero, placed on the spawn block.</summary>
    public void OnEnterGamemap()
    {
        var camera = GameApplication.Instance?.GetGameCamera();
        camera?.Activate();
        var root = camera?.target ?? GameMap.GetDungeonScene()?.FindChild(CameraTargetName);
        if (camera != null)
        {
            camera.target ??= root;
        }

        if (root != null)
        {
            root.LocalRotation = Quaternion.Identity;
        }

        CreateModel(root);
        ShowWeaponBack(true);
        ShowTorch(true);
        if (GetHp() > 0)
        {
            PlayAnim("IDLEFIRE");
        }
        else
        {
            PlayAnim("DEATH");
            TestNeedRelive();
        }
    }

    /// <summary>Builds the model; inside a dungeon the hero stands on the spawn block with an empty path.</summary>
    public override void CreateModel(SceneNode? root)
    {
        base.CreateModel(root);
        var app = GameApplication.Instance;
        var map = app?.GetGameMap();
        if (app == null || !app.IsInGame() || map == null)
        {
            return;
        }

        _arrNextPathsList = new List<Vector2>();
        var spawn = map.GetPlayerSpawnPoint();
        _moveStepStartPoint = spawn;
        _moveStepTragetPoint = spawn;
        SetRootPosition(spawn);
        _preSafeBlockIdx = GameMap.GetBlockIndex(spawn);
        OnNextPathActive();
        map.OnReachBlock((int)_preSafeBlockIdx.X, (int)_preSafeBlockIdx.Y);
        if (_currentFollowPet is { } pet)
        {
            pet.OnEnterGamemap(root?.Parent);
            PlacePetBeside(map, _preSafeBlockIdx);
        }
    }

    /// <summary>The level ends: the hero's and the follow pet's models go.</summary>
    public void OnLeaveGamemap()
    {
        Destory();
        _currentFollowPet?.Destory();
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        _currentFollowPet?.Update(deltaTime);
        for (int i = 0; i < _arrItemCoolTimeGroup.Length; i++)
        {
            _arrItemCoolTimeGroup[i] = _arrItemCoolTimeGroup[i] < deltaTime ? 0f : _arrItemCoolTimeGroup[i] - deltaTime;
        }

        var app = GameApplication.Instance;
        if (GetAttackTarget() == null && GetHp() > 0 && app?.GetGameMap() != null && !app.IsFightStatus() && app.GetGamePvp()?.IsPvpSceneShown() != true)
        {
            UpdateMove(deltaTime);
        }
    }

    /// <summary>One step of walking toward the step target; crossing into a block leaves the old one and enters the new.</summary>
    public void UpdateMove(float deltaTime)
    {
        _currentFollowPet?.UpdateMove(deltaTime);
        var root = GetTransform();
        var map = GameApplication.Instance?.GetGameMap();
        if (root == null || map == null)
        {
            return;
        }

        var oldIdx = GameMap.GetBlockIndex(root.Position);
        float step = WalkSpeed * deltaTime;
        var position = root.LocalPosition;
        float d = Vector3.Distance(position, _moveStepTragetPoint);
        bool reached = d > 0f && d <= step + StepReachSlack;
        if (d > 0f)
        {
            position = reached && _arrNextPathsList.Count == 0
                ? _moveStepTragetPoint
                : position + (Vector3.Normalize(_moveStepTragetPoint - position) * step);
            root.LocalPosition = position;
            if (position == _moveStepTragetPoint)
            {
                PlayAnim("IDLE");
                if (DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnKnowMonsterArea) == false)
                {
                    GameWnd()?.ShowLearnHelpAboutMonsterArea();
                }
            }
        }

        var newIdx = GameMap.GetBlockIndex(root.Position);
        if (newIdx != oldIdx)
        {
            map.GetGameMapBlock((int)oldIdx.X, (int)oldIdx.Y)?.OnLeave(this);
            var now = map.GetGameMapBlock((int)newIdx.X, (int)newIdx.Y);
            if (now == null)
            {
                Log("nowB==null!");
            }
            else
            {
                now.OnEnter(this, true);
                GameWnd()?.OnThinkControlPad();
            }
        }

        if (GetAttackTarget() != null)
        {
            _moveStepTragetPoint = position;
            _arrNextPathsList.Clear();
        }
        else if (reached)
        {
            _currentFollowPet?.FollowMe(_preSafeBlockIdx);
            _preSafeBlockIdx = GameMap.GetBlockIndex(GetPosition());
            OnNextPathActive();
        }
    }

    /// <summary>Starts the step to the next path block; a closed last block is turned to and activated from here.</summary>
    public void OnNextPathActive()
    {
        if (_arrNextPathsList.Count > 0)
        {
            var next = _arrNextPathsList[0];
            var block = GameApplication.Instance?.GetGameMap()?.GetGameMapBlock((int)next.X, (int)next.Y);
            var nextPosition = GameMap.GetBlockPosition(next);
            if (_arrNextPathsList.Count > 1 || block?.IsOpen(false) == true)
            {
                _moveStepStartPoint = RootPosition();
                _moveStepTragetPoint = nextPosition;
                _arrNextPathsList.RemoveAt(0);
                FaceLevel(nextPosition);
                PlayAnim("RUN");
                return;
            }

            FaceLevel(nextPosition);
            _arrNextPathsList.Clear();
            _moveStepTragetPoint = RootPosition();
            block?.OnEnter(this, false);
        }

        PlayAnim("IDLE");
    }

    public void StopMove()
    {
        _arrNextPathsList.Clear();
        _moveStepTragetPoint = RootPosition();
        PlayAnim("IDLE");
    }

    public override bool IsMoving() => RootPosition() != _moveStepTragetPoint;

    /// <summary>The last safe block's centre while a level is loaded, else the hero's position.</summary>
    public virtual Vector3 GetMapPosition() =>
        GameApplication.Instance?.GetGameMap() != null ? GameMap.GetBlockPosition(_preSafeBlockIdx) : GetPosition();

    public Vector2 GetSafeBlockIDX() => _preSafeBlockIdx;

    /// <summary>Asks the hero to walk to the block of a world position (with markers when bActiveNext).</summary>
    public void SetMoveTarget(Vector3 pos, bool bActiveNext)
    {
        if (_objModel == null)
        {
            return;
        }

        var app = GameApplication.Instance;
        var map = app?.GetGameMap();
        if (map != null && app!.IsFightStatus())
        {
            HintRed(TextInFight, "你处在战斗状态");
            return;
        }

        if (GetAttackTarget() != null || GetHp() == 0)
        {
            HintRed(TextDead, "你已经死亡!");
            return;
        }

        if (_itemPackage.GetEmptySlotIdx() < 0)
        {
            HintRed(TextBagFullNoMove, "背包满了无法移动!");
            return;
        }

        _arrNextPathsList.Clear();
        map?.ClearAllPathEffect();
        var from = GameMap.GetBlockIndex(GetPosition());
        var to = GameMap.GetBlockIndex(pos);
        if (from == to)
        {
            return;
        }

        if (from.X == -1f || to.X == -1f)
        {
            HintRed(TextUnreachable, "目标区域无法到达!");
            return;
        }

        var target = map?.GetGameMapBlock((int)to.X, (int)to.Y);
        var info = target?.GetMapBlockInfo();
        if (map == null || target == null || info == null || !(target.IsOpen(false) || info._funcType != eBlockFuncType.eBFTypeNone))
        {
            return;
        }

        var preparation = SearchGrid.Prepare(map, target, true);
        var path = map.findPath(from, to);
        preparation.Undo();
        if (path.Count is < 1 or > MaxPathBlocks)
        {
            HintRed(TextUnreachable, "目标区域无法到达!");
        }
        else
        {
            _arrNextPathsList.AddRange(path);
            if (bActiveNext)
            {
                for (int k = 1; k < path.Count; k++)
                {
                    map.AddPathEffect(GameMap.GetBlockPosition(path[k - 1]), GameMap.GetBlockPosition(path[k]));
                }

                map.AddPathTargetEffect(GameMap.GetBlockPosition(path[^1]));
            }
        }

        FaceLevel(_moveStepTragetPoint);
        OnNextPathActive();
    }

    /// <summary>Whether the block of a world position can be reached now (no length limit), without moving.</summary>
    public bool TryMoveTarget(Vector3 pos)
    {
        var map = GameApplication.Instance?.GetGameMap();
        if (_objModel == null)
        {
            return false;
        }

        var from = GameMap.GetBlockIndex(GetPosition());
        var to = GameMap.GetBlockIndex(pos);
        if (from.X == -1f || to.X == -1f)
        {
            return false;
        }

        if (from == to)
        {
            return true;
        }

        var target = map?.GetGameMapBlock((int)to.X, (int)to.Y);
        if (map == null || target == null)
        {
            return false;
        }

        var preparation = SearchGrid.Prepare(map, target, false);
        bool found = map.findPath(from, to).Count >= 1;
        preparation.Undo();
        return found;
    }

    /// <summary>
    /// The see-through look while invisible (fVal the transparency); the danger areas show only
    /// while the hero can be seen.
    /// </summary>
    public void ShowTransparent(float fVal)
    {
        string shaderName = fVal != 0f ? "Transparent/Diffuse" : "Diffuse";
        var colour = new Vector4(1f, 1f, 1f, 1f - fVal);
        foreach (var renderer in TransparentRenderers())
        {
            foreach (var material in renderer.Materials)
            {
                material.ShaderName = shaderName;
                material.Color = colour;
            }
        }

        GameApplication.Instance?.GetGameMap()?.SetAllDangerArea(fVal == 0f);
    }

    /// <summary>The alpha the hero's body is drawn with now; 1 without a model.</summary>
    public float BodyAlpha() => GetTransfromNode("BODY")?.GetComponent<MeshRenderer>()?.Material?.Color.W ?? 1f;

    private IEnumerable<MeshRenderer> TransparentRenderers()
    {
        foreach (var name in new[] { "BODY", "ARMOR", "torche", "BACKWEAPON_INST" })
        {
            if (GetTransfromNode(name)?.GetComponent<MeshRenderer>() is { } renderer)
            {
                yield return renderer;
            }
        }

        for (int t = 0; t < EquipSlots; t++)
        {
            for (int k = 0; k < 2; k++)
            {
                if (_arrEquip[t, k]?.GetComponent<MeshRenderer>() is { } renderer)
                {
                    yield return renderer;
                }
            }
        }
    }

    internal Vector3 RootPosition() => GetTransform()?.LocalPosition ?? Vector3.Zero;

    internal void SetRootPosition(Vector3 pos)
    {
        if (GetTransform() is { } root)
        {
            root.LocalPosition = pos;
        }
    }

    /// <summary>Turns the hero to a point at its own height.</summary>
    private void FaceLevel(Vector3 point)
    {
        if (GetTransform() is { } root)
        {
            var here = root.Position;
            var at = new Vector3(point.X, here.Y, point.Z);
            if (Vector3.DistanceSquared(at, here) > 0f)
            {
                root.LookAt(at);
            }
        }
    }

    /// <summary>The follow pet on the first open neighbour of a block (left, lower, right, upper), else on the block.</summary>
    internal void PlacePetBeside(GameMap map, Vector2 blockIdx)
    {
        if (_currentFollowPet is { } pet)
        {
            pet.SetPosition(map.GetNearOpenBlock(blockIdx));
        }
    }

    internal static uiGame? GameWnd() => uiManager.Instance?.GetGameWnd();

    internal static void HintRed(uint id, string def) => Hint(id, def, new Vector4(1f, 0f, 0f, 1f));
}
