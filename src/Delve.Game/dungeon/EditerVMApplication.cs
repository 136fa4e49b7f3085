using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The level viewer's application object in the scene "editor": 100 level buttons, the chosen
/// layout built with level settings 1, and a bare hero walked by taps on the ground. It writes
/// nothing and touches none of the game's state. It runs only while the developer switch is on.
/// </summary>
public class EditerVMApplication : NodeComponent
{
    public const int FirstButton = 100;
    public const int LastButton = 199;
    public const string GridName = "grid";
    public const string HelpDialogName = "helpDialog";
    public const string HeightSliderName = "heightSlider";
    public const string DepthSliderName = "depthSlider";
    public const string CameraName = "Camera";
    public const float TapRayLength = 1000f;
    public const string LayoutRoot = "cfg/scene/";

    /// <summary>Height above its target from which the viewer's camera looks straight down.</summary>
    public const float CameraHeight = 30f;

    /// <summary>World units per reference pixel of the screen under the viewer's camera.</summary>
    public const float UnitsPerPixel = 0.12f;

    internal bool _loadingFinish;
    internal int _loadingStep;
    internal EditerGameMap? _gameMap;
    internal EditerPlayer? _player;
    public UiSlider? heightSlider;
    public UiSlider? depthSlider;
    public SceneNode? _grid;
    public SceneNode? _helpDialog;
    private GameContext? _context;

    /// <summary>The running viewer of the game in force, or null.</summary>
    public static EditerVMApplication? Instance() => GameContext.Current?.Viewer;

    public EditerPlayer? GetPlayer() => _player;

    public EditerGameMap? GetGameMap() => _gameMap;

    public TopDownCamera? GetGameCamera() => Node.FindDeep(CameraName)?.GetComponent<TopDownCamera>();

    /// <summary>The camera's target: the node that carries the hero; "Map" and "FightScene" lie beside it.</summary>
    public SceneNode? GetCameraTarget() => Node.FindDeep(GamePvp.CameraTargetName);

    /// <summary>
    /// The built-in resource at path; null when no viewer runs. The viewer's paths of level settings
    /// ("cfg/map/") and layouts ("cfg/scene/") lead to the ones the game ships.
    /// </summary>
    public static Asset? Load(string path) => Instance()?.Runtime?.Assets.GetBuiltIn<Asset>(ShippedPath(path));

    /// <summary>Where the game keeps a resource the viewer names by its own path.</summary>
    public static string ShippedPath(string path)
    {
        if (path.StartsWith(CommonDefine.pathScenePrefabRoot, StringComparison.Ordinal))
        {
            return "prefabs/map/" + path[CommonDefine.pathScenePrefabRoot.Length..];
        }

        return path.StartsWith(LayoutRoot, StringComparison.Ordinal) ? path[LayoutRoot.Length..] : path;
    }

    protected override void OnCreated()
    {
        _grid ??= Node.FindDeep(GridName);
        _helpDialog ??= Node.FindDeep(HelpDialogName);
        heightSlider ??= Node.FindDeep(HeightSliderName)?.GetComponent<UiSlider>();
        depthSlider ??= Node.FindDeep(DepthSliderName)?.GetComponent<UiSlider>();
        for (int i = FirstButton; i <= LastButton; i++)
        {
            if (_grid?.FindChild("Button (" + i.ToString(CultureInfo.InvariantCulture) + ")") is not { } button)
            {
                continue;
            }

            if (button.FindChild("txt")?.GetComponent<UiLabel>() is { } label)
            {
                label.text = "LV. " + (i - 99).ToString(CultureInfo.InvariantCulture);
            }

            button.GetComponent<UiButton>()?.AddListener(() => OnClickSelectLevel(button));
        }
    }

