/*
 * Sets up an Audio player and a SettingsManager on a GameTestEngine whose output is a
 * RecordingAudioOutput, so sound can be checked without a device. The constructor stores any given
 * preferences first, then creates the sources, the player with its clips, and last the settings
 * panel. Tests call the player or the panel, then look at the sources, the recorded output or the
 * lines that Sounds reads from the trace.
 */
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>
/// The game's audio player and settings panel built in code, as the game scene holds them: an
/// "Audio" object with "music" and "sound" child sources, and an inactive settings panel with
/// music and sound buttons. Every clip is silence of its own length, so tests can play one out.
/// </summary>
internal sealed class AudioRig
{
    public static readonly Sprite On = new("sound-on", "sound-on.svg", new(200, 200), 100, new(0.5f, 0.5f));
    public static readonly Sprite Off = new("sound-off", "sound-off.svg", new(200, 200), 100, new(0.5f, 0.5f));

    public AudioRig(int? storedMusic = null, int? storedSound = null)
    {
        Output = new RecordingAudioOutput();
        Game = new GameTestEngine(audio: _ => Output);
        // Null leaves the key unwritten, which is a different case from storing 0. The values go
        // in before the components exist, so these find them from the start.
        if (storedMusic is { } m)
            Game.Store.SetInt("Music", m);
        if (storedSound is { } s)
            Game.Store.SetInt("Sound", s);

        var root = Engine.CreateObject("Audio");
        Music = Engine.CreateObject("music", root.Transform).AddComponent<AudioSource>();
        Sound = Engine.CreateObject("sound", root.Transform).AddComponent<AudioSource>();
        // With play on awake off, a source plays only when the player tells it to, and the trace
        // holds nothing a test did not cause.
        Music.PlayOnAwake = false;
        Sound.PlayOnAwake = false;
        Player = root.AddComponent<Audio>();
        Player.musicSource = Music;
        Player.soundSource = Sound;
        // Each list holds one clip, so the name in the trace is known whichever entry the player
        // picks.
        Player.bgm = [Clip("bgm_1", 30f)];
        Player.levelComplete = [Clip("win_1", 2f)];
        Player.levelFailed = [Clip("lose_1", 2f)];
        Player.smash = [Clip("smash_1", 0.5f)];
        Player.sfx_click = Clip("sfx_click", 0.1f);
        Player.sfx_pop = Clip("sfx_pop", 0.3f);
        Player.sfx_hit = Clip("sfx_hit", 0.3f);
        Player.sfx_reward = Clip("sfx_reward", 0.8f);

        Panel = Engine.CreateObject("SettingsPanel");
        // The panel is switched off before its manager is added, so the buttons and sprites are
        // assigned while it is still inactive.
        Panel.SetActive(false);
        MusicButton = IconButton("MusicButton", Panel);
        SoundButton = IconButton("SoundButton", Panel);
        Settings = Panel.AddComponent<SettingsManager>();
        Settings.musicBtn = MusicButton;
        Settings.soundBtn = SoundButton;
        Settings.onSprite = On;
        Settings.offSprite = Off;
    }

    public GameTestEngine Game { get; }

    public Engine Engine => Game.Engine;

    public RecordingAudioOutput Output { get; }

    public AudioSource Music { get; }

    public AudioSource Sound { get; }

    public Audio Player { get; }

    public GameObject Panel { get; }

    public Button MusicButton { get; }

    public Button SoundButton { get; }

    public SettingsManager Settings { get; }

    public static Sprite? Icon(Button button) => button.GetComponent<Image>()!.Sprite;

    /// <summary>The sound lines of the trace as "source clip play".</summary>
    public string[] Sounds() =>
        Game.Trace("sound").Select(e => $"{e.GetProperty("source").GetString()} {e.GetProperty("clip").GetString()} {e.GetProperty("play").GetString()}").ToArray();

    /// <summary>
    /// The array holds 1000 samples for each second, all zero: 0.3 seconds gives 300 samples. The
    /// cast drops any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// Image and Button sit on the same object, which is what lets Icon reach the picture from the
    /// button.
    /// </summary>
    private Button IconButton(string name, GameObject panel)
    {
        var go = Engine.CreateObject(name, panel.Transform);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
