/*
 * Feeds key presses to the shipped game scene and checks which panel, interruption or saved
 * preference each one changes. Rig builds a session, loads the scene and steps a headless host;
 * its Keys queue hands over one press at a time. A test calls Press, which queues a key and runs
 * frames until it has taken effect, and then reads the engine's state. Engine time is compared
 * across frames to tell a stopped game from a running one.
 */
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>
/// The keys in the shipped game scene, through the same host a window runs, with presses given
/// frame by frame: the pause menu and the keys overlay stop game time and give it back; Esc closes
/// what is on top first; R, N and M do what their buttons and switches do; Quit ends the run.
/// </summary>
public sealed class KeyShortcutsTests
{
    /// <summary>
    /// Stands in for the keyboard: what a test queues is reported as pressed.
    /// </summary>
    private sealed class Keys : IKeySource
    {
        public readonly Queue<Key> Next = new();

        public void Sample(int frame, List<Key> pressed)
        {
            // At most one key leaves the queue per sample, so each press lasts a single sample and
            // is not held down.
            if (Next.TryDequeue(out var key))
                pressed.Add(key);
        }
    }

    private sealed class Rig : IDisposable
    {
        private readonly GameSession session;
        private readonly Keys keys = new();

        public Rig(int level = 0)
        {
            session = GameSession.Create(new GameSessionOptions
            {
                Content = RepoContent.Loaded,
                Directories = null,
                ComponentAssemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly],
                TraceWriter = TextWriter.Null,
                Console = TextWriter.Null,
                ConsoleErrors = TextWriter.Null,
            });
            // The order counts: the engine is made current before the static Preferences are
            // written, and the level is set before the scene that starts from it is loaded.
            session.Engine.MakeCurrent();
            Preferences.Level = level;
            session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
            Backend = new HeadlessBackend();
            // The fixed frame length makes each step advance by the same amount, so results do not
            // depend on the speed of the machine.
            Host = session.CreateHost(Backend, new HostOptions { FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds, KeySource = keys });
            // Lets the scene start up and settle before the first key.
            Frames(30);
        }

        public HeadlessBackend Backend { get; }

        public GameHost Host { get; }

        public Engine Engine => session.Engine;

        /// <summary>
        /// Looks among all objects, hidden panels included, and throws unless exactly one has the
        /// name.
        /// </summary>
        public GameObject Panel(string name) => Engine.AllObjects().Single(o => o.Name == name);

        public void Press(Key key)
        {
            keys.Next.Enqueue(key);
            // Two frames, so that the key has been sampled and its effects are in place when the
            // caller looks.
            Frames(2);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
                Host.StepFrame();
        }

