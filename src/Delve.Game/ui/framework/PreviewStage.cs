using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The world a model view draws: one figure standing on one tile at its camera's target, seen
/// through the preview camera. The start window, the next-level panel and the hero sheet show their figures with it.
/// </summary>
public sealed class PreviewStage
{
    /// <summary>The tile the figure stands on.</summary>
    public const string Ground = "floor/0";

    public WorldView World { get; } = new();

    /// <summary>The figure's actor; null while none stands.</summary>
    public WorldActor? Figure { get; private set; }

    /// <summary>Puts the player's built model on the stage at the target and lets the view draw it.</summary>
    public void Show(IPlayer player, SceneNode target, UiView? view)
    {
        if (player.GetModel() is not { } model)
        {
            return;
        }

        ShowFigure(model, DungeonWorldView.HeroSprite(player), target, view, "idle");
    }

    /// <summary>Puts a built model on the stage at the target, drawn as the sprite, and lets the view draw it.</summary>
    public void ShowFigure(SceneNode model, string sprite, SceneNode target, UiView? view, string animation)
    {
        World.ClearActors();
        GroundAt(target.Position);
        Figure = World.AddActor(model);
        Figure.Sprite = sprite;
        Figure.Animation = animation;
        if (view != null)
        {
            view.state = World;
        }
    }

    /// <summary>Lays the figure's tile under the place given, where the figure now stands.</summary>
    public void GroundAt(Vector3 at)
    {
        World.ResetGrid(1, 1, at, 1f);
        World.SetCell(0, 0, Ground, string.Empty);
    }

    /// <summary>Draws the figure in what the player now wears.</summary>
    public void Dress(IPlayer player)
    {
        if (Figure != null)
        {
            Figure.Sprite = DungeonWorldView.HeroSprite(player);
        }
    }

    /// <summary>Builds the player's model at the target's origin, plays the animation and shows it on the stage.</summary>
    public void Stand(IPlayer player, SceneNode target, UiView? view, string animation)
    {
        player.CreateModel(target);
        if (player.GetModel() is { } model)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalEulerAngles = Vector3.Zero;
        }

        player.PlayAnim(animation);
        Show(player, target, view);
    }

    /// <summary>Empties the stage; the view draws nothing.</summary>
    public void Clear(UiView? view)
    {
        Figure = null;
        World.ClearActors();
        World.ResetGrid(0, 0, Vector3.Zero, 1f);
        if (view != null)
        {
            view.state = null;
        }
    }

    private float _dragPixels;
    private bool _dragging;

    /// <summary>A drag over the view begins, goes on or ends: its horizontal pixels turn the figure.</summary>
    public void BeginDrag(float dx)
    {
        _dragging = true;
        _dragPixels += dx;
    }

    public void Drag(float dx) => _dragPixels += dx;

    public void EndDrag(float dx)
    {
        _dragPixels += dx;
        _dragging = false;
    }

    /// <summary>Forgets the drag in hand.</summary>
    public void StopDrag()
    {
        _dragPixels = 0f;
        _dragging = false;
    }

    /// <summary>
    /// The drag of one frame: the pixels dragged (scaled by a third of rotSpeedScalar) per second
    /// are the speed aimed at, 0 without a drag; the speed eases toward it and turns the model
    /// about its downward axis. Gives the new speed.
    /// </summary>
    public float Spin(float dt, float currentSpeed, float rotSpeedScalar, SceneNode? model)
    {
        float target = 0f;
        if (_dragging && dt > 0f)
        {
            target = _dragPixels / (rotSpeedScalar / 3f) / dt;
        }

        _dragPixels = 0f;
        currentSpeed += (target - currentSpeed) * Math.Clamp(1.5f * dt, 0f, 1f);
        if (currentSpeed != 0f && model is { IsDestroyed: false })
        {
            model.Rotate(new Vector3(0f, -dt * currentSpeed * rotSpeedScalar, 0f));
        }

        return currentSpeed;
    }

    /// <summary>Switches the preview camera and its light on or off.</summary>
    public static void SetCameraOn(TopDownCamera? camera, SceneNode? light, bool on)
    {
        if (on)
        {
            camera?.Activate();
        }
        else
        {
            camera?.Node.SetActive(false);
        }

        light?.SetActive(on);
    }

    /// <summary>Sees the stage through the camera once its rig stands, while the view draws it.</summary>
    public void Follow(TopDownCamera? camera, UiView? view)
    {
        if (camera is { HasView: true } && view?.state == World)
        {
            World.Projection = camera.GetView();
        }
    }
}
