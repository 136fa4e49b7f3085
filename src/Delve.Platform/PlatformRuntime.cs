using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// One running program: its scene, frame loop, timed calls, routines, storage, assets and
/// device services. Each frame runs the due fixed steps, then the per-frame calls, the timed
/// calls and the routines, then the after-frame calls, <see cref="FrameFinished"/> and the end-of-frame waits.
/// </summary>
public sealed class PlatformRuntime : IDisposable
{
    private readonly List<(SceneNode Node, double Due)> _delayedDestroys = new();
    private Action[] _frameFinished = [];

    // The frame loop's lists, in order of registration: every live component, and those of them that
    // the next start pass must see (not started yet, or live again since a pass last saw them). Only
    // these are walked; a change to a component or a node brings them up to date (Follow).
    private readonly LiveComponents _live;
    private readonly LiveComponents _waiting;
    private long _nextOrder;

    // The frames of the last two start passes, and the place of the one under way.
    private int _lastStartFrame;
    private int _previousStartFrame;
    private bool _startPassOn;
    private long _startPassAt;
    private double _fixedAccumulator;
    private ExecutionContext? _ambient;
    private float _frameSeconds;
    private bool _pausedArg;
    private bool _ownsData;

    public PlatformRuntime(PlatformOptions options)
    {
        _live = new LiveComponents(this, waiting: false);
        _waiting = new LiveComponents(this, waiting: true);
        Log = options.Log ?? new PlatformLog();
        Times = new FrameTimes();
        Clock = options.Clock;
        Timers = new TimedCalls(Times, Log);
        Routines = new Routines(Times, Log);
        Data = options.Data;
        ContentFolder = options.ContentFolder;
        foreach (var leftover in AtomicFile.RemoveLeftovers(Data.Root))
        {
            Log.Warning($"Storage: removed {Path.GetRelativePath(Data.Root, leftover)}, left by a write that was cut short.");
        }

        Preferences = new PreferenceStore(Data, Log, clock: options.LocalClock);
        ComponentTypes = options.ComponentTypes ?? new ComponentTypes();
        ComponentTypes.RegisterAll(typeof(PlatformRuntime).Assembly);
        var templates = new TemplateReader(ComponentTypes, Log);
        Assets = new AssetStore(
            options.ContentFolder == null
                ? AssetSource.FromMemory("built-in", new Dictionary<string, string>(), templates, Log)
                : AssetSource.FromFolder(options.ContentFolder, templates, Log),
            templates,
            Log);
        Assets.BuiltIn.DrawnPictures = options.DrawnPictures;
        Assets.BuiltIn.MadeSounds = options.MadeSounds;
        templates.Includes = key => Assets.GetBuiltIn<NodeTemplate>(key);
        templates.StyleSheet = () => Assets.GetBuiltIn<TextAsset>(options.StyleSheet);
        Device = options.Device;
        LocalClock = options.LocalClock;
        App = new AppControl(Log, options.QualityNames ?? AppControl.DefaultQualityNames);
        Scene = new Scene(this, "main");
        Ui = new UiSystem(Scene);
        Tweens = new Tweens(Times, Log);
        Notifications = new LocalNotifications(Log);
        Screen = new ScreenCapture(Ui);
    }

    public PlatformLog Log { get; }

    public FrameTimes Times { get; }

    public IFrameClock Clock { get; }

    public TimedCalls Timers { get; }

    public Routines Routines { get; }

    public DataFolder Data { get; }

    /// <summary>The folder of the built-in resources, or null when there is none.</summary>
    public string? ContentFolder { get; }

    public PreferenceStore Preferences { get; }

    public ComponentTypes ComponentTypes { get; }

    public AssetStore Assets { get; }

    public IDeviceInfo Device { get; }

    public ILocalClock LocalClock { get; }

    public AppControl App { get; }

    public Scene Scene { get; }

    /// <summary>Layout, hit testing and input of the UI trees.</summary>
    public UiSystem Ui { get; }

    /// <summary>The running value animations.</summary>
    public Tweens Tweens { get; }

    /// <summary>The device's local notifications.</summary>
    public LocalNotifications Notifications { get; }

    /// <summary>Pictures of the screen.</summary>
    public ScreenCapture Screen { get; }

    /// <summary>Every sound source attached now.</summary>
    public SoundSources Sounds { get; } = new();

    /// <summary>The rewarded-video advert service; none is supported unless the host sets one.</summary>
    public IRewardVideoService RewardVideo { get; set; } = new UnsupportedRewardVideo();

