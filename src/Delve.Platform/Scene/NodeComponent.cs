using System.Collections;
using System.Reflection;

namespace Delve.Platform;

/// <summary>
/// Behaviour attached to a scene node. The frame loop calls the hooks of enabled components
/// on active nodes: <see cref="OnStart"/> once before the first step, then
/// <see cref="OnFixedStep"/>, <see cref="OnFrame"/> and <see cref="OnAfterFrame"/>.
/// </summary>
public abstract class NodeComponent
{
    private bool _enabled = true;

    public SceneNode Node { get; internal set; } = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            if (!value)
            {
                LiveFrame = HiddenFrame;
            }

            _enabled = value;
            PlatformRuntime.Follow(this);
        }
    }

    public bool IsDestroyed { get; internal set; }

    internal bool Started { get; set; }

    internal bool CreatedRun { get; private set; }

    /// <summary>The last frame in which the component was live at a frame's start; <see cref="HiddenFrame"/> once hidden or disabled since.</summary>
    internal int LiveFrame { get; set; }

    internal const int HiddenFrame = int.MinValue;

    /// <summary>The runtime whose frame loop calls the component now (it is live in that runtime's scene and registered there), or null.</summary>
    internal PlatformRuntime? LiveIn { get; set; }

    /// <summary>Live and not yet seen by its runtime's start pass since it became live: it waits for its start or its activation check.</summary>
    internal bool Waiting { get; set; }

    // The runtime that registered the component, with its place in that runtime's order; other runtimes in _moreOrders.
    private PlatformRuntime? _orderRuntime;
    private long _order;
    private List<(PlatformRuntime Runtime, long Order)>? _moreOrders;

    /// <summary>The component's place in the runtime's order of registration, if that runtime registered it.</summary>
    internal bool TryGetOrder(PlatformRuntime runtime, out long order)
    {
        if (_orderRuntime == runtime)
        {
            order = _order;
            return true;
        }

        if (_moreOrders != null)
        {
            foreach (var (other, at) in _moreOrders)
            {
                if (other == runtime)
                {
                    order = at;
                    return true;
                }
            }
        }

        order = 0;
        return false;
    }

    internal void SetOrder(PlatformRuntime runtime, long order)
    {
        if (_orderRuntime == null)
        {
            _orderRuntime = runtime;
            _order = order;
        }
        else
        {
            (_moreOrders ??= new()).Add((runtime, order));
        }
    }

    /// <summary>Marks the components of a node being hidden, and of everything below it, as hidden since their last frame.</summary>
    internal static void MarkHidden(SceneNode node)
    {
        foreach (var component in node.Components)
        {
            component.LiveFrame = HiddenFrame;
        }

        foreach (var child in node.Children)
        {
            MarkHidden(child);
        }
    }

    /// <summary>The runtime of the node's scene, or null while the node is outside a running scene.</summary>
    public PlatformRuntime? Runtime => Node?.Scene?.Runtime;

    /// <summary>True when the component is enabled and its node is active in the hierarchy.</summary>
    public bool IsLive => _enabled && !IsDestroyed && Node != null && Node.ActiveInHierarchy;

    // ----- hooks -----

    /// <summary>Right after the component is attached.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Once, before the first fixed step or frame in which the component is live.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Each time the started component is live again after a frame in which it was not (its node hidden or it disabled).</summary>
    protected virtual void OnActivated()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnAfterFrame()
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected virtual void OnAppPause(bool paused)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// A copy for a template instance. Fields are copied as they are; the instantiator then
    /// points references to nodes and components of the source tree at their copies.
    /// </summary>
    protected virtual NodeComponent CloneForInstance()
    {
        var copy = (NodeComponent)MemberwiseClone();
        copy.Node = null!;
        copy.Started = false;
        copy.IsDestroyed = false;
        copy.CreatedRun = false;
        copy.LiveFrame = 0;
        copy.LiveIn = null;
        copy.Waiting = false;
        copy._orderRuntime = null;
        copy._order = 0;
        copy._moreOrders = null;
        return copy;
    }

    internal void CallStart() => OnStart();

    internal void CallActivated() => OnActivated();

    internal void CallFixedStep() => OnFixedStep();

    internal void CallFrame() => OnFrame();

    internal void CallAfterFrame() => OnAfterFrame();

    internal void CallAppPause(bool paused) => OnAppPause(paused);

    internal void CallDestroyed() => OnDestroyed();

    internal NodeComponent CallClone() => CloneForInstance();

    internal void RunCreated()
    {
        if (CreatedRun)
        {
            return;
        }

        CreatedRun = true;
        OnCreated();
    }

    // ----- timed calls by method name -----

    /// <summary>Calls the parameterless method of that name once, delay scaled seconds from now.</summary>
    public void Invoke(string methodName, float delay) => RequireRuntime().Timers.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method first after <paramref name="first"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float first, float rate) =>
        RequireRuntime().Timers.Add(this, methodName, first, rate);

    public void CancelInvoke(string methodName) => Runtime?.Timers.Cancel(this, methodName);

    public void CancelInvoke() => Runtime?.Timers.CancelAll(this);

    public bool IsInvoking(string methodName) => Runtime?.Timers.IsPending(this, methodName) ?? false;

    public bool IsInvoking() => Runtime?.Timers.IsPending(this, null) ?? false;

    // ----- step-wise routines -----

    public Routine StartRoutine(IEnumerator steps) => RequireRuntime().Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Runtime?.Routines.StopAll(this);

    internal MethodInfo? FindTimedMethod(string name)
    {
        for (var type = GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            var method = type.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null,
                types: Type.EmptyTypes,
                modifiers: null);
            if (method != null)
            {
                return method;
            }
        }

        return null;
    }

    private PlatformRuntime RequireRuntime() =>
        Runtime ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene.");
}
