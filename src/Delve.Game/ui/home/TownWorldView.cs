using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Fills the home window's world view from the town after every frame: the ground as the grid of
/// the world "town", the buildings and other marked pieces (<see cref="TownSprite"/>) and the
/// home pet as actors where their nodes are, seen through the town camera.
/// </summary>
public sealed class TownWorldView : NodeComponent
{
    public const string TownWorld = "town";

    /// <summary>Cells along each side of the ground and their size.</summary>
    public const int GroundCells = 26;
    public const float CellSize = 2f;

    /// <summary>Radii of the square's paving and of the cobbled ring round it; grass beyond.</summary>
    public const float PlazaRadius = 7f;
    public const float StreetRadius = 21f;

    public homeBuild? _home;

    private readonly Dictionary<SceneNode, WorldActor> _actors = new();
    private readonly List<SceneNode> _gone = new();
    private readonly HashSet<SceneNode> _seen = new();

    /// <summary>The town as the page draws it.</summary>
    public WorldView Town { get; } = new();

    protected override void OnAfterFrame() => Refresh();

    /// <summary>Brings the world to the town as it is now.</summary>
    public void Refresh()
    {
        var view = Node.GetComponent<UiView>();
        var root = _home?.Node;
        if (view == null || root == null)
        {
            return;
        }

        view.world = TownWorld;
        view.state = Town;
        if (Town.Width == 0)
        {
            FillGround();
        }

        _seen.Clear();
        foreach (var node in root.Descendants())
        {
            if (node.ActiveInHierarchy && node.GetComponent<TownSprite>() is { } piece && piece.sprite.Length > 0)
            {
                Track(node).Sprite = piece.sprite;
            }
        }

        var pet = uiManager.Instance?.GetHomeWnd()?._objPetModel;
        var petData = GameApplication.Instance?.GetPlayer()?.GetFollowPet()?.GetData();
        if (pet is { IsDestroyed: false } && petData != null)
        {
            var actor = Track(pet);
            actor.Sprite = "pet/p" + (petData._id % 16);
            actor.Animation = "idle";
        }

        _gone.Clear();
        _gone.AddRange(_actors.Keys.Where(n => !_seen.Contains(n)));
        foreach (var node in _gone)
        {
            Town.RemoveActor(_actors[node]);
            _actors.Remove(node);
        }

        var viewport = Runtime?.Ui.GetBox(view.Node) ?? new UiBox(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        if (_home?._camera is { HasView: true } camera)
        {
            Town.Projection = camera.GetProjection(viewport);
        }
    }

    /// <summary>The ground sprite of the cell whose middle lies at a distance from the town's middle.</summary>
    public static string GroundSprite(float distance, int x, int y) =>
        distance < PlazaRadius ? "town/plaza"
        : distance < StreetRadius ? "town/cobble" + (((x * 7) + (y * 3)) % 3)
        : "town/grass" + (((x * 5) + (y * 11)) % 2);

    private void FillGround()
    {
        float half = (GroundCells - 1) * CellSize / 2f;
        Town.ResetGrid(GroundCells, GroundCells, new Vector3(-half, 0f, -half), CellSize);
        for (int y = 0; y < GroundCells; y++)
        {
            for (int x = 0; x < GroundCells; x++)
            {
                var middle = Town.Origin + (new Vector3(x, 0f, y) * CellSize);
                Town.SetCell(x, y, GroundSprite(new Vector2(middle.X, middle.Z).Length(), x, y), string.Empty);
            }
        }
    }

    private WorldActor Track(SceneNode node)
    {
        _seen.Add(node);
        if (!_actors.TryGetValue(node, out var actor))
        {
            actor = Town.AddActor(node);
            _actors[node] = actor;
        }

        return actor;
    }
}