    public bool IsAppPaused { get; private set; }

    /// <summary>
    /// Runs after each frame's after-frame calls, whatever scene is loaded: for what serves the whole
    /// run (the page the frames go to) and so must outlive a scene change. A handler that throws is logged.
    /// </summary>
    public event Action? FrameFinished
    {
        // A new array at each change, so a frame walks the one it started with and allocates nothing.
        add
        {
            if (value != null)
            {
                _frameFinished = [.. _frameFinished, value];
            }
        }

        remove
        {
            int at = value == null ? -1 : Array.LastIndexOf(_frameFinished, value);
            if (at >= 0)
            {
                _frameFinished = [.. _frameFinished[..at], .. _frameFinished[(at + 1)..]];
            }
        }
    }

    /// <summary>A runtime for tests: a manual clock, a temporary data folder unless one is given (deleted on dispose).</summary>
    public static PlatformRuntime CreateHeadless(string? contentFolder = null, DataFolder? data = null, float frameSeconds = 1f / 30f)
    {
        var runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(frameSeconds),
            Data = data ?? DataFolder.CreateTemporary(),
            ContentFolder = contentFolder,
            Device = new DeviceInfo("test-device-0001", "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        });
        runtime._ownsData = data == null;
        return runtime;
    }

    /// <summary>Deletes the data folder the runtime made for itself; a folder it was given stays.</summary>
    public void Dispose()
    {
        if (_ownsData)
        {
            _ownsData = false;
            Data.DeleteFolder();
        }
    }

    // ----- the frame loop -----

    /// <summary>Runs frames until the quit request or the count (0: no limit).</summary>
    public void Run(int frames = 0, CancellationToken cancel = default)
    {
        for (int i = 0; (frames <= 0 || i < frames) && !App.QuitRequested && !cancel.IsCancellationRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs one frame of the clock's length.</summary>
    public void RunFrame() => RunFrame(Clock.NextFrame(App.TargetFrameRate));

    /// <summary>
    /// From now on every frame and app-pause call runs under the async-local values in force at
    /// this call (the per-run state of the program on this runtime), whichever flow or thread
    /// steps the runtime. Callbacks started from a frame inherit them as usual.
    /// </summary>
    public void CaptureAmbient() => _ambient = ExecutionContext.Capture();

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void RunFrame(float realSeconds)
    {
        if (_ambient == null)
        {
            RunFrameHere(realSeconds);
            return;
        }

        _frameSeconds = realSeconds;
        ExecutionContext.Run(_ambient, static state => ((PlatformRuntime)state!).RunFrameHere(((PlatformRuntime)state)._frameSeconds), this);
    }

    private void RunFrameHere(float realSeconds)
    {
        Times.FrameCount++;
        Times.UnscaledDeltaTime = realSeconds;
        Times.RealTimeSinceStart += realSeconds;
        float scaled = Math.Min(realSeconds * Times.TimeScale, Times.MaximumCatchUp);
        Times.FrameDeltaTime = scaled;
        Times.Time += scaled;

        Assets.RunRequests();
        Screen.Dispatch();
        Ui.RunInput();
        StartPending();

        _fixedAccumulator += scaled;
        double step = Times.FixedDeltaTime;
        if (step > 0)
        {
            while (_fixedAccumulator >= step - 1e-7)
            {
                _fixedAccumulator -= step;
                Times.InFixedStep = true;
                try
                {
                    ForEachLive(static c => c.CallFixedStep());
                }
                finally
                {
                    Times.InFixedStep = false;
                }

                Times.FixedTime += step;
                StartPending();
            }
        }

        ForEachLive(static c => c.CallFrame());
        Timers.RunDue();
        Routines.RunFrame();
        Tweens.RunFrame();
        ForEachLive(static c => c.CallAfterFrame());
        TellFrameFinished();
        Routines.RunEndOfFrame();
        RunDelayedDestroys();
    }

    /// <summary>Runs frames of a fixed real length, for tests.</summary>
    public void Step(int frames, float realSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame(realSeconds);
        }
    }

    /// <summary>Tells every live component that the app went to the background or came back.</summary>
    public void SetAppPaused(bool paused)
    {
        if (IsAppPaused == paused)
        {
            return;
        }

        IsAppPaused = paused;
        if (_ambient == null)
        {
            TellAppPause(paused);
            return;
        }

        _pausedArg = paused;
        ExecutionContext.Run(_ambient, static state => ((PlatformRuntime)state!).TellAppPause(((PlatformRuntime)state)._pausedArg), this);
    }

    private void TellFrameFinished()
    {
        foreach (var handler in _frameFinished)
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private void TellAppPause(bool paused) => ForEachLive(c => c.CallAppPause(paused));

    /// <summary>Gives the component its place in the order of calls, once; the caller then brings the lists up to date (<see cref="Follow(NodeComponent)"/>).</summary>
    internal void Register(NodeComponent component)
    {
        if (!component.IsDestroyed && !component.TryGetOrder(this, out _))
        {
            component.SetOrder(this, _nextOrder++);
        }
    }

    /// <summary>Brings the frame loop's lists up to date for one component after a change to it or its node.</summary>
    internal static void Follow(NodeComponent component) =>
        Follow(component, component.Node is { } node && node.ActiveInHierarchy);

    /// <summary>
    /// Puts the component in the live list of the runtime of its node's scene, or takes it out: it is
    /// there while it is enabled, not destroyed, registered by that runtime and its node (active in
    /// the hierarchy: <paramref name="nodeActive"/>) is in the runtime's scene.
    /// </summary>
    internal static void Follow(NodeComponent component, bool nodeActive)
    {
        PlatformRuntime? live = null;
        if (nodeActive
            && component.Enabled
            && !component.IsDestroyed
            && component.Node?.Scene?.Runtime is { } runtime
            && component.TryGetOrder(runtime, out _))
        {
            live = runtime;
        }

        if (component.LiveIn == live)
        {
            return;
        }

        component.LiveIn?.Leave(component);
        live?.Join(component);
    }

    private void Join(NodeComponent component)
    {
        component.TryGetOrder(this, out long order);
        component.LiveIn = this;
        component.Waiting = true;
        _live.Join(component, order);
        _waiting.Join(component, order);
    }

    private void Leave(NodeComponent component)
    {
        if (component.Waiting)
        {
            // Not seen by a start pass since it became live: its last live frame stays as it was.
            _waiting.Left();
        }
        else if (component.LiveFrame != NodeComponent.HiddenFrame)
        {
            // Live without a break since a start pass saw it, so every start pass since saw it too (the
            // one under way only if it is past the component already): its last live frame is the last
            // of those passes'.
            component.TryGetOrder(this, out long order);
            component.LiveFrame = _startPassOn && order > _startPassAt ? _previousStartFrame : _lastStartFrame;
        }

        component.Waiting = false;
        component.LiveIn = null;
        _live.Left();
    }

    /// <summary>
    /// Starts the live components waiting for it in order, and tells those live again after a frame
    /// without them that they are activated. Those that came live during the pass and stand after its
    /// place are seen in the same pass; those registered during it, at the next.
    /// </summary>
    private void StartPending()
    {
        var set = _waiting;
        if (set.Untidy)
        {
            set.Tidy();
        }

        if (set.Count == 0)
        {
            // Nothing waits: the pass sees the live components only to note that they were live.
            _previousStartFrame = _lastStartFrame;
            _lastStartFrame = Times.FrameCount;
            return;
        }

        var (outerOn, outerAt) = (_startPassOn, _startPassAt);
        _previousStartFrame = _lastStartFrame;
        _lastStartFrame = Times.FrameCount;
        _startPassOn = true;
        _startPassAt = -1;
        long end = _nextOrder;
        int version = set.Version;
        try
        {
            for (int i = 0; i < set.Count; i++)
            {
                var entry = set.Entries[i];
                if (entry.Order >= end)
                {
                    break;
                }

                var component = entry.Component;
                if (entry.Order <= _startPassAt || !set.IsMember(component))
                {
                    continue;
                }

                _startPassAt = entry.Order;
                component.Waiting = false;
                set.Left();
                if (!component.Started)
                {
                    component.Started = true;
                    component.LiveFrame = Times.FrameCount;
                    Guard(component, static c => c.CallStart());
                }
                else if (component.LiveFrame < Times.FrameCount - 1)
                {
                    component.LiveFrame = Times.FrameCount;
                    Guard(component, static c => c.CallActivated());
                }
                else
                {
                    component.LiveFrame = Times.FrameCount;
                    continue;
                }

                if (set.HasJoined)
                {
                    set.Tidy();
                }

                if (set.Version != version)
                {
                    version = set.Version;
                    i = set.IndexAfter(_startPassAt) - 1;
                }
            }
        }
        finally
        {
            (_startPassOn, _startPassAt) = (outerOn, outerAt);
        }
    }

    /// <summary>
    /// Calls the hook of each live, started component in order. Those that came live during the pass
    /// and stand after its place are called in the same pass; those registered during it are not.
    /// </summary>
    private void ForEachLive(Action<NodeComponent> hook)
    {
        var set = _live;
        if (set.Untidy)
        {
            set.Tidy();
        }

        long end = _nextOrder;
        long at = -1;
        int version = set.Version;
        for (int i = 0; i < set.Count; i++)
        {
            var entry = set.Entries[i];
            if (entry.Order >= end)
            {
                break;
            }

            var component = entry.Component;
            if (entry.Order <= at || component.LiveIn != this)
            {
                continue;
            }

            at = entry.Order;
            if (!component.Started)
            {
                continue;
            }

            Guard(component, hook);
            if (set.HasJoined)
            {
                set.Tidy();
            }

            if (set.Version != version)
            {
                version = set.Version;
                i = set.IndexAfter(at) - 1;
            }
        }
    }

    private void Guard(NodeComponent component, Action<NodeComponent> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    // ----- making and removing nodes -----

    /// <summary>A copy of a template's tree, as a root of the scene or a child of parent.</summary>
    public SceneNode Instantiate(NodeTemplate template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Instantiate(template.Root, position, rotation, parent);

    /// <summary>A copy of a template's tree keeping the template root's local placement under parent.</summary>
    public SceneNode Instantiate(NodeTemplate template, SceneNode? parent = null) => Instantiate(template.Root, null, parent);

    /// <summary>A copy of any node tree with its components and their values, placed at a world position.</summary>
    public SceneNode Instantiate(SceneNode source, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Instantiate(source, (position, rotation), parent);

    private SceneNode Instantiate(SceneNode source, (Vector3 Position, Quaternion Rotation)? placement, SceneNode? parent)
    {
        var copy = NodeCopier.Copy(source, out var components);
        if (parent != null)
        {
            copy.SetParent(parent, keepWorld: false);
        }
        else
        {
            Scene.Adopt(copy);
        }

        if (placement is { } world)
        {
            copy.Position = world.Position;
            copy.Rotation = world.Rotation;
        }

        foreach (var component in components)
        {
            if (copy.Scene == Scene)
            {
                Register(component);
                Follow(component);
            }

            component.RunCreated();
        }

        return copy;
    }

    /// <summary>
    /// The scene change: every root node is removed and the template's tree becomes the only root;
    /// the scene takes the given name.
    /// </summary>
    public SceneNode LoadScene(string name, NodeTemplate template)
    {
        foreach (var root in Scene.Roots.ToArray())
        {
            Destroy(root);
        }

        Scene.Name = name;
        Log.Message("Scene '" + name + "' loaded.");
        return Instantiate(template);
    }

    /// <summary>Removes the node and its subtree now, or after delay scaled seconds.</summary>
    public void Destroy(SceneNode node, float delay = 0f)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((node, Times.Time + delay));
            return;
        }

        if (node.IsDestroyed)
        {
            return;
        }

        node.Detach();
        if (node.Scene?.Runtime != null)
        {
            // Detached, the subtree is no longer held back by a hidden parent until each node is marked.
            SceneNode.FollowTree(node);
        }

        MarkDestroyed(node);
    }

    /// <summary>Removes one component from its node.</summary>
    public void Destroy(NodeComponent component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        Follow(component, nodeActive: false);
        component.Node.RemoveComponent(component);
        Guard(component, static c => c.CallDestroyed());
    }

    private void MarkDestroyed(SceneNode node)
    {
        node.IsDestroyed = true;
        foreach (var component in node.Components)
        {
            Follow(component, nodeActive: false);
        }

        foreach (var component in node.Components.ToArray())
        {
            if (!component.IsDestroyed)
            {
                component.IsDestroyed = true;
                Guard(component, static c => c.CallDestroyed());
            }
        }

        foreach (var child in node.Children.ToArray())
        {
            MarkDestroyed(child);
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        // No closures here: a frame that destroys nothing allocates nothing.
        var now = Times.Time;
        List<SceneNode>? due = null;
        int kept = 0;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var entry = _delayedDestroys[i];
            if (entry.Due <= now)
            {
                (due ??= new List<SceneNode>()).Add(entry.Node);
            }
            else
            {
                _delayedDestroys[kept++] = entry;
            }
        }

        if (due == null)
        {
            return;
        }

        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
        foreach (var node in due)
        {
            Destroy(node);
        }
    }
}
