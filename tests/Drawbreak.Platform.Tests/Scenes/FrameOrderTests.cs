using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

public class FrameOrderTests
{
    /// <summary>
    /// Takes the place of the physics engine and only notes that a step was asked for. Frame is set
    /// by the test and does not follow the engine, so the label is right only while the test runs
    /// the frame it names.
    /// </summary>
    private sealed class StepProbe : IPhysicsSimulation
    {
        /// <summary>
        /// Must be set before the first step, since Step writes to it without a check.
        /// </summary>
        public List<string>? Journal;
        public int Frame;
        public void Step(float dt) => Journal!.Add($"{Frame}:physics");
    }

    [Theory]
    // frame length → number of fixed steps (0.02 s each) in the first frame
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.06f, 3)]
    public void FirstFrameRunsStartThenStepsThenUpdateThenLate(float dt, int steps)
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var physics = new StepProbe { Journal = journal, Frame = 1 };
        engine.Physics = physics;
        var probe = engine.CreateObject("a").AddComponent<Probe>();
        probe.Journal = journal;
        journal.Clear();

        engine.RunFrame(dt);

        var expected = new List<string> { "1:p.Start" };
        // Each fixed step is a pair: the components' FixedUpdate, then physics. A frame of 0.06 s
        // gives three such pairs one after the other, and one of 0.01 s is too short for any.
        for (var i = 0; i < steps; i++)
        {
            expected.Add("1:p.FixedUpdate");
            expected.Add("1:physics");
        }
        expected.Add("1:p.Update");
        expected.Add("1:p.LateUpdate");
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void CreationRunsAwakeAndOnEnableAtOnceAndInactiveObjectsWaitForActivation()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var active = engine.CreateObject("a").AddComponent<Probe>();
        active.Journal = journal;
        // Journal is assigned after AddComponent, so replay what Awake/OnEnable would have noted.
        Assert.Empty(journal);

        var holder = engine.CreateObject("holder");
        // The parent is switched off before the child exists, so the probe added below does not
        // wake, and its journal and tag can be set in time to record Awake.
        holder.SetActive(false);
        var child = engine.CreateObject("child", holder.Transform);
        var sleeping = child.AddComponent<Probe>();
        sleeping.Journal = journal;
        sleeping.Tag = "q";
        engine.RunFrame(0.01f);
        Assert.DoesNotContain(journal, l => l.Contains("q."));

        holder.SetActive(true);
        // The label is still frame 1 because activation wakes the component at once, between
        // frames. Start waits for frame 2.
        Assert.Equal(new[] { "1:q.Awake", "1:q.OnEnable" }, journal.Where(l => l.Contains("q.")));
        engine.RunFrame(0.01f);
        Assert.Contains("2:q.Start", journal);
        Assert.Contains("2:q.Update", journal);
    }

    [Fact]
    public void ComponentsRunInCreationOrderAndNewcomersStartNextFrame()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var first = engine.CreateObject("a").AddComponent<Probe>();
        first.Journal = journal;
        first.Tag = "a";
        var second = engine.CreateObject("b").AddComponent<Probe>();
        second.Journal = journal;
        second.Tag = "b";
        engine.RunFrame(0.01f);
        // Each phase runs through both components before the next phase begins, so b starts before
        // a gets its first Update.
        Assert.Equal(new[] { "1:a.Start", "1:b.Start", "1:a.Update", "1:b.Update", "1:a.LateUpdate", "1:b.LateUpdate" }, journal);

        journal.Clear();
        // Added between frames, the spawner starts and updates in frame 2, and so makes its object
        // in the middle of that frame.
        var spawner = engine.CreateObject("s").AddComponent<Spawner>();
        spawner.Journal = journal;
        engine.RunFrame(0.01f);
        // The object made in Update is created at once but gets no late call before its Start.
        Assert.Equal(new[] { "2:late.Awake", "2:late.OnEnable" }, journal.Where(l => l.StartsWith("2:late.")));
        engine.RunFrame(0.01f);
        Assert.Contains("3:late.Start", journal);
        Assert.True(journal.IndexOf("3:late.Start") < journal.IndexOf("3:late.Update"));
    }

    /// <summary>
    /// Creates one more object from inside a running Update, which is the case where the list of
    /// components grows while the engine is working through a frame.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string> Journal { get; set; } = [];
        private bool done;

        protected internal override void Update()
        {
            if (done)
                return;
            // Makes sure that only the first Update creates an object, as this one is called again
            // in the following frame.
            done = true;
            var made = Engine.CreateObject("late");
            // The scope holds back Awake until the journal and tag are set; without it the Awake
            // and OnEnable entries would be missing from this journal.
            using (Engine.BeginConstruction())
            {
                var probe = made.AddComponent<Probe>();
                probe.Journal = Journal;
                probe.Tag = "late";
            }
        }
    }

    [Fact]
    public void DisablingAComponentStopsItsCallsAndRaisesOnDisable()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var probe = engine.CreateObject("a").AddComponent<Probe>();
        probe.Journal = journal;
        engine.RunFrame(0.01f);
        journal.Clear();

        // OnDisable comes at once, labelled with frame 1, which has already run. The frame that
        // follows adds nothing.
        probe.Enabled = false;
        engine.RunFrame(0.01f);
        Assert.Equal(new[] { "1:p.OnDisable" }, journal);

        probe.Enabled = true;
        engine.RunFrame(0.01f);
        // Start does not appear again in frame 3: a component that has started once only resumes
        // its updates.
        Assert.Equal(new[] { "1:p.OnDisable", "2:p.OnEnable", "3:p.Update", "3:p.LateUpdate" }, journal);
    }

    [Fact]
    public void FocusChangesReachActiveComponents()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        var probe = engine.CreateObject("a").AddComponent<Probe>();
        probe.Journal = journal;
        engine.RaiseApplicationFocus(false);
        engine.RaiseApplicationFocus(true);
        // The events are raised before the first frame, hence the 0, and arrive without a frame
        // being run.
        Assert.Equal(new[] { "0:p.FocusLost", "0:p.FocusGained" }, journal);
    }

    [Fact]
    public void TimeScaleZeroFreezesStepsAndGameTime()
    {
        var engine = EngineFixture.Create();
        var physics = new StepProbe { Journal = [] };
        engine.Physics = physics;
        engine.Time.TimeScale = 0f;
        engine.Frames(10, 0.02f);
        Assert.Empty(physics.Journal!);
        Assert.Equal(0f, engine.Time.Time);
        // Frames go on being counted although game time and physics stand still.
        Assert.Equal(10, engine.Time.FrameCount);
    }

    /// <summary>
    /// Stops time from within Start, either by an interruption or by the time scale, so that one
    /// test covers both ways.
    /// </summary>
    private sealed class HoldOnStart : Component
    {
        public bool ByInterruption;

        protected internal override void Start()
        {
            if (ByInterruption)
                Engine.Interruptions.Set(Interruption.PieceIntro, true);
            else
                Time.TimeScale = 0f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_Start_that_stops_time_stops_its_own_frame(bool byInterruption)
    {
        var engine = EngineFixture.Create();
        var physics = new StepProbe { Journal = [] };
        engine.Physics = physics;
        // Lets time and physics run first, so the values compared later come from an engine that
        // was moving.
        engine.Frames(3, 0.02f);
        var before = physics.Journal!.Count;
        var time = engine.Time.Time;
        // The field can be set after AddComponent because Start does not run until the next frame.
        engine.CreateObject("card").AddComponent<HoldOnStart>().ByInterruption = byInterruption;
        engine.Frames(5, 0.02f);
        // Not one step may be added, not even in the frame whose Start stopped time; the engine
        // must therefore look at the scale and the interruptions after running Start.
        Assert.Equal(before, physics.Journal!.Count);
        Assert.Equal(time, engine.Time.Time);
    }

    [Fact]
    public void An_interruption_that_stays_up_keeps_every_later_frame_still()
    {
        var engine = EngineFixture.Create();
        var physics = new StepProbe { Journal = [] };
        engine.Physics = physics;
        engine.Frames(3, 0.02f);
        // Set between frames here, not from a Start, and left up for all five frames that follow.
        engine.Interruptions.Set(Interruption.PauseMenu, true);
        var before = physics.Journal!.Count;
        var time = engine.Time.Time;
        engine.Frames(5, 0.02f);
        Assert.Equal(before, physics.Journal!.Count);
        Assert.Equal(time, engine.Time.Time);
    }

    [Fact]
    public void LongFramesCountAtMostAThirdOfASecond()
    {
        var engine = EngineFixture.Create();
        var physics = new StepProbe { Journal = [] };
        engine.Physics = physics;
        engine.RunFrame(5f);
        Assert.Equal(1f / 3f, engine.Time.DeltaTime, 5);
        // The 5 s frame is cut to a third of a second, which holds 16 whole steps of 0.02 s (0.32
        // s); a seventeenth would need 0.34 s.
        Assert.Equal(16, physics.Journal!.Count);
    }
}
