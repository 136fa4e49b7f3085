using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// The running value animations of a runtime: float tweens and node scale and move tweens with a
/// finish call by method name. They advance once per frame after the timed calls.
/// </summary>
public sealed class Tweens
{
    private readonly FrameTimes _times;
    private readonly PlatformLog _log;
    private readonly List<FloatTween> _running = new();

    internal Tweens(FrameTimes times, PlatformLog log)
    {
        _times = times;
        _log = log;
    }

    public int Count => _running.Count;

    /// <summary>Starts a float tween; the first value comes with the next frame.</summary>
    public FloatTween Float(float from, float to, float duration, Ease ease, bool ignoreTimeScale, Action<float>? onValue, Action? onFinish = null, object? owner = null)
    {
        var tween = new FloatTween(from, to, duration, ease, ignoreTimeScale, onValue, onFinish, owner);
        _running.Add(tween);
        return tween;
    }

    /// <summary>Scales the node to the target; a running scale tween of the node stops.</summary>
    public FloatTween ScaleTo(SceneNode node, Vector3 to, float duration, Ease ease, NodeComponent? finishTarget = null, string? finishMethod = null)
    {
        StopOf(node, ScaleKind);
        var from = node.LocalScale;
        return Float(0f, 1f, duration, ease, false, t => node.LocalScale = Vector3.Lerp(from, to, t), Finisher(finishTarget, finishMethod), new NodeTween(node, ScaleKind));
    }

    /// <summary>Moves the node's local position to the target; a running move tween of the node stops.</summary>
    public FloatTween MoveTo(SceneNode node, Vector3 to, float duration, Ease ease, NodeComponent? finishTarget = null, string? finishMethod = null)
    {
        StopOf(node, MoveKind);
        var from = node.LocalPosition;
        return Float(0f, 1f, duration, ease, false, t => node.LocalPosition = Vector3.Lerp(from, to, t), Finisher(finishTarget, finishMethod), new NodeTween(node, MoveKind));
    }

    /// <summary>True while a scale or move tween runs on the node or a node above it: where it draws is still changing.</summary>
    public bool Moves(SceneNode node)
    {
        foreach (var tween in _running)
        {
            if (!tween.IsDone && tween.Owner is NodeTween n)
            {
                for (var up = node; up != null; up = up.Parent)
                {
                    if (up == n.Node)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Stops every tween owned by the object (a node's own tweens too).</summary>
    public void StopAll(object owner)
    {
        foreach (var tween in _running)
        {
            if (ReferenceEquals(tween.Owner, owner) || (tween.Owner is NodeTween n && ReferenceEquals(n.Node, owner)))
            {
                tween.Stop();
            }
        }
    }

    internal void RunFrame()
    {
        if (_running.Count == 0)
        {
            return;
        }

        foreach (var tween in _running.ToArray())
        {
            if (tween.IsDone || IsOwnerGone(tween.Owner))
            {
                tween.Stop();
                continue;
            }

            try
            {
                tween.Advance(tween.IgnoreTimeScale ? _times.UnscaledDeltaTime : _times.FrameDeltaTime);
            }
            catch (Exception ex)
            {
                tween.Stop();
                _log.Exception(ex);
            }
        }

        _running.RemoveAll(static t => t.IsDone);
    }

    private const int ScaleKind = 1;
    private const int MoveKind = 2;

    private void StopOf(SceneNode node, int kind)
    {
        foreach (var tween in _running)
        {
            if (tween.Owner is NodeTween n && n.Node == node && n.Kind == kind)
            {
                tween.Stop();
            }
        }
    }

    private Action? Finisher(NodeComponent? target, string? method)
    {
        if (target == null || string.IsNullOrEmpty(method))
        {
            return null;
        }

        return () =>
        {
            if (target.IsDestroyed)
            {
                return;
            }

            var found = target.FindTimedMethod(method);
            if (found == null)
            {
                _log.Error($"Tween: {target.GetType().Name} has no method '{method}'.");
                return;
            }

            found.Invoke(target, null);
        };
    }

    private static bool IsOwnerGone(object? owner) => owner switch
    {
        SceneNode node => node.IsDestroyed,
        NodeComponent component => component.IsDestroyed,
        NodeTween n => n.Node.IsDestroyed,
        _ => false,
    };

    private sealed record NodeTween(SceneNode Node, int Kind);
}
