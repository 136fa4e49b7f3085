using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The in-dungeon window: its camera object, its two stages and the floating texts over actors.</summary>
public partial class uiGame : uiGameWnd
{
    public const string ScreenTxtTemplate = "prefabs/ui/screentxt";

    /// <summary>The camera object; it carries the follow camera.</summary>
    public SceneNode? _cameraGame;

    internal SceneNode? _txtScreenTxtNode;

    /// <summary>The coin burst over the screen; may be absent.</summary>
    public uiCoinEffect? _uiCoinEffect;
    private readonly NodeTemplate?[] _screenTxtTemplates = new NodeTemplate?[4];

    /// <summary>
    /// The canvas point of a world point through the game camera: x and y in reference pixels from
    /// the canvas's top-left, z the distance in front of the camera. Without a game camera that
    /// has a view, the world point stands for itself.
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world)
    {
        if (GameView() is not { } view)
        {
            return world;
        }

        return view.TryWorldToScreen(world, out var screen, out float distance)
            ? new Vector3(screen, distance)
            : new Vector3(view.WorldToScreen(world), 0f);
    }

    /// <summary>
    /// The world point of a canvas point through the game camera: with z above 0, the point that
    /// far in front of the camera; otherwise where the point's ray meets the level floor. Without
    /// a game camera that has a view (or a ray that misses the floor), the point stands for itself.
    /// </summary>
    public static Vector3 ScreenToWorld(Vector3 screen)
    {
        if (GameView() is not { } view)
        {
            return screen;
        }

        var point = new Vector2(screen.X, screen.Y);
        if (screen.Z > 0f)
        {
            var (origin, direction) = view.ScreenRay(point);
            float along = Vector3.Dot(direction, view.Axes().Forward);
            return origin + (direction * (screen.Z / along));
        }

        return view.TryScreenToGround(point, 0f, out var ground) ? ground : screen;
    }

    /// <summary>Centres a text's box on a canvas point (reference pixels, y down) of the text layer; false without a box.</summary>
    private bool PlaceOnLayer(PlatformRuntime runtime, SceneNode copy, Vector2 point)
    {
        if (copy.GetComponent<UiRect>() is not { } rect || _txtScreenTxtNode == null)
        {
            return false;
        }

        var layer = runtime.Ui.GetBox(_txtScreenTxtNode);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.offset = point - new Vector2(layer.X, layer.Y);
        rect.offset += IntoScreen(runtime.Ui, copy);
        return true;
    }

    /// <summary>How far a text and its icon must move to lie wholly on the screen (a pop over a monster at the edge moves in).</summary>
    private static Vector2 IntoScreen(UiSystem ui, SceneNode copy)
    {
        var screen = ui.CanvasBox;
        if (uiPopStack.PartsBox(ui, copy, null, drawnOnly: false) is not { } parts)
        {
            return Vector2.Zero;
        }

        // The pop's pulse grows it about its middle; keep room for its largest size.
        float grow = copy.GetComponent<uiFightValueEffect>()?.LargestScale ?? 1f;
        float cx = parts.Center.X, cy = parts.Center.Y;
        float left = cx - (parts.Width * grow / 2f), right = cx + (parts.Width * grow / 2f);
        float top = cy - (parts.Height * grow / 2f), bottom = cy + (parts.Height * grow / 2f);

        static float Shift(float low, float high, float min, float max) =>
            high - low > max - min ? min - low + ((max - min) - (high - low)) / 2f : low < min ? min - low : high > max ? max - high : 0f;
        return new Vector2(Shift(left, right, screen.X, screen.Right), Shift(top, bottom, screen.Y, screen.Bottom));
    }

    /// <summary>The follow camera's view once it has started; null before.</summary>
    internal static WorldProjection? GameView() =>
        GameApplication.Instance?.GetGameCamera() is { HasView: true } camera ? camera.GetView() : null;

    public void SetScreenTxtNode(SceneNode? node) => _txtScreenTxtNode = node;

    /// <summary>The world view the window draws its level and its fights in; null without one.</summary>
    private DungeonWorldView? World => Node.FindChild("WorldView")?.GetComponent<DungeonWorldView>();

    /// <summary>
    /// Besides the monsters' bars, what a pop or a coin keeps off while the window shows (canvas,
    /// reference pixels): the pets' figures, the bars the page draws over figures not the hero's,
    /// and the bars along the screen's foot (the potion bar, the duel's opponent, the skill buttons).
    /// </summary>
    internal IEnumerable<UiBox> KeepOffFigures()
    {
        if (!Node.ActiveInHierarchy || Runtime?.Ui is not { } ui)
        {
            return Enumerable.Empty<UiBox>();
        }

        var boxes = World?.Current is { } world ? FigureBoxes.Of(world, FigureBoxes.IsPet, a => !FigureBoxes.IsOwnHero(a)) : new List<UiBox>();
        var skills = _uiGameFightStage?.Node.FindChild("Skills")?.Children ?? Enumerable.Empty<SceneNode>();
        AddShown(ui, boxes, new[] { _uiShortcutPanel, _uiPVPPanel }.Concat(skills));
        return boxes;
    }

    /// <summary>The fighters as drawn (canvas): every figure of the world with the bar over it, and the monsters' bars.</summary>
    internal List<UiBox> FighterBoxes()
    {
        var boxes = World?.Current is { } world ? FigureBoxes.Of(world, _ => true, _ => true) : new List<UiBox>();
        if (Runtime?.Ui is { } ui)
        {
            AddShown(ui, boxes, _uiGameFightStage?.Node.FindChild("Bars")?.Children ?? Enumerable.Empty<SceneNode>());
        }

        return boxes;
    }

    /// <summary>Adds the canvas box round each shown node and its drawn parts.</summary>
    private static void AddShown(UiSystem ui, List<UiBox> boxes, IEnumerable<SceneNode?> nodes)
    {
        foreach (var node in nodes)
        {
            if (node is { ActiveInHierarchy: true } && uiPopStack.PartsBox(ui, node, null, drawnOnly: true) is { Width: > 0f, Height: > 0f } box)
            {
                boxes.Add(box);
            }
        }
    }

    /// <summary>What a pop or a coin keeps off, on the canvas: the monsters' bars and <see cref="KeepOffFigures"/>.</summary>
    internal List<UiBox> KeepOff() =>
        Runtime is { } runtime && uiPopStack.Of(_txtScreenTxtNode) is { } stack ? stack.Plates(runtime.Ui, null) : new List<UiBox>();

    /// <summary>The pop layers the window's texts and the rewards made over it rise on keep off the fighters' bars, the pets and the bars at the foot.</summary>
    private void KeepPopsOffFighters()
    {
        var bars = _uiGameFightStage?.Node.FindChild("Bars");
        foreach (var stack in new[] { uiPopStack.Of(_txtScreenTxtNode), uiPopStack.Of(uiManager.Instance?.GetScreenTxtNode()) })
        {
            stack?.Avoid(bars);
            stack?.AvoidBoxes(KeepOffFigures);
        }
    }

    /// <summary>
    /// A floating text of style 1 to 3 at a screen point, with an optional icon; the layer's stack
    /// lifts one that starts close to another. Null without a text layer or the style's template.
    /// </summary>
    public SceneNode? AddScreenTxt(string context, Vector4 color, Vector3 pos, uint idStyle, string iconPath)
    {
        var runtime = Runtime ?? _txtScreenTxtNode?.Scene?.Runtime;
        if (_txtScreenTxtNode == null || runtime == null || idStyle >= _screenTxtTemplates.Length)
        {
            return null;
        }

        var template = _screenTxtTemplates[idStyle] ??= GameApplication.Load<NodeTemplate>(ScreenTxtTemplate + idStyle.ToString(CultureInfo.InvariantCulture));
        if (template == null)
        {
            return null;
        }

        var copy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.SetParent(_txtScreenTxtNode, keepWorld: true);
        var effect = copy.GetComponent<uiFightValueEffect>() ?? copy.AddComponent<uiFightValueEffect>();
        var icon = string.IsNullOrEmpty(iconPath) ? null : runtime.Assets.GetBuiltIn<PictureAsset>(iconPath);
        effect.SetText(context, color, icon);
        if (!PlaceOnLayer(runtime, copy, new Vector2(pos.X, pos.Y)))
        {
            copy.LocalPosition = new Vector3(pos.X, pos.Y, 0f);
        }

        uiPopStack.Of(_txtScreenTxtNode)?.Show(copy, runtime.Times.Time);
        return copy;
    }
}
