using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The touch surface of the in-dungeon window: a tap on the ground walks the hero there, a press on
/// a function object goes to the map, a finger held still on a monster block shows its monsters.
/// While the finger rests on the ground the tap marker follows it from block to block.
/// </summary>
public class uiTouch : NodeComponent, IUiPointerDownHandler, IUiPointerClickHandler
{
    /// <summary>Length of the rays cast from the camera through the finger.</summary>
    public const float RayLength = 100f;

    /// <summary>Seconds a finger must stay on one block (strictly longer) before the monster information shows.</summary>
    public const float LongPressSeconds = 0.5f;

    public const string FuncLayer = "FUNC";

    /// <summary>The learn flags that must all be set before a tap walks.</summary>
    public const uint WalkLearnFlags = (uint)(eLearnFlagType.eLearnClickMove | eLearnFlagType.eLearnKnowMonsterArea | eLearnFlagType.eLearnAboutMonsterInfo);

    private static readonly Vector2 NoBlock = new(-1f, -1f);

    internal bool _bPointerDown;
    internal bool _bShowMonsterInfo;
    internal float _fPointerDownSec;
    internal Vector2 _vecLastBlock = NoBlock;
    internal MapBlockInfo? _lastTouchBlockFunc;
    private (int Frame, Vector2 Point, GameMap Map, GameMapBlock? Block)? _figureAsked;

    public void OnPointerDown(UiPointerEvent e)
    {
        if (_bShowMonsterInfo)
        {
            GameWnd()?.HideMonsterInfo();
        }

        _fPointerDownSec = 0f;
        _bPointerDown = true;
        _bShowMonsterInfo = false;
        _vecLastBlock = NoBlock;
        _lastTouchBlockFunc = null;
        var app = GameApplication.Instance;
        if (app == null || !IsRunning(app))
        {
            return;
        }

        if (CastFunc(e.PressPosition, out var func))
        {
            _lastTouchBlockFunc = func;
            if (func != null)
            {
                app.GetGameMap()?.OnPointerDown(func);
            }

            return;
        }

        if (CastGround(e.PressPosition, out var p))
        {
            if (!app.IsPadControlMove())
            {
                app.GetGameMap()?.SetSelectBlock(p);
            }

            _vecLastBlock = GameMap.GetBlockIndex(p);
        }
    }

    protected override void OnFrame()
    {
        if (!_bPointerDown)
        {
            _fPointerDownSec = 0f;
            return;
        }

        var app = GameApplication.Instance;
        var runtime = Runtime;
        if (runtime != null && !runtime.Ui.IsPointerHeld)
        {
            EndPressWithoutClick(app);
            return;
        }

        _fPointerDownSec += runtime?.Times.FrameDeltaTime ?? 0f;
        if (app == null || runtime == null || !IsRunning(app))
        {
            return;
        }

        var point = runtime.Ui.PointerPosition;
        if (CastFunc(point, out _) || !CastGround(point, out var p))
        {
            return;
        }

        var b = GameMap.GetBlockIndex(p);
        var map = app.GetGameMap();
        if (b != _vecLastBlock)
        {
            if (!app.IsPadControlMove())
            {
                map?.SetSelectBlock(p);
            }

            _fPointerDownSec = 0f;
            _vecLastBlock = b;
        }
        else if (_fPointerDownSec > LongPressSeconds && map != null)
        {
            var block = map.GetGameMapBlock((int)b.X, (int)b.Y);
            if (block == null)
            {
                return;
            }

            block = block.GetFuncMainBlock() ?? block;
            var wnd = GameWnd();
            if (block.GetMapBlockInfo() != null && block.GetMonsterAmount() != 0 && wnd != null && !wnd.IsControlPadIn())
            {
                wnd.ShowMonsterInfo(block);
                _bShowMonsterInfo = true;
            }
        }
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        _bPointerDown = false;
        var app = GameApplication.Instance;
        var map = app?.GetGameMap();
        if (app == null || map == null)
        {
            return;
        }

        map.HideSelectBlock();
        if (IsRunning(app) && !_bShowMonsterInfo)
        {
            if (_lastTouchBlockFunc != null)
            {
                map.OnPointerUp(_lastTouchBlockFunc);
                _lastTouchBlockFunc = null;
            }

            if (CastFunc(e.Position, out _) || app.IsPadControlMove())
            {
                return;
            }

            if (CastGround(e.Position, out var p) && CanTapWalk())
            {
                app.GetPlayer()?.SetMoveTarget(p, true);
            }
        }
        else if (_bShowMonsterInfo)
        {
            GameWnd()?.HideMonsterInfo();
            _bShowMonsterInfo = false;
        }
    }

