/*
 * Steps through timed states and calls methods by name on sibling components when the playhead
 * passes an event's frame. Advance drives everything: it makes sure a state is current, takes at
 * most one pending trigger, moves the playhead, raises the events passed and may then enter the
 * state's Next. Triggers only wait in a list until Advance, while Play switches at once. Event
 * methods are found by reflection, bound to delegates and cached by name. Handlers run in the
 * middle of Advance and may change the current state, so the code checks it again after raising.
 */
using System.Reflection;

namespace Delve.Platform;

/// <summary>
/// Plays the animation states of a model. A named trigger enters the state "S_" + trigger at its
/// start; the clip runs at 30 frames per second times <see cref="Speed"/> and raises its timed
/// events on the components of the controller's node. Advanced every frame, or by the caller.
/// </summary>
public sealed class AnimationController : NodeComponent
{
    public const float FramesPerSecond = 30f;
    public const string LayerName = "Base Layer";
    public const string StatePrefix = "S_";

    // Most loops of a looping clip whose events are raised in one advance.
    private const int MaxLoopsPerAdvance = 64;

    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Pending names in the order they were set, without duplicates; a name that matches no state
    /// stays here until it is reset.
    /// </summary>
    private List<string> _setTriggers = new();
    private Dictionary<string, Action<AnimationEvent>[]>? _handlers;
    /// <summary>
    /// Node component count when the cache was built; a different count makes Raise start a new
    /// cache.
    /// </summary>
    private int _handlersComponentCount;
    private AnimationState? _current;
    /// <summary>
    /// Never wrapped for a looping state, so the normalized time can pass 1 and RaiseEvents has to
    /// reduce it to a frame within the loop.
    /// </summary>
    private float _time;

    public List<AnimationState> States { get; set; } = new();

    /// <summary>The state played first; empty: the first state.</summary>
    public string DefaultState { get; set; } = string.Empty;

    public float Speed { get; set; } = 1f;

    /// <summary>The state now playing, or null when there are no states.</summary>
    public AnimationState? CurrentState
    {
        get
        {
            // Merely reading the current state starts the default one, so callers get a state
            // before the first Advance.
            EnsureStarted();
            return _current;
        }
    }

    /// <summary>The full name of the current state, "Base Layer.S_IDLE"; empty when none.</summary>
    public string CurrentStateName => CurrentState is { } state ? LayerName + "." + state.Name : string.Empty;

    /// <summary>
    /// Compares piece by piece instead of building the joined name: "Base Layer.S_IDLE" must be 10
    /// + 1 + 6 = 17 characters long.
    /// </summary>
    public bool IsInState(string fullName) =>
        CurrentState is { } state && fullName.Length == LayerName.Length + 1 + state.Name.Length
        && fullName.StartsWith(LayerName, StringComparison.Ordinal) && fullName[LayerName.Length] == '.'
        && fullName.EndsWith(state.Name, StringComparison.Ordinal);

    /// <summary>Seconds played of the current state, scaled by the speed.</summary>
    public float StateTime => _time;

    /// <summary>Plays through of the current state: 1 at its end; past 1 while it stays or loops.</summary>
    public float CurrentNormalizedTime =>
        CurrentState is { } state ? state.Frames > 0f ? _time * FramesPerSecond / state.Frames : 1f : 0f;

    public bool CurrentStateLoops => CurrentState?.Loop ?? false;

    public void SetTrigger(string name)
    {
        if (!_setTriggers.Contains(name))
        {
            _setTriggers.Add(name);
        }
    }

    public void ResetTrigger(string name) => _setTriggers.Remove(name);

    public bool IsTriggerSet(string name) => _setTriggers.Contains(name);

