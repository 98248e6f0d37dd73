using System.Numerics;
using Drawbreak.Game.Ads;
using Drawbreak.Game.Analytics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Tweening;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Flow;

/// <summary>
/// The controller of the game scene: orders the level templates, chooses and creates the level
/// from the stored progress, shows the label, and reacts to the judge, the buttons and rewards.
/// Advancing, skipping and retrying reload the scene; progress crosses the reload in the stored
/// preferences and <see cref="Static"/>. One live controller; a newcomer destroys its object at once.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Rest position of the main camera, where a shake returns it.</summary>
    public static readonly Vector3 CameraRestPosition = new(0f, 0f, -10f);

    public static GameManager? instance
    {
        get => GameContext.Current.Instance<GameManager>();
        set => GameContext.Current.SetInstance(value);
    }

    public Audio? sound;
    [NotContent] public bool isGoodKilled;
    public LevelManager[] Levels = [];
    [NotContent] public LevelManager? level;
    /// <summary>The template the level was created from (of <see cref="Levels"/> or of a level pack).</summary>
    [NotContent] public LevelManager? playedTemplate;
    public int levelIndex;
    [NotContent] public int levelNumber;
    public int[] levelsWithHint = [];

    /// <summary>Seconds of game time the fail panel and its reason stay in sight before the
    /// interstitial that the loss asked for covers them (a button of the game pressed sooner
    /// shows it then).</summary>
    public float failPanelSeconds = 1.5f;
    [NotContent] public LevelManager[] sortedObjects = [];
    public GameObject? uiPanel;
    public GameObject? completePanel;
    public GameObject? failPanel;
    public GameObject? settingsPanel;
    public GameObject? shopPanel;
    public GameObject? hintBtn;
    public Image? bgImage;
    public Text? levelText;

    /// <summary>The title, shown once per running game over the first level (see <see cref="TitleScreen"/>).</summary>
    public TitleScreen? titleScreen;
    /// <summary>Shown over the first random level, right after the last level of the order was passed.</summary>
    public EndingScreen? endingScreen;
    public LevelSelect? levelSelect;

    /// <summary>True while the level is played again from the level select: the stored progress is
    /// neither read for the choice nor written, and no progression is reported.</summary>
    public bool IsReplay => Static.replayLevel >= 0 || IsPackLevel;

    /// <summary>True while a level of a level pack is played (<see cref="Static.packIndex"/>): as a
    /// replay, it neither reads nor writes the stored progress; the pack keeps its own.</summary>
    public bool IsPackLevel => Static.packIndex >= 0;

    /// <summary>The main camera, looked up when the scene starts.</summary>
    public Camera? mainCam { get; private set; }

    public static GameManager? Live => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        if (Engine.Context.Instance<GameManager>() is { IsAlive: true } first && first != this)
        {
            Engine.DestroyImmediate(GameObject);
            return;
        }
        Engine.Context.SetInstance(this);
    }

    protected override void OnDestroy()
    {
        if (Engine.Context.Instance<GameManager>() == this)
            Engine.Context.SetInstance<GameManager>(null);
    }

    protected override void Start()
    {
        HideBigBanner();
        mainCam = Camera.MainOf(Engine);
        SortLevelArrays();
        LoadLevel();
        if (sound.Exists())
            sound!.PlayBGM();
        if (titleScreen.Exists() && titleScreen!.ShowOnce())
            return;
        Static.titleDone = true;
        if (Static.endingDue)
        {
            Static.endingDue = false;
            if (endingScreen.Exists())
                endingScreen!.Show();
        }
    }

    /// <summary>Opens the level select (from the pause menu or the complete panel).</summary>
    [Action]
    public void OpenLevelSelect()
    {
        if (levelSelect.Exists())
            levelSelect!.Open();
    }

    /// <summary>Puts <see cref="Levels"/> into the play order of <see cref="Static.levelList"/>;
    /// keeps the editor order when the order is absent, of another length or names a position
    /// that does not exist.</summary>
    public void SortLevelArrays()
    {
        var order = Static.levelList.Level;
        if (order is null)
            return;
        var n = order.Count;
        sortedObjects = new LevelManager[n];
        var orderArray = order.ToArray();
        if (Levels.Length != n)
        {
            Log.Info("The length of gameObjects and orderArray must be the same.");
            return;
        }
        for (var i = 0; i < n; i++)
        {
            var position = orderArray[i];
            if (position < 0 || position >= Levels.Length)
            {
                Log.Info($"The level order is refused: entry {i} names position {position}, but the positions run from 0 to {Levels.Length - 1}; the editor order is kept.");
                return;
            }
            sortedObjects[i] = Levels[position];
        }
        Levels = sortedObjects;
    }

    /// <summary>Chooses the level from the stored progress and creates a copy of its template.</summary>
    public void LoadLevel()
    {
        if (IsPackLevel && LoadPackLevel())
            return;
        var stored = Preferences.Level;
        var n = Levels.Length;
        if (Static.replayLevel >= n || Static.replayLevel > stored)
            Static.replayLevel = -1;
        if (IsReplay)
        {
            levelIndex = Static.replayLevel;
        }
        else if (stored == n)
        {
            if (n < 3)
                Log.Error($"Random levels need at least three level templates (random mode never picks the first two); the game scene has {n}.");
            if (Static.levelIndex == -1)
            {
                // Random levels never pick the first two templates.
                var r = Engine.Random.Range(2, n);
                levelIndex = r;
                Static.levelIndex = r;
            }
            else
            {
                levelIndex = Static.levelIndex;
            }
        }
        else if (stored < n)
        {
            levelIndex = stored;
            Statics.GA_LevelStartEvent(stored + 1);
        }

        foreach (var hidden in levelsWithHint)
        {
            if (hidden == levelIndex)
            {
                if (hintBtn.Exists())
                    hintBtn!.SetActive(false);
                break;
            }
        }

        levelNumber = IsReplay ? levelIndex + 1 : Preferences.LevelNumber;
        var label = LevelLabel();
        if (levelText.Exists())
            levelText!.Content = label;

        if (levelIndex < 0 || levelIndex >= n || !Levels[levelIndex].Exists())
        {
            Log.Error($"No level template at position {levelIndex} of {n}; the scene has no level. Check the Levels list of the game scene.");
            return;
        }
        playedTemplate = Levels[levelIndex];
        var copy = Engine.Instantiate(Levels[levelIndex].GameObject, Vector3.Zero, Quaternion.Identity);
        level = copy.GetComponent<LevelManager>();
        Trace.Write("level", ("index", levelIndex), ("label", label), ("template", Levels[levelIndex].GameObject.Name), ("replay", IsReplay));
    }

    /// <summary>Creates the level of the pack being played, at most the furthest the pack has
    /// opened; false (and back to the game's own levels) when the pack or its level is gone.</summary>
    private bool LoadPackLevel()
    {
        var shelf = Engine.Services.TryGet<LevelPackShelf>();
        if (shelf is null || Static.packIndex >= shelf.Packs.Count)
        {
            Log.Error($"No level pack at position {Static.packIndex}; the game's own levels are played.");
            Static.packIndex = -1;
            return false;
        }
        var pack = shelf.Packs[Static.packIndex];
        var open = PackOpen(pack);
        var position = Math.Clamp(Static.packLevel, 0, open - 1);
        Static.packLevel = position;
        levelIndex = -1;
        levelNumber = position + 1;
        var label = LevelLabel();
        if (levelText.Exists())
            levelText!.Content = label;
        if (pack.Levels[position].Template.GetComponent<LevelManager>() is not { } template)
        {
            Log.Error($"Level {position + 1} of the pack '{pack.Name}' has no LevelManager on its root; the game's own levels are played.");
            Static.packIndex = -1;
            return false;
        }
        playedTemplate = template;
        var copy = Engine.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        level = copy.GetComponent<LevelManager>();
        Trace.Write("level", ("pack", pack.Id), ("position", position), ("label", label), ("template", pack.Levels[position].Name));
        return true;
    }

    /// <summary>How many levels of <paramref name="pack"/> may be played: those up to the furthest won, and the one after it.</summary>
    public static int PackOpen(LevelPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return Math.Clamp(Preferences.GetPackProgress(pack.Id) + 1, 1, pack.Levels.Count);
    }

    /// <summary>The label of <see cref="levelNumber"/> in the language in force ("Level 3", "关卡 3").</summary>
    public string LevelLabel() => Frontend.GameText.Of(Engine).LevelLabel(Engine, levelNumber);

    /// <summary>Shows the label again in the language in force (after a switch in the settings).</summary>
    public void RefreshLabel()
    {
        if (levelText.Exists())
            levelText!.Content = LevelLabel();
    }

    private Trace Trace => Engine.Trace;

    [Action]
    public void NextLevel()
    {
        if (sound.Exists())
            sound!.PlayClick();
        NextLevelProgress();
        LoadCurrentScene();
    }

    public void NextLevelProgress()
    {
        if (IsPackLevel)
        {
            PackProgress();
            return;
        }
        var stored = Preferences.Level;
        var n = Levels.Length;
        if (IsReplay)
        {
            // The next level of a replay is played again too, up to the furthest reached, where
            // play goes on from the stored progress.
            var next = Static.replayLevel + 1;
            Static.replayLevel = next < stored && next < n ? next : -1;
            Trace.Write("replay", ("event", "next"), ("position", next));
            return;
        }
        var number = Preferences.Incremented(Preferences.LevelNumber);
        if (stored < n)
        {
            Statics.GA_LevelCompleteEvent(stored + 1);
            Preferences.SetProgress(number, stored + 1);
            if (stored + 1 == n)
                Static.endingDue = true;
            return;
        }
        Preferences.LevelNumber = number;
        if (stored == n)
            Static.levelIndex = -1;
    }

    /// <summary>The pack level was won (or skipped): the pack opens the next, and after its last
    /// level the game's own levels are played again.</summary>
    private void PackProgress()
    {
        var shelf = Engine.Services.TryGet<LevelPackShelf>();
        if (shelf is null || Static.packIndex >= shelf.Packs.Count)
        {
            Static.packIndex = -1;
            return;
        }
        var pack = shelf.Packs[Static.packIndex];
        var next = Static.packLevel + 1;
        if (Preferences.GetPackProgress(pack.Id) < next)
            Preferences.SetPackProgress(pack.Id, Math.Min(next, pack.Levels.Count));
        if (next < pack.Levels.Count)
        {
            Static.packLevel = next;
            Trace.Write("pack", ("event", "next"), ("id", pack.Id), ("position", next));
        }
        else
        {
            Static.packIndex = -1;
            Trace.Write("pack", ("event", "done"), ("id", pack.Id));
        }
    }

    [Action]
    public void SkipLevelReward()
    {
        if (sound.Exists())
            sound!.PlayReward();
        NextLevelProgress();
        LoadCurrentScene();
    }

    [Action]
    public void HintReward()
    {
        if (sound.Exists())
            sound!.PlayReward();
        if (level.Exists() && level!.hint is { } hint && hint.Exists())
        {
            hint.SetActive(true);
            Trace.Write("hint", ("level", levelIndex));
        }
    }

    public void LevelComplete()
    {
        if (isGoodKilled)
            return;
        ShowPanel(completePanel, "complete");
        if (sound.Exists())
            sound!.PlayLevelComplete();
        FreezeBodies();
    }

    public void LevelFail()
    {
        if (sound.Exists())
            sound!.PlayLevelFailed();
        ShowPanel(failPanel, "fail");
        var stored = Preferences.Level;
        if (stored < Levels.Length && !IsReplay)
            Statics.GA_LevelFailedEvent(stored + 1);
        FreezeBodies();
        CallInterstitial();
    }

    private void ShowPanel(GameObject? panel, string name)
    {
        if (panel.Exists())
            panel!.SetActive(true);
        if (uiPanel.Exists())
            uiPanel!.SetActive(false);
        Trace.Write("panel", ("panel", name));
    }

    private void FreezeBodies()
    {
        foreach (var body in Engine.FindObjectsOfType<Rigidbody2D>())
            body.Simulated = false;
    }

    [Action]
    public void SettingsPanelState(bool state)
    {
        if (!settingsPanel.Exists())
            return;
        settingsPanel!.SetActive(state);
        if (state && sound.Exists())
            sound!.PlayClick();
    }

    /// <summary>Reloads the game scene (retry, next, skip); an interstitial that still waits to
    /// cover the fail panel shows now, over the new level, which stands still under it.</summary>
    [Action]
    public void LoadCurrentScene()
    {
        AdCaller.Live?.ShowWaitingInterstitial();
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Action]
    public void LoadMenuScene() { }

    public void CameraShake()
    {
        if (mainCam.Exists())
        {
            TweenEngine.Of(Engine).ShakePosition(mainCam!.Transform, duration: 0.1f, strength: 0.3f, vibrato: 8,
                randomness: 100f, snapping: false, fadeOut: true, ShakeRandomness.Full);
        }
        CancelInvoke(ResetCamera);
        Invoke(ResetCamera, 0.3f);
    }

    public void ResetCamera()
    {
        Log.Diagnostic("Camera reset");
        if (mainCam.Exists())
            TweenEngine.Of(Engine).Move(mainCam!.Transform, CameraRestPosition, 0.2f, snapping: false);
    }

    public void PlayVibration(long milliseconds)
    {
        if (Preferences.VibrateState == 1)
            Vibration.Vibrate(milliseconds);
    }

    public void PlayVibration(int unused, long[] pattern, int repeat)
    {
        if (Preferences.VibrateState == 1)
            Vibration.Vibrate(pattern, repeat);
    }

    /// <summary>Asks the interstitial pacing controller for an interstitial; skipped without one.</summary>
    public void CallInterstitial() => AdCaller.Live?.callads(failPanelSeconds);

    /// <summary>Shows the big banner; skipped without a big-banner controller.</summary>
    [Action]
    public void ShowBigBanner() => BigBanner.Live?.bannerBigBannerShow();

    /// <summary>Hides the big banner; skipped without a big-banner controller.</summary>
    [Action]
    public void HideBigBanner() => BigBanner.Live?.bannerBigBannerHide();

    /// <summary>Opens https://{host}/policy.php, the host from the settings. A missing or invalid
    /// host opens nothing and says so in an error line.</summary>
    [Action]
    public void PrivacyPolicyPressed()
    {
        var host = Engine.Services.TryGet<Settings>()?.PrivacyPolicyHost;
        if (Settings.PrivacyPolicyPage(host) is not { } address)
        {
            Log.Error($"Privacy policy not opened: the setting privacyPolicyHost ('{Drawbreak.Platform.Json.StrictJson.Excerpt(host ?? "")}') is not a host name; set it in settings.json.");
            return;
        }
        if (Engine.Services.TryGet<IWebPageOpener>() is { } opener)
            opener.Open(address);
        else
            Log.Error("Privacy policy not opened: this run has no way to open web pages.");
    }
}