    protected override void OnStart()
    {
        _loadingFinish = false;
        _loadingStep = 0;
        _gameMap = null;
        _player = null;
        if (!GameSettings.Instance.App.DeveloperTools)
        {
            Runtime?.Log.Warning(uiEditorHelp.Refused);
            Enabled = false;
            return;
        }

        _context = GameContext.Current;
        if (_context != null)
        {
            _context.Viewer = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (_context?.Viewer == this)
        {
            _context.Viewer = null;
        }
    }

    /// <summary>The level of a button: three characters of its name from the ninth, less 99.</summary>
    public void OnClickSelectLevel(SceneNode sender)
    {
        string name = sender.Name;
        if (name.Length < 11 || !int.TryParse(name.AsSpan(8, 3), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            Runtime?.Log.Warning("Level viewer: '" + name + "' names no level.");
            return;
        }

        EnterGameMap(n - 99);
    }

    /// <summary>Views a layout with level settings 1.</summary>
    public void EnterGameMap(int idSceneLevel)
    {
        _gameMap = new EditerGameMap(this);
        _gameMap.StartLoading(1, idSceneLevel);
        _helpDialog?.SetActive(false);
    }

    protected override void OnFrame()
    {
        CheckLoadingResources();
        ProcessInput();
    }

    protected override void OnFixedStep()
    {
        _player?.Process(Runtime?.Times.FixedDeltaTime ?? 0f);
    }

    public void CheckLoadingResources()
    {
        if (_gameMap == null || _loadingFinish)
        {
            return;
        }

        switch (_loadingStep)
        {
            case 0:
                _loadingStep = 1;
                break;
            case 1:
                _gameMap.UpdateLoading();
                if (_gameMap.IsLoadingFinish())
                {
                    _loadingStep = 2;
                }

                break;
            default:
                _player = new EditerPlayer();
                _player.Create(GetCameraTarget(), _gameMap);
                _loadingFinish = true;
                break;
        }
    }

    /// <summary>A tap casts a ray against the ground; the hero walks to where it hits.</summary>
    public void ProcessInput()
    {
        var runtime = Runtime;
        if (runtime == null || !runtime.Ui.GetPointerDown(out var point))
        {
            return;
        }

        var (origin, direction) = ScreenRay(runtime.Ui.ScreenToReference(point));
        if (ColliderRays.Cast(runtime.Scene, origin, direction, TapRayLength, SceneBuilder.GroundLayer, out var hit))
        {
            _player?.SetMoveTarget(hit);
        }
    }

    /// <summary>The ray of the viewer's camera through a reference point of the screen: straight down over the camera's target, which the canvas's middle shows.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 reference)
    {
        var centre = GetCameraTarget()?.Position ?? Vector3.Zero;
        var box = CanvasBox();
        float dx = (reference.X - (box.X + (box.Width / 2f))) * UnitsPerPixel;
        float dz = ((box.Y + (box.Height / 2f)) - reference.Y) * UnitsPerPixel;
        return (new Vector3(centre.X + dx, centre.Y + CameraHeight, centre.Z + dz), -Vector3.UnitY);
    }

    /// <summary>
    /// The viewer's camera as the page draws it: over the whole canvas, straight down on its target
    /// from where a reference pixel covers <see cref="UnitsPerPixel"/> units at the target's height,
    /// so a point is drawn where a tap on it lands.
    /// </summary>
    public WorldProjection GetView()
    {
        var centre = GetCameraTarget()?.Position ?? Vector3.Zero;
        var box = CanvasBox();
        float height = new WorldProjection(centre, centre, TopDownCamera.DefaultFieldOfView, box).Focal * UnitsPerPixel;
        return new WorldProjection(centre + new Vector3(0f, height, 0f), centre, TopDownCamera.DefaultFieldOfView, box);
    }

    private UiBox CanvasBox() => Runtime?.Ui.CanvasBox ?? new UiBox(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    /// <summary>The fight-arena preview.</summary>
    public void EnterFightState()
    {
        heightSlider?.SetValue(0f);
        depthSlider?.SetValue(1f);
        _gameMap?.EnterFighting();
        GetGameCamera()?.SetRotation(180f);
    }
}
