/*
 * Checks that AnimationPlayer fires its event keys, interpolates its tracks and changes state
 * correctly. Build wires an engine object with a sprite, a player and an EventRecorder, whose Mark
 * method is bound to each event key. Tests call Play first and then move time with Advance, or
 * with the engine's RunFrame where Speed matters. Results are read from recorder.Times, the
 * player's state and the animated components.
 */
using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Rendering;

public sealed class AnimationPlayerTests
{
    private static (Engine Engine, AnimationPlayer Player, EventRecorder Recorder) Build(bool loop, params float[] eventTimes)
    {
        var engine = EngineFixture.Create();
        var go = engine.CreateObject("Bouncer");
        var recorder = go.AddComponent<EventRecorder>();
        go.AddComponent<SpriteRenderer>();
        // Position rises from y 0 to 2 over the one-second pass. The colour track has no key
        // before 0.5, which lets a test see the first value being held, and then fades to clear at
        // 1.
        var state = new AnimationState
        {
            Name = "bounce",
            Loop = loop,
            Length = 1f,
            Tracks =
            [
                new AnimationTrack
                {
                    Property = AnimatedProperty.Position,
                    Keys = [new AnimationKey { Time = 0f, Value = Vector3.Zero }, new AnimationKey { Time = 1f, Value = new Vector3(0f, 2f, 0f) }],
                },
                new AnimationTrack
                {
                    Property = AnimatedProperty.Color,
                    Keys = [new AnimationKey { Time = 0.5f, Color = Color.White }, new AnimationKey { Time = 1f, Color = Color.Clear }],
                },
            ],
        };
        foreach (var t in eventTimes)
        {
            var e = new AnimationEventKey { Time = t };
            // The key's own time is bound as the argument, so the log shows which event fired, not
            // the moment at which the player reached it.
            e.Action.Add(ActionBinding.Create(recorder, nameof(EventRecorder.Mark), t));
            state.Events.Add(e);
        }
        var player = go.AddComponent<AnimationPlayer>();
        player.PlayOnAwake = false;
        player.States.Add(state);
        player.States.Add(new AnimationState { Name = "idle", Length = 1f });
        recorder.Clock = () => player.StateTime;
        return (engine, player, recorder);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void EventsFireOncePerPassAtTheirTimes(float frame)
    {
        var (_, player, recorder) = Build(loop: true, 0f, 0.25f, 0.5f, 1f);
        player.Play("bounce");
        // 3 passes and a bit, in frames of the given length.
        var total = 0f;
        while (total < 3.1f)
        {
            player.Advance(frame);
            total += frame;
        }
        // Three full passes and the start of a fourth. The event at 1, the pass's end, comes
        // before the next pass's event at 0. With frames of 0.25 the loop stops at 3.25, exactly
        // on the fourth pass's 0.25 event, which is not expected yet: an event at the time just
        // reached inside a pass waits for the next advance.
        Assert.Equal([0f, 0.25f, 0.5f, 1f, 0f, 0.25f, 0.5f, 1f, 0f, 0.25f, 0.5f, 1f, 0f], recorder.Times);
    }

    [Fact]
    public void LongFrameCoveringSeveralLoopsFiresEachPass()
    {
        var (_, player, recorder) = Build(loop: true, 0.5f);
        player.Play("bounce");
        player.Advance(2.7f);
        // One advance of 2.7 crosses 0.5, 1.5 and 2.5, and leaves 0.7 in the third pass.
        Assert.Equal([0.5f, 0.5f, 0.5f], recorder.Times);
        Assert.Equal(0.7f, player.StateTime, 4);
    }

    [Fact]
    public void SinglePassStopsAtItsEndAndFiresTheLastEventOnce()
    {
        var (_, player, recorder) = Build(loop: false, 1f);
        player.Play("bounce");
        player.Advance(0.6f);
        player.Advance(0.6f);
        // The second advance already reached the end (1.2, held at 1), so this one must neither
        // fire the event again nor move the object off its last key.
        player.Advance(0.6f);
        Assert.Equal([1f], recorder.Times);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(0f, 2f, 0f), player.Transform.LocalPosition);
    }

    [Fact]
    public void PropertiesInterpolateLinearlyAndHoldOutsideTheirKeys()
    {
        var (engine, player, _) = Build(loop: false);
        player.Play("bounce");
        var sr = player.GetComponent<SpriteRenderer>()!;
        player.Advance(0.25f);
        Assert.Equal(0.5f, player.Transform.LocalPosition.Y, 5);
        // At 0.25 the colour track has not reached its first key, so it holds that key's white.
        Assert.Equal(Color.White, sr.Color);
        player.Advance(0.5f);
        Assert.Equal(1.5f, player.Transform.LocalPosition.Y, 5);
        // At 0.75 the colour is halfway between its keys at 0.5 and 1, so alpha is 0.5.
        Assert.Equal(0.5f, sr.Color.A, 5);

        // Speed scales the engine's frames.
        player.Play("bounce");
        player.Speed = 2f;
        engine.RunFrame(0.1f);
        // Play restarted the state from 0, so a 0.1 frame at speed 2 gives 0.2 rather than
        // continuing from 0.75.
        Assert.Equal(0.2f, player.StateTime, 4);
    }

    [Fact]
    public void EventThatSwitchesStateEndsTheOldPass()
    {
        var (_, player, recorder) = Build(loop: true, 0.25f, 0.5f);
        recorder.SwitchTo = player;
        player.Play("bounce");
        // This advance would cross both events, but the first one calls Play("idle") from inside
        // it. The 0.5 event must then stay silent, and the unused 0.55 s must not carry over into
        // idle, which remains at 0.
        player.Advance(0.8f);
        Assert.Equal([0.25f], recorder.Times);
        Assert.Equal("idle", player.CurrentState);
        Assert.Equal(0f, player.StateTime);
    }

    [Fact]
    public void UnknownStateNamesTheKnownOnes()
    {
        var (_, player, _) = Build(loop: false);
        var ex = Assert.Throws<ArgumentException>(() => player.Play("jump"));
        // The message lists the states in the order they were added.
        Assert.Contains("bounce, idle", ex.Message);
    }
}

public sealed class EventRecorder : Component
{
    public List<float> Times = [];

    [NotContent]
    public Func<float>? Clock { get; set; }

    [NotContent]
    public AnimationPlayer? SwitchTo { get; set; }

    [Action]
    public void Mark(float time)
    {
        // The time is logged before the switch, so the event that ends the old state still appears
        // in the list.
        Times.Add(time);
        SwitchTo?.Play("idle");
    }
}