    /// <summary>
    /// The finger was lifted over something else than this surface (a HUD control), so no click
    /// came: the press ends without a walk, and its marker and monster information go.
    /// </summary>
    private void EndPressWithoutClick(GameApplication? app)
    {
        _bPointerDown = false;
        _fPointerDownSec = 0f;
        app?.GetGameMap()?.HideSelectBlock();
        if (_bShowMonsterInfo)
        {
            GameWnd()?.HideMonsterInfo();
            _bShowMonsterInfo = false;
        }
    }

    /// <summary>
    /// Where a tap released at a canvas point sends the hero: false when a function object takes it
    /// (or no ground lies under it), else the ground point, which a drawn figure makes its block's centre.
    /// </summary>
    public bool TryTapGround(Vector2 point, out Vector3 ground)
    {
        ground = default;
        return !CastFunc(point, out _) && CastGround(point, out ground);
    }

    /// <summary>True once the tutorial has taught walking by tapping, knowing monster areas and the monster information.</summary>
    public static bool CanTapWalk() => ((DataManager.Instance?.GetLearnFlag() ?? 0u) & WalkLearnFlags) == WalkLearnFlags;

    /// <summary>The ray of the game camera through a canvas point (reference pixels); false without a camera.</summary>
    public bool TryScreenRay(Vector2 point, out Vector3 origin, out Vector3 direction)
    {
        var camera = GameApplication.Instance?.GetGameCamera();
        if (camera == null || Runtime == null)
        {
            origin = direction = default;
            return false;
        }

        // Once started, the same view the world is drawn through (uiGame.GameView).
        (origin, direction) = (uiGame.GameView() ?? camera.GetView()).ScreenRay(point);
        return true;
    }

    private static bool IsRunning(GameApplication app) => app.IsInGame() && !app.IsGamePause();

    /// <summary>
    /// Whether the ray meets a function object; info is the cell of the block the object belongs to
    /// (its parent's), or null for an object without a parent.
    /// </summary>
    private bool CastFunc(Vector2 point, out MapBlockInfo? info)
    {
        info = null;
        if (FigureBlock(point) is { } block)
        {
            // A figure drawn over the point stands in front of whatever collider lies behind it.
            if (block.GetFuncObject() is { Layer: FuncLayer })
            {
                info = block.GetMapBlockInfo();
                return true;
            }

            return false;
        }

        if (!TryScreenRay(point, out var origin, out var direction)
            || !ColliderRays.Cast(Runtime!.Scene, origin, direction, RayLength, FuncLayer, out _, out var node))
        {
            return false;
        }

        info = node.Parent?.GetComponent<MapBlockInfo>();
        return true;
    }

    /// <summary>The ground point under a canvas point: the centre of the block whose figure is drawn there, else where the ray meets the ground.</summary>
    private bool CastGround(Vector2 point, out Vector3 p)
    {
        if (FigureBlock(point)?.GetMapBlockInfo() is { } info)
        {
            p = GameMap.GetBlockPosition(info._xBlock, info._yBlock);
            return true;
        }

        p = default;
        return TryScreenRay(point, out var origin, out var direction)
            && ColliderRays.Cast(Runtime!.Scene, origin, direction, RayLength, SceneBuilder.GroundLayer, out p);
    }

    /// <summary>The block of the monster, chest, door or portal drawn under a canvas point, or null.</summary>
    /// <remarks>The function cast and the ground cast of one event ask for the same point: the level is searched once a frame for it.</remarks>
    private GameMapBlock? FigureBlock(Vector2 point)
    {
        var app = GameApplication.Instance;
        var map = app?.GetGameMap();
        if (map == null || !map.IsLoadingFinish() || app!.GetGameCamera() is not { } camera)
        {
            return null;
        }

        int frame = Runtime?.Times.FrameCount ?? -1;
        if (_figureAsked is { } asked && asked.Frame == frame && asked.Point == point && asked.Map == map)
        {
            return asked.Block;
        }

        var block = DungeonWorldView.FigureAt(map, uiGame.GameView() ?? camera.GetView(), point);
        _figureAsked = (frame, point, map, block);
        return block;
    }

    private static uiGame? GameWnd() => uiManager.Instance?.GetGameWnd();
}