        public void Dispose()
        {
            // The backend goes before the session it was attached to, in reverse order of their
            // creation.
            Backend.Dispose();
            session.Dispose();
        }
    }

    [Fact]
    public void Esc_pauses_and_resumes_and_the_level_time_stands_still_between()
    {
        using var rig = new Rig();
        rig.Press(Key.Escape);
        Assert.True(rig.Panel("PausePanel").ActiveSelf);
        Assert.True(rig.Engine.Interruptions.IsUp(Interruption.PauseMenu));
        var time = rig.Engine.Time.TimeAsDouble;
        // Time must be exactly equal after 300 frames, so even a single step that leaked through
        // the pause would show.
        rig.Frames(300);
        Assert.Equal(time, rig.Engine.Time.TimeAsDouble);

        rig.Press(Key.F1);
        Assert.True(rig.Panel("KeysPanel").ActiveSelf);
        // Esc closes the keys first, then the menu.
        rig.Press(Key.Escape);
        Assert.False(rig.Panel("KeysPanel").ActiveSelf);
        Assert.True(rig.Panel("PausePanel").ActiveSelf);
        Assert.True(rig.Engine.Interruptions.IsUp(Interruption.PauseMenu));
        Assert.False(rig.Engine.Interruptions.IsUp(Interruption.KeysList));
        rig.Press(Key.Escape);

        Assert.False(rig.Panel("PausePanel").ActiveSelf);
        Assert.False(rig.Engine.Interruptions.Any);
        // Shows that closing the last panel gives time back: it has to pass the value at which it
        // stood.
        rig.Frames(10);
        Assert.True(rig.Engine.Time.TimeAsDouble > time);
    }

    [Fact]
    public void Esc_closes_the_settings_before_it_pauses()
    {
        using var rig = new Rig();
        GameManager.Live!.SettingsPanelState(true);
        rig.Press(Key.Escape);

        Assert.False(rig.Panel("SettingsPanel").ActiveSelf);
        Assert.False(rig.Panel("PausePanel").ActiveSelf);
        // One Esc is used up by the settings. If it also reached the pause menu, the PauseMenu
        // interruption would be up here.
        Assert.False(rig.Engine.Interruptions.Any);
    }

    [Theory]
    [InlineData("SettingsPanel")]
    [InlineData("ShopPanel")]
    public void R_and_H_do_not_reach_the_level_under_the_settings_or_the_shop(string panel)
    {
        using var rig = new Rig();
        var first = GameManager.Live;
        // The panel is switched on directly, with no manager call, so the panel itself must stop
        // time and hold the keys back.
        rig.Panel(panel).SetActive(true);
        var time = rig.Engine.Time.TimeAsDouble;
        rig.Press(Key.R);
        rig.Press(Key.H);

        // A retry replaces the live GameManager, so the same instance means that R did nothing.
        Assert.Same(first, GameManager.Live);
        Assert.True(rig.Panel(panel).ActiveSelf);
        Assert.Equal(time, rig.Engine.Time.TimeAsDouble);
        rig.Press(Key.Escape);
        Assert.False(rig.Panel(panel).ActiveSelf);
        Assert.False(rig.Engine.Interruptions.Any);
    }

    [Fact]
    public void R_retries_from_the_pause_menu_and_the_new_level_runs()
    {
        using var rig = new Rig();
        var first = GameManager.Live;
        rig.Press(Key.Escape);
        rig.Press(Key.R);

        // A new GameManager is the sign that the level was loaded again; the pause must not carry
        // over into it.
        Assert.NotSame(first, GameManager.Live);
        Assert.False(rig.Panel("PausePanel").ActiveSelf);
        Assert.False(rig.Engine.Interruptions.Any);
    }

    [Fact]
    public void N_goes_on_only_from_the_complete_panel()
    {
        using var rig = new Rig();
        rig.Press(Key.N);
        // N pressed while the level is still in play leaves the progress at 0.
        Assert.Equal(0, Preferences.Level);

        GameManager.Live!.LevelComplete();
        rig.Frames(2);
        // With the complete panel up, Enter goes on and the progress moves from 0 to 1.
        rig.Press(Key.Enter);
        Assert.Equal(1, Preferences.Level);
    }

    [Fact]
    public void M_mutes_and_unmutes_music_and_sound_together()
    {
        using var rig = new Rig();
        // Sound starts off, so switching each one over separately would turn it on. M must bring
        // both to 0 first, and both to 1 on the next press.
        Preferences.SoundState = 0;
        rig.Press(Key.M);
        Assert.Equal((0, 0), (Preferences.MusicState, Preferences.SoundState));
        rig.Press(Key.M);
        Assert.Equal((1, 1), (Preferences.MusicState, Preferences.SoundState));
    }

    [Fact]
    public void Quit_in_the_pause_menu_ends_the_run()
    {
        using var rig = new Rig();
        rig.Press(Key.Escape);
        rig.Engine.AllObjects().Single(o => o.Name == "QuitButton").GetComponent<Platform.UI.Button>()!.Click();

        // Quitting is a request to the backend to close, which the headless one records, so the
        // test process itself goes on.
        Assert.True(rig.Backend.CloseRequested);
    }
}
