/*
 * Runs small components that write their object's name and the moment to a shared journal, then
 * compares it with the expected calls. UpdateBase and InheritsUpdate cover an override found
 * through inheritance, while Faulty throws in the one moment a test picks. The fault test turns
 * rethrow off, because otherwise the exception would fail the test instead of being logged and
 * counted.
 */
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

/// <summary>Repeated moments reach exactly the components whose type (or a base type) overrides
/// them, in creation order; a component's fault is logged with its type, object and moment and
/// the frame goes on.</summary>
public class MomentDispatchTests
{
    private class UpdateBase : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void Update() => Journal.Add($"{Name}.Update");
    }

    /// <summary>
    /// Declares no override of its own, so a dispatcher that looked just at a type's own methods
    /// would miss it.
    /// </summary>
    private sealed class InheritsUpdate : UpdateBase
    {
    }

    private sealed class Faulty : Component
    {
        public string FailIn = "";
        public List<string> Journal { get; set; } = [];

        protected internal override void FixedUpdate() => Run(nameof(FixedUpdate));

        protected internal override void Update() => Run(nameof(Update));

        protected internal override void LateUpdate() => Run(nameof(LateUpdate));

        private void Run(string moment)
        {
            // The throw comes before the journal entry, so a failed moment leaves no line.
            if (moment == FailIn)
                throw new InvalidOperationException("boom");
            Journal.Add($"{Name}.{moment}");
        }
    }

    [Fact]
    public void AnOverrideInheritedFromABaseTypeIsCalledInCreationOrder()
    {
        var engine = EngineFixture.Create();
        var journal = new List<string>();
        engine.CreateObject("first").AddComponent<InheritsUpdate>().Journal = journal;
        // The base type sits between two derived ones, so calling components grouped by type would
        // give a different order.
        engine.CreateObject("second").AddComponent<UpdateBase>().Journal = journal;
        engine.CreateObject("third").AddComponent<InheritsUpdate>().Journal = journal;
        engine.Frames(2);
        Assert.Equal(["first.Update", "second.Update", "third.Update", "first.Update", "second.Update", "third.Update"], journal);
    }

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void AFaultIsLoggedWithTypeObjectAndMomentAndTheFrameGoesOn(string moment)
    {
        var trace = new StringWriter();
        var engine = EngineFixture.Create(trace, rethrow: false);
        var log = TestLog.Track(engine.Log, trace);
        var journal = new List<string>();
        var bad = engine.CreateObject("bad").AddComponent<Faulty>();
        bad.FailIn = moment;
        bad.Journal = journal;
        // Created after the bad one, so its entry for the failing moment shows that the fault did
        // not end the round of calls.
        engine.CreateObject("good").AddComponent<Faulty>().Journal = journal;

        // One fixed step long, so FixedUpdate runs once and can fail once, which keeps the error
        // count at 1 in all three cases.
        engine.RunFrame(0.02f);

        var error = Assert.Single(TestLog.LogLines(log), l => l.StartsWith("error ", StringComparison.Ordinal));
        Assert.StartsWith($"error Faulty on 'bad' threw in {moment}: InvalidOperationException: boom", error);
        Assert.Equal(1, engine.ComponentErrorCount);
        string[] all = ["FixedUpdate", "Update", "LateUpdate"];
        // The failing moment yields the good entry alone. For Update the list is bad.FixedUpdate,
        // good.FixedUpdate, good.Update, bad.LateUpdate, good.LateUpdate, so a component is still
        // called after its fault.
        var expected = all.SelectMany(m => m == moment ? [$"good.{m}"] : new[] { $"bad.{m}", $"good.{m}" });
        Assert.Equal(expected, journal);
    }
}