    public AnimationState? FindState(string shortName)
    {
        foreach (var state in States)
        {
            if (state.Name == shortName)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Enters the state of that short name at its start; false when there is none.</summary>
    public bool Play(string shortName)
    {
        var state = FindState(shortName);
        if (state == null)
        {
            return false;
        }

        // Restarts the state even when it is already playing. Pending triggers stay set, so the
        // next Advance may leave this state again.
        Enter(state);
        return true;
    }

    /// <summary>Takes the set triggers into their states, then plays dt seconds and raises the events passed.</summary>
    public void Advance(float dt)
    {
        EnsureStarted();
        TakeTriggers();
        var state = _current;
        if (state == null)
        {
            return;
        }

        float step = dt * Speed;
        // With a zero or negative step the triggers above have still been taken, but the playhead
        // stays and no event is raised.
        if (step <= 0f)
        {
            return;
        }

        float from = _time * FramesPerSecond;
        _time += step;
        float to = _time * FramesPerSecond;
        RaiseEvents(state, from, to);

        // A handler may have switched states, and that choice wins over Next. Time beyond the end
        // is dropped: going from frame 29 to 32 of a 30-frame state starts Next at 0, not 2.
        // Without a Next that exists, the state stays current and its time keeps growing.
        if (_current == state && !state.Loop && to >= state.Frames && state.Next.Length > 0 && FindState(state.Next) is { } next)
        {
            Enter(next);
        }
    }

    /// <summary>
    /// Without a Runtime the step is 0, which still lets triggers change the state.
    /// </summary>
    protected override void OnFrame() => Advance(Runtime?.Times.FrameDeltaTime ?? 0f);

    protected override NodeComponent CloneForInstance()
    {
        var copy = (AnimationController)base.CloneForInstance();
        copy._setTriggers = new List<string>();
        // The cached delegates are bound to components of the source's node, so the copy must bind
        // its own.
        copy._handlers = null;
        copy._current = null;
        copy._time = 0f;
        return copy;
    }

    private void EnsureStarted()
    {
        if (_current == null && States.Count > 0)
        {
            // A DefaultState that names no state falls back to the first one.
            _current = (DefaultState.Length > 0 ? FindState(DefaultState) : null) ?? States[0];
            _time = 0f;
        }
    }

    private void Enter(AnimationState state)
    {
        _current = state;
        _time = 0f;
    }

    private void TakeTriggers()
    {
        for (int i = 0; i < _setTriggers.Count; i++)
        {
            var trigger = _setTriggers[i];
            foreach (var state in States)
            {
                // Equal to comparing with prefix + trigger, without building that string: "HIT"
                // matches only the 5-character "S_HIT".
                if (state.Name.Length == StatePrefix.Length + trigger.Length
                    && state.Name.StartsWith(StatePrefix, StringComparison.Ordinal)
                    && state.Name.EndsWith(trigger, StringComparison.Ordinal))
                {
                    _setTriggers.RemoveAt(i);
                    Enter(state);
                    // One trigger per Advance: the earliest set that has a state wins, and the
                    // others wait for later calls. Returning here also ends the loop over the list
                    // just shortened.
                    return;
                }
            }
        }
    }

    private void RaiseEvents(AnimationState state, float from, float to)
    {
        if (state.Events.Count == 0)
        {
            return;
        }

        // A state that doesn't loop has unwrapped time, so each frame range is passed once per
        // entry.
        if (!state.Loop || state.Frames <= 0f)
        {
            RaiseRange(state, from, to);
            return;
        }

        float length = state.Frames;
        float start = from % length;
        float span = to - from;
        // Splits the step at each loop end. With length 20, from 18 to 45 gives [18, 20), [0, 20)
        // and [0, 5). Stops once a handler has entered another state; loops beyond the cap raise
        // nothing.
        for (int loops = 0; span > 0f && loops < MaxLoopsPerAdvance && _current == state; loops++)
        {
            float end = Math.Min(start + span, length);
            RaiseRange(state, start, end);
            span -= end - start;
            start = 0f;
        }
    }

    // Events at frames in [from, to), in their listed order.
    private void RaiseRange(AnimationState state, float from, float to)
    {
        var events = state.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // The open end leaves an event exactly at the stopping frame to the next advance, so
            // it isn't raised twice. In a looping state an event at or past the length is
            // therefore never raised.
            if (e.Frame >= from && e.Frame < to)
            {
                Raise(e);
            }
        }
    }

    private void Raise(AnimationEvent e)
    {
        if (Node == null || e.Method.Length == 0)
        {
            return;
        }

        if (_handlers == null || _handlersComponentCount != Node.Components.Count)
        {
            _handlers = new Dictionary<string, Action<AnimationEvent>[]>(StringComparer.Ordinal);
            _handlersComponentCount = Node.Components.Count;
        }

        // A name that no component answers is cached as an empty array, so the search isn't
        // repeated for each event.
        if (!_handlers.TryGetValue(e.Method, out var handlers))
        {
            handlers = Bind(e.Method);
            _handlers[e.Method] = handlers;
        }

        foreach (var handler in handlers)
        {
            handler(e);
        }
    }

    private Action<AnimationEvent>[] Bind(string name)
    {
        var result = new List<Action<AnimationEvent>>();
        foreach (var component in Node.Components)
        {
            if (component.IsDestroyed || FindEventMethod(component.GetType(), name) is not { } method)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                var call = method.CreateDelegate<Action>(component);
                result.Add(_ => call());
            }
            else if (parameters[0].ParameterType == typeof(int))
            {
                var call = method.CreateDelegate<Action<int>>(component);
                // The cast drops the fraction, so 2.9 arrives as 2.
                result.Add(e => call((int)e.Number));
            }
            else if (parameters[0].ParameterType == typeof(float))
            {
                var call = method.CreateDelegate<Action<float>>(component);
                result.Add(e => call(e.Number));
            }
            else
            {
                var call = method.CreateDelegate<Action<string>>(component);
                result.Add(e => call(e.Text));
            }
        }

        return result.ToArray();
    }

    private static MethodInfo? FindEventMethod(Type type, string name)
    {
        // Goes from the component's own type up to its bases, so the most derived match wins.
        // Looking at declared methods level by level also finds private methods of base classes,
        // which a single lookup on the derived type would leave out.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(MethodFlags | BindingFlags.DeclaredOnly))
            {
                // Bind makes Action delegates, which need a void, non-generic method.
                if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                // These four shapes must stay in step with the branches in Bind, whose last one
                // takes any other parameter to be a string.
                if (parameters.Length == 0
                    || (parameters.Length == 1 && (parameters[0].ParameterType == typeof(int)
                        || parameters[0].ParameterType == typeof(float) || parameters[0].ParameterType == typeof(string))))
                {
                    return method;
                }
            }
        }

        return null;
    }
}
