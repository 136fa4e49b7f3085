/*
 * Drives an AnimationController through its states by triggers and elapsed time, and checks the
 * events raised on the way. Model builds one node that carries the controller and a HitCounter,
 * whose methods the events call by name. The tests set a trigger, advance by hand or through the
 * runtime's frame loop, and then read the state and the recorded calls. Times are written as
 * fractions of 30 because the clips play 30 frames a second at speed 1.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class AnimationControllerTests : IDisposable
{
    private readonly TempScope _temp = new();

    /// <summary>
    /// Each method takes a different argument, so the recorded text shows whether an event passed
    /// nothing, its Number (as float or int) or its Text.
    /// </summary>
    public sealed class HitCounter : NodeComponent
    {
        public List<string> Calls { get; } = new();

        public void OnHit() => Calls.Add("hit");

        public void OnShake(float strength) => Calls.Add("shake " + strength);

        public void OnFx(int index) => Calls.Add("fx " + index);

        public void OnSay(string text) => Calls.Add("say " + text);
    }

    private (AnimationController Controller, HitCounter Counter) Model()
    {
        var runtime = _temp.Runtime();
        var node = runtime.Scene.CreateNode("model");
        var counter = node.AddComponent<HitCounter>();
        var controller = node.AddComponent<AnimationController>();
        // The state added first is the one the controller starts in, so idle has to stay at the
        // head of the list.
        controller.States.Add(new AnimationState { Name = "S_IDLE", Frames = 30, Loop = true });
        controller.States.Add(new AnimationState
        {
            Name = "S_ATTACK1",
            Frames = 15,
            Next = "S_IDLE",
            Events =
            {
                new AnimationEvent { Frame = 9, Method = "OnHit" },
                new AnimationEvent { Frame = 0, Method = "OnFx", Number = 2 },
            },
        });
        controller.States.Add(new AnimationState
        {
            Name = "S_DEATH",
            Frames = 30,
            Events = { new AnimationEvent { Frame = 3, Method = "OnShake", Number = 1.5f }, new AnimationEvent { Frame = 4, Method = "OnSay", Text = "bye" } },
        });
        return (controller, counter);
    }

    [Fact]
    public void ATriggerEntersItsStateAndRaisesTheEventsAtTheirFrames()
    {
        var (controller, counter) = Model();
        Assert.Equal("Base Layer.S_IDLE", controller.CurrentStateName);

        controller.SetTrigger("ATTACK1");
        Assert.True(controller.IsTriggerSet("ATTACK1"));
        // The trigger is used up here, not in SetTrigger. Eight frames pass the event at frame 0
        // but stop short of the one at 9.
        controller.Advance(8f / 30f);
        Assert.False(controller.IsTriggerSet("ATTACK1"));
        Assert.True(controller.IsInState("Base Layer.S_ATTACK1"));
        Assert.Equal(new[] { "fx 2" }, counter.Calls);

        // The extra millisecond keeps float rounding from leaving the time just below frame 9.
        controller.Advance(1f / 30f + 0.001f); // passes frame 9
        Assert.Equal(new[] { "fx 2", "hit" }, counter.Calls);

        controller.Advance(6f / 30f); // the clip ends and goes on to its next state
        Assert.Equal("Base Layer.S_IDLE", controller.CurrentStateName);
        Assert.Equal(2, counter.Calls.Count);
    }

    [Fact]
    public void SpeedScalesTheClipAndAStateWithoutNextStaysPastItsEnd()
    {
        var (controller, counter) = Model();
        controller.Speed = 2f;
        controller.SetTrigger("DEATH");
        controller.Advance(0.25f); // 15 frames at double speed
        Assert.Equal(0.5f, controller.CurrentNormalizedTime, 4);
        // One Advance passes frames 3 and 4 together, and both events are raised in frame order.
        Assert.Equal(new[] { "shake 1.5", "say bye" }, counter.Calls);

        controller.Advance(1f);
        Assert.True(controller.IsInState("Base Layer.S_DEATH"));
        Assert.False(controller.CurrentStateLoops);
        Assert.True(controller.CurrentNormalizedTime >= 1f);
    }

    [Fact]
    public void ResetTriggerCancelsAndUnknownTriggersEnterNothing()
    {
        var (controller, _) = Model();
        controller.SetTrigger("ATTACK1");
        controller.ResetTrigger("ATTACK1");
        // Matches no state, so the next Advance must leave the controller in idle.
        controller.SetTrigger("NOSUCH");
        controller.Advance(0.1f);
        Assert.Equal("Base Layer.S_IDLE", controller.CurrentStateName);
        // Play takes the bare state name, without the "Base Layer." prefix, and reports an unknown
        // one by returning false.
        Assert.False(controller.Play("S_NOSUCH"));
        Assert.True(controller.Play("S_DEATH"));
        Assert.Equal(0f, controller.StateTime);
    }

    [Fact]
    public void ALoopingStateRaisesItsEventOnEveryLoop()
    {
        var (controller, counter) = Model();
        controller.FindState("S_IDLE")!.Events.Add(new AnimationEvent { Frame = 10, Method = "OnHit" });
        controller.Advance(2.5f); // 75 frames: frame 10 of loops 1, 2 and 3
        Assert.Equal(3, counter.Calls.Count);
        // Normalized time counts whole loops as well: 75 frames of a 30-frame clip give 2.5, not
        // 0.5.
        Assert.Equal(2.5f, controller.CurrentNormalizedTime, 4);
    }

    [Fact]
    public void TheControllerAdvancesWithTheFrameLoop()
    {
        var (controller, counter) = Model();
        var runtime = controller.Runtime!;
        controller.SetTrigger("ATTACK1");
        // Ten frames of 1/30 s carry the attack past frame 9 without the test calling Advance.
        runtime.Step(10, 1f / 30f);
        Assert.Contains("hit", counter.Calls);
    }

    public void Dispose() => _temp.Dispose();
}
