/*
 * Runs small text scripts against a scene of recording components and checks the order in which
 * the runtime calls their hooks. The test method builds the scene, then takes the script step by
 * step: a step with a colon is stored in _armed, a frame step runs the runtime, and the others go
 * straight to Do. Each Recorder hook reports to Heard, which logs the call and then carries out a
 * matching armed step, so the scene can change in the middle of the runtime's pass. The calls of
 * each frame become one string, compared with the row's expectation.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

/// <summary>
/// The frame loop calls only live components, in the order they were registered, and keeps its list
/// of them as nodes and components change: each row runs a script and checks the hooks called.
/// </summary>
/// <remarks>
/// The scene: root P with children A (recorder a) and C (recorder c), root B (recorder b) and a
/// hidden root H; registered a, b, c. Steps, separated by ';': <c>frame</c> (no fixed step),
/// <c>fixed</c> (a frame with one fixed step), <c>hide N</c> / <c>show N</c>, <c>off x</c> /
/// <c>on x</c>, <c>kill x</c> (x's node destroyed), <c>drop x</c> (x destroyed), <c>move N M</c>
/// (N under M; <c>-</c> a root), <c>add N x</c> (a new recorder x on N); <c>x.hook: step</c> does the
/// step when x's hook (start, activated, fixed, frame) next runs. The expected calls: a frame's
/// calls in order (with those made between frames, as destroyed hooks, at its head), frames
/// separated by " | ".
/// </remarks>
public sealed class LiveComponentTests : IDisposable
{
    private readonly TempScope _temp = new();
    /// <summary>
    /// Filled by Heard and emptied after each frame step. Calls still here when the script ends are
    /// not compared, so a script needs a frame after the change it checks.
    /// </summary>
    private readonly List<string> _calls = new();
    /// <summary>
    /// Keyed by the names used in scripts. Destroying a node does not take its entry out.
    /// </summary>
    private readonly Dictionary<string, SceneNode> _nodes = new();
    private readonly Dictionary<string, Recorder> _recorders = new();
    /// <summary>
    /// Steps waiting for a hook, in script order. Each is used once; two armed for the same hook
    /// run on two successive calls of it.
    /// </summary>
    private readonly List<(string Recorder, string Hook, string Step)> _armed = new();
    private PlatformRuntime _runtime = null!;

    /// <summary>
    /// The rows fix what a change made by one hook does to the rest of that frame. When c has
    /// started and is off, "a.frame: on c" gives c:frame in the same frame but c:activated only at
    /// the head of the next one. An earlier component enabled by a later one waits for the next
    /// frame altogether. One that has not started gets no frame hook before its start: with c off
    /// from the beginning, the same step gives "a:frame b:frame" and then "c:start a:frame b:frame
    /// c:frame".
    /// </summary>
    [Theory]
    // A parent's activation changes its subtree.
    [InlineData("parent hidden for a frame", "frame; hide P; frame; show P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame | a:activated c:activated a:frame b:frame c:frame")]
    [InlineData("parent hidden and shown between frames", "frame; hide P; show P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:activated c:activated a:frame b:frame c:frame")]
    [InlineData("child hidden under a hidden parent stays out when the parent shows", "frame; hide P; frame; hide A; show P; frame; show A; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame | c:activated b:frame c:frame | a:activated a:frame b:frame c:frame")]
    [InlineData("a node shown under a hidden parent stays out", "frame; hide P; hide A; frame; show A; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame | b:frame")]
    [InlineData("a subtree never shown never starts", "hide P; frame; frame",
        "b:start b:frame | b:frame")]
    // Enabling and disabling.
    [InlineData("disabled for a frame", "frame; off a; frame; on a; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame c:frame | a:activated a:frame b:frame c:frame")]
    [InlineData("disabled and enabled between frames", "frame; off b; on b; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:activated a:frame b:frame c:frame")]
    [InlineData("disabled from the first frame starts when enabled", "off a; frame; on a; frame",
        "b:start c:start b:frame c:frame | a:start a:frame b:frame c:frame")]
    [InlineData("disabled under a hidden parent stays out when the parent shows", "frame; hide P; off c; frame; show P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame | a:activated a:frame b:frame")]
    // Destroyed during another's hook.
    [InlineData("a later one's node destroyed in a frame hook", "frame; a.frame: kill b; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:destroyed c:frame | a:frame c:frame")]
    [InlineData("an earlier one destroyed in a frame hook", "frame; c.frame: drop a; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame c:frame a:destroyed | b:frame c:frame")]
    [InlineData("destroyed in a start hook before its own start", "b.start: drop c; frame; frame",
        "a:start b:start c:destroyed a:frame b:frame | a:frame b:frame")]
    [InlineData("a node destroyed in a start hook before its component starts", "a.start: kill b; b.start: kill c; frame",
        "a:start b:destroyed c:start a:frame c:frame")]
    [InlineData("destroyed while hidden", "frame; hide P; frame; kill a; show P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame | a:destroyed c:activated b:frame c:frame")]
    // Re-parented under a hidden node.
    [InlineData("moved under a hidden node for a frame", "frame; move A H; frame; move A P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame c:frame | a:activated a:frame b:frame c:frame")]
    [InlineData("moved under a hidden node and back between frames", "frame; move A H; move A P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame c:frame")]
    [InlineData("moved out from under a hidden node", "add H d; frame; move H P; frame; show H; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame c:frame | d:start a:frame b:frame c:frame d:frame")]
    [InlineData("a hidden node moved under a hidden parent and shown", "add H d; frame; hide P; move H P; show H; frame; show P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame | a:activated c:activated d:start a:frame b:frame c:frame d:frame")]
    [InlineData("a later one moved away and back by hooks of one frame", "frame; a.frame: move B H; c.frame: move B -; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame c:frame | a:frame b:frame c:frame")]
    [InlineData("a later one moved away in an activation hook, back after it", "frame; off a; frame; on a; a.activated: move B H; frame; move B -; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame c:frame | a:activated a:frame c:frame | b:activated a:frame b:frame c:frame")]
    [InlineData("an earlier one moved away in an activation hook, back after it", "frame; off c; frame; on c; c.activated: move A H; frame; move A P; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame | c:activated b:frame c:frame | a:frame b:frame c:frame")]
    // Activated in the same frame by another's hook.
    [InlineData("a later one enabled in a frame hook", "frame; off c; frame; a.frame: on c; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame | a:frame b:frame c:frame | c:activated a:frame b:frame c:frame")]
    [InlineData("an earlier one enabled in a frame hook", "frame; off a; frame; c.frame: on a; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame c:frame | b:frame c:frame | a:activated a:frame b:frame c:frame")]
    [InlineData("one never started enabled in a frame hook", "off c; a.frame: on c; frame; frame",
        "a:start b:start a:frame b:frame | c:start a:frame b:frame c:frame")]
    [InlineData("a later one's parent hidden in a frame hook", "frame; a.frame: hide P; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame | b:frame")]
    [InlineData("hidden and shown by hooks of one frame", "frame; a.frame: hide B; c.frame: show B; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame c:frame | b:activated a:frame b:frame c:frame")]
    [InlineData("a hidden node shown in a start hook starts in the same pass", "add H d; a.start: show H; frame",
        "a:start b:start c:start d:start a:frame b:frame c:frame d:frame")]
    [InlineData("a later one disabled in a start hook", "frame; off a; frame; on a; a.activated: off b; frame",
        "a:start b:start c:start a:frame b:frame c:frame | b:frame c:frame | a:activated a:frame c:frame")]
    [InlineData("one added in a frame hook starts the next frame", "frame; a.frame: add B e; frame; frame",
        "a:start b:start c:start a:frame b:frame c:frame | a:frame b:frame c:frame | e:start a:frame b:frame c:frame e:frame")]
    [InlineData("one enabled in a fixed step starts after it, before the frame", "off c; a.fixed: on c; fixed",
        "a:start b:start a:fixed b:fixed c:start a:frame b:frame c:frame")]
    public void TheLiveListFollowsEveryChange(string name, string script, string expected)
    {
        _runtime = _temp.Runtime();
        // One second per fixed step keeps the two kinds of frame apart: the few 0.01-second frames
        // of a script add up to far less than a step, while a 1-second frame holds exactly one.
        _runtime.Times.FixedDeltaTime = 1f;
        // Well above the 1-second frame, so that a limit on catching up cannot swallow its fixed
        // step.
        _runtime.Times.MaximumCatchUp = 10f;
        var p = Node("P", _runtime.Scene.CreateNode("P"));
        // The order of these three Add calls is what the rows expect as a, b, c. It differs from
        // the order of the tree, where A and C are both under P, so a walk over the tree would
        // give a, c, b and fail.
        Add(Node("A", p.AddChild("A")), "a");
        Add(Node("B", _runtime.Scene.CreateNode("B")), "b");
        Add(Node("C", p.AddChild("C")), "c");
        // Hidden before the script begins, so a component that "add H d" puts here does not start
        // until H is shown or d's node becomes active in some other way.
        Node("H", _runtime.Scene.CreateNode("H")).SetActive(false);

        var frames = new List<string>();
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            // "a.frame: kill b" is cut at the colon into recorder "a", hook "frame" and step "kill
            // b". The hook name is not checked: a misspelt one matches no call, and its step
            // simply never runs.
            int colon = step.IndexOf(':');
            if (colon > 0)
            {
                var hook = step[..colon].Split('.');
                _armed.Add((hook[0], hook[1], step[(colon + 1)..].Trim()));
            }
            else if (step is "frame" or "fixed")
            {
                _runtime.RunFrame(step == "frame" ? 0.01f : 1f);
                // Read only after RunFrame has returned, so calls caused by armed steps are
                // included. A frame without calls still adds an empty string, which keeps the
                // number of frames part of the comparison.
                frames.Add(string.Join(' ', _calls));
                _calls.Clear();
            }
            else
            {
                Do(step);
            }
        }

        // Assert.True with its own message prints the row's name and both call lists in full, one
        // under the other.
        Assert.True(expected == string.Join(" | ", frames), $"{name}: expected\n  {expected}\nbut got\n  {string.Join(" | ", frames)}");
    }

    /// <summary>
    /// Gives back the node it stores, so the scene can be built and named in one expression.
    /// </summary>
    private SceneNode Node(string name, SceneNode node) => _nodes[name] = node;

    private void Add(SceneNode node, string name)
    {
        var recorder = node.AddComponent<Recorder>();
        // Name and Test are set only once AddComponent has returned. This relies on no recorded
        // hook running inside that call, as Test would still be null; the rows expect a new
        // component's start in a later pass.
        recorder.Name = name;
        recorder.Test = this;
        _recorders[name] = recorder;
    }

    /// <summary>
    /// Called by the script loop between frames and by Heard inside a hook, so a step must work in
    /// both places. A name that was not registered throws from the dictionary lookup.
    /// </summary>
    private void Do(string step)
    {
        var words = step.Split(' ');
        switch (words[0])
        {
            case "hide":
                _nodes[words[1]].SetActive(false);
                break;
            case "show":
                _nodes[words[1]].SetActive(true);
                break;
            case "off":
                _recorders[words[1]].Enabled = false;
                break;
            case "on":
                _recorders[words[1]].Enabled = true;
                break;
            // Takes a recorder's name, not a node's, and destroys the node that carries it; "drop"
            // below destroys the component alone and leaves its node in the scene.
            case "kill":
                _runtime.Destroy(_recorders[words[1]].Node);
                break;
            case "drop":
                _runtime.Destroy(_recorders[words[1]]);
                break;
            // A null parent makes the node a root. Moving A under H and back with no frame between
            // is expected to give no activated hook, whereas hiding and showing P in the same gap
            // gives one.
            case "move":
                _nodes[words[1]].SetParent(words[2] == "-" ? null : _nodes[words[2]]);
                break;
            case "add":
                Add(_nodes[words[1]], words[2]);
                break;
            default:
                // A mistyped step fails the row here instead of passing as a change that had no
                // effect.
                throw new ArgumentException("unknown step " + step);
        }
    }

    /// <summary>
    /// The call is logged before the armed step runs, so whatever the step causes stands after it:
    /// "a.frame: kill b" gives "a:frame b:destroyed".
    /// </summary>
    private void Heard(Recorder recorder, string hook)
    {
        _calls.Add(recorder.Name + ":" + hook);
        int armed = _armed.FindIndex(a => a.Recorder == recorder.Name && a.Hook == hook);
        if (armed >= 0)
        {
            var step = _armed[armed].Step;
            // Must come before Do. Destroying a recorder can bring its destroyed hook back into
            // Heard during the step, and an entry still in the list could be found again or have
            // shifted from this index.
            _armed.RemoveAt(armed);
            Do(step);
        }
    }

    /// <summary>
    /// Turns the runtime's hooks into calls of Heard and keeps no state of its own beyond its name
    /// and the test it reports to.
    /// </summary>
    private sealed class Recorder : NodeComponent
    {
        public string Name = "";
        public LiveComponentTests Test = null!;

        protected override void OnStart() => Test.Heard(this, "start");

        protected override void OnActivated() => Test.Heard(this, "activated");

        protected override void OnFixedStep() => Test.Heard(this, "fixed");

        protected override void OnFrame() => Test.Heard(this, "frame");

        /// <summary>
        /// Expected also from a component that is hidden or has not started: "b.start: drop c"
        /// gives c:destroyed without any c:start.
        /// </summary>
        protected override void OnDestroyed() => Test.Heard(this, "destroyed");
    }

    /// <summary>
    /// The test framework makes a new instance for each row and disposes it afterwards, so no row
    /// sees another's nodes, calls or runtime.
    /// </summary>
    public void Dispose() => _temp.Dispose();
}
