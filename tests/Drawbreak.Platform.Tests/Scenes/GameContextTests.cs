/*
 * Checks that engines keep separate contexts of state and instances, and that GameContext.Current
 * names the right one. Creating an engine makes its context current, running a frame switches to
 * the context of the engine that runs, and a service callback on a worker thread sees the context
 * of its own engine.
 */
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Platform.Tests.Scenes;

public sealed class GameContextTests
{
    private sealed class Progress
    {
        /// <summary>
        /// Differs from the default of an int, so reading -1 shows that a new object was made with
        /// its initializer.
        /// </summary>
        public int level = -1;
    }

    private sealed class Controller
    {
    }

    [Fact]
    public void Each_engine_starts_from_the_defaults_and_keeps_its_own_state_and_instances()
    {
        var first = EngineFixture.Create();
        first.Context.Get<Progress>().level = 7;
        var only = new Controller();
        first.Context.SetInstance(only);

        var second = EngineFixture.Create();

        // Get makes the state when it is first asked for, while an instance that was not set comes
        // back as null.
        Assert.Equal(-1, second.Context.Get<Progress>().level);
        Assert.Null(second.Context.Instance<Controller>());
        Assert.Same(first.Context.Get<Progress>(), first.Context.Get<Progress>());
        Assert.Equal(7, first.Context.Get<Progress>().level);
        Assert.Same(only, first.Context.Instance<Controller>());
        first.Context.SetInstance<Controller>(null);
        Assert.Null(first.Context.Instance<Controller>());
    }

    [Fact]
    public void The_current_context_follows_the_running_engine_not_the_last_one_made()
    {
        var first = EngineFixture.Create();
        var second = EngineFixture.Create();
        Assert.Same(second.Context, GameContext.Current);

        first.RunFrame(1f / 60f);

        Assert.Same(first.Context, GameContext.Current);
    }

    [Fact]
    public void A_callback_run_on_a_worker_thread_reaches_its_own_games_state()
    {
        var first = EngineFixture.Create();
        var eventLog = first.Services.Get<IEventLogAnalytics>();
        GameContext? seen = null;
        var workerThread = -1;
        eventLog.CheckAndFixDependencies(_ =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            seen = GameContext.Current;
        });
        // Another game made on this thread meanwhile must not capture the callback.
        var second = EngineFixture.Create();

        // The assertions read the captured variables straight away, so the callback must have
        // finished when this returns.
        first.RunFrame(1f / 60f);

        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
        // Also proves that the callback ran at all, since seen would otherwise still be null.
        Assert.Same(first.Context, seen);
        Assert.NotSame(second.Context, seen);
    }
}
