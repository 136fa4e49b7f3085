/*
 * Moves the level viewer's hero along a path of grid cells. Create places the model under the root
 * node and has to run first, since it sets the map and root that the other methods test for.
 * SetMoveTarget fills the path, OnNextPathActive takes its first cell as the target of the current
 * step, and Process, called once per fixed step, moves the root there and asks for the next cell.
 * The root carries the position; the model below it only carries the animation.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The level viewer's bare hero: it walks tapped paths block by block at 5 units a second.</summary>
public class EditerPlayer
{
    public const float Speed = 5f;

    internal EditerGameMap? _gameMap;
    internal SceneNode? _rootPlayer;
    internal SceneNode? _player;
    internal Vector2 _lastFindPathTarget = new(-1f, -1f);
    /// <summary>
    /// Cells still to be walked, next one first. The cell now being walked to is already taken out
    /// and held in _moveStepTragetPoint.
    /// </summary>
    internal readonly List<Vector2> _arrNextPathsList = new();
    internal Vector3 _moveStepStartPoint;
    internal Vector3 _moveStepTragetPoint;
    internal bool _bStopMoveUpdate;
    internal string _lastAnim = string.Empty;

    public IReadOnlyList<Vector2> GetPath() => _arrNextPathsList;

    public string GetLastAnim() => _lastAnim;

    public bool IsStopMoveUpdate() => _bStopMoveUpdate;

    /// <summary>Puts the hero model under root at the map's spawn point, standing.</summary>
    public void Create(SceneNode? root, EditerGameMap map)
    {
        _gameMap = map;
        _rootPlayer = root;
        _lastFindPathTarget = new Vector2(-1f, -1f);
        var runtime = GameContext.Current?.Runtime;
        // Without a runtime or the hero's template, _player stays null, the root is not moved to
        // the spawn point, and EditerWorldView shows no hero.
        if (runtime == null || EditerVMApplication.Load(CommonDefine.pathPlayerPrefab) is not NodeTemplate template)
        {
            return;
        }

        _player = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _player.Name = IPlayer.ModelName;
        if (root != null)
        {
            _player.SetParent(root, keepWorld: false);
        }

        _player.LocalPosition = Vector3.Zero;
        PlayAnim("IDLE");
        _arrNextPathsList.Clear();
        _moveStepStartPoint = map.GetPlayerSpawnPoint();
        // Start and target are equal, so Process finds a distance of zero and the hero stands
        // until a path is set.
        _moveStepTragetPoint = _moveStepStartPoint;
        if (root != null)
        {
            root.LocalPosition = _moveStepStartPoint;
        }
    }

    public Vector3 GetPosition() => _rootPlayer?.LocalPosition ?? Vector3.Zero;

    public void SetPosition(Vector3 pos)
    {
        if (_rootPlayer != null)
        {
            _rootPlayer.Position = pos;
        }
    }

    public virtual void SetRotation(Quaternion rot, Vector3 eulerAngles)
    {
        if (_rootPlayer != null)
        {
            _rootPlayer.Rotation = rot;
            _rootPlayer.EulerAngles = eulerAngles;
        }
    }

    public void SetStopMoveUpdate(bool bStop)
    {
        // Path and step target are kept, so Process continues the walk from the same place once
        // the flag is cleared.
        _bStopMoveUpdate = bStop;
        PlayAnim("IDLE");
    }

    public SceneNode? GetTransfromNode(string name) => _player == null ? null : IPlayer.GetChildRecursively(_player, name);

    public void PlayEffect(string path)
    {
        var runtime = GameContext.Current?.Runtime;
        if (runtime != null && _player != null && EditerVMApplication.Load(path) is NodeTemplate template)
        {
            runtime.Instantiate(template, _player.Position, Quaternion.Identity).Name = "effect";
        }
    }

    /// <summary>Walks to the block of a point: the shortest path, nothing off the grid or without a path.</summary>
    public void SetMoveTarget(Vector3 pos)
    {
        // Clearing comes before the checks, so a tap off the grid or without a path still drops
        // the old route. The step under way keeps its target, and the hero stops there.
        _arrNextPathsList.Clear();
        if (_gameMap == null || _rootPlayer == null)
        {
            return;
        }

        var a = EditerGameMap.GetBlockIndex(GetPosition());
        var b = EditerGameMap.GetBlockIndex(pos);
        _lastFindPathTarget = b;
        if (!GameMap.IsOnGrid((int)a.X, (int)a.Y) || !GameMap.IsOnGrid((int)b.X, (int)b.Y))
        {
            return;
        }

        _arrNextPathsList.AddRange(_gameMap.findPath(a, b));
        OnNextPathActive();
        LookAtStepEnd();
    }

    public void OnNextPathActive()
    {
        if (_arrNextPathsList.Count == 0 || _gameMap == null)
        {
            return;
        }

        _moveStepStartPoint = GetPosition();
        var cell = _arrNextPathsList[0];
        _moveStepTragetPoint = EditerGameMap.GetBlockPosition(cell);
        _arrNextPathsList.RemoveAt(0);
        LookAtStepEnd();
        // The block is entered when the step towards it begins, not when the hero arrives.
        _gameMap.GetEditerGameMapbBlock((int)cell.X, (int)cell.Y)?._blockInfo?.OnEnter();
        PlayAnim("RUN");
    }

    public void Process(float deltaTime)
    {
        if (_bStopMoveUpdate || _rootPlayer == null)
        {
            return;
        }

        var here = GetPosition();
        float d = Vector3.Distance(here, _moveStepTragetPoint);
        float s = Speed * deltaTime;
        // Normalize would divide by zero if the hero already stood on the target.
        if (d > 0f)
        {
            // Only the last cell is snapped to. With cells left the hero moves the full step: at
            // 0.02 s that is 0.1 units, so with 0.04 left it passes the cell by 0.06 and does not
            // pause there.
            if (d <= s && _arrNextPathsList.Count == 0)
            {
                _rootPlayer.LocalPosition = _moveStepTragetPoint;
                PlayAnim("IDLE");
            }
            else
            {
                _rootPlayer.LocalPosition = here + (Vector3.Normalize(_moveStepTragetPoint - here) * s);
            }
        }

        if (s > d)
        {
            OnNextPathActive();
        }
    }

    /// <summary>Sets the animation's trigger ("IDLEFIRE" for "IDLE") unless already asked for or playing.</summary>
    public void PlayAnim(string animName)
    {
        if (animName == _lastAnim)
        {
            return;
        }

        var anim = _rootPlayer is { ChildCount: > 0 } root ? root.GetChild(0).GetComponentInChildren<AnimationController>(includeInactive: true) : null;
        if (anim != null)
        {
            string trigger = animName == "IDLE" ? "IDLEFIRE" : animName;
            if (anim.CurrentState?.Name != AnimationController.StatePrefix + trigger)
            {
                anim.SetTrigger(trigger);
            }
        }

        // Stored even when no controller was found, so asking for the same name again does
        // nothing.
        _lastAnim = animName;
    }

    private void LookAtStepEnd()
    {
        if (_rootPlayer != null)
        {
            // Taking the root's own height keeps the hero upright; the distance test skips a
            // target too close to give a direction.
            var target = new Vector3(_moveStepTragetPoint.X, _rootPlayer.Position.Y, _moveStepTragetPoint.Z);
            if (Vector3.DistanceSquared(target, _rootPlayer.Position) > 1e-8f)
            {
                _rootPlayer.LookAt(target);
            }
        }
    }
}
