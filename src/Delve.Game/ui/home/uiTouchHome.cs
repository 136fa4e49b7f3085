using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The touch surface over the town: a swipe longer than a tenth of the screen's width turns the
/// carousel one face (to the right back, else forward), at most once per press; a tap casts a ray
/// from the town camera and opens the townsperson it meets.
/// </summary>
public class uiTouchHome : NodeComponent, IUiPointerDownHandler, IUiPointerClickHandler
{
    /// <summary>Length of the ray cast through a tap.</summary>
    public const float RayLength = 100f;

    public homeBuild? _home;
    public bool _bPointerDown;
    public Vector2 _vecMouseDown = Vector2.Zero;

    public void OnPointerDown(UiPointerEvent e)
    {
        if (!_bPointerDown)
        {
            _vecMouseDown = e.PressPosition;
        }

        _bPointerDown = true;
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (!_bPointerDown || _vecMouseDown == Vector2.Zero || runtime == null)
        {
            return;
        }

        if (!runtime.Ui.IsPointerHeld)
        {
            // Lifted over something else than this surface: the press ends without a click.
            _bPointerDown = false;
            _vecMouseDown = Vector2.Zero;
            return;
        }

        var point = runtime.Ui.PointerPosition;
        if (Vector2.Distance(point, _vecMouseDown) > SwipeThreshold())
        {
            Page(point.X);
            _vecMouseDown = Vector2.Zero;
        }
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        _bPointerDown = false;
        if (_vecMouseDown != Vector2.Zero)
        {
            if (Vector2.Distance(e.Position, _vecMouseDown) > SwipeThreshold())
            {
                Page(e.Position.X);
            }
            else if (TryTouchNpc(e.PressPosition, out var name))
            {
                _home?.OnTouchNpc(name);
            }
        }

        _vecMouseDown = Vector2.Zero;
    }

    /// <summary>A tenth of the screen's width, whole units.</summary>
    public int SwipeThreshold() => (int)(Runtime?.Ui.CanvasBox.Width ?? UiCanvas.ReferenceWidth) / 10;

    /// <summary>The name of the townsperson under a canvas point, through the town camera.</summary>
    public bool TryTouchNpc(Vector2 point, out string name)
    {
        name = string.Empty;
        var camera = _home?._camera;
        var runtime = Runtime;
        if (camera == null || runtime == null)
        {
            return false;
        }

        var (origin, direction) = camera.GetView().ScreenRay(point);
        if (!ColliderRays.Cast(runtime.Scene, origin, direction, RayLength, uiHome.NpcLayer, out _, out var node))
        {
            return false;
        }

        name = node.Name;
        return true;
    }

    private void Page(float x)
    {
        if (x > _vecMouseDown.X)
        {
            _home?.ShowPre();
        }
        else
        {
            _home?.ShowNext();
        }
    }
}
