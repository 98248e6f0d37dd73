using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// The level select, on its panel (an <see cref="InterruptingPanel"/>: the level beneath stands
/// still while it is open). It shows the levels of one theme at a time, in play order, each with
/// its best stars; every level up to the furthest reached (the stored progress) can be played
/// again, the ones beyond it are locked. A level's theme is the sky its template draws (one of
/// <see cref="themeSkies"/>; a level with none of them is in the first theme). Playing an earlier
/// level is a session of its own that never writes the stored progress
/// (<see cref="Static.replayLevel"/>); playing the furthest level is simply going on. After the
/// themes come the level packs of the game's <see cref="LevelPackShelf"/>, a page each under the
/// pack's name, their levels opened by the pack's own progress (<see cref="GameManager.PackOpen"/>).
/// "levels" trace lines give each step.
/// </summary>
public sealed class LevelSelect : Component, IContentChecked
{
    public GameObject? buttonTemplate;
    /// <summary>The object the buttons are made in (a grid), sized to its rows.</summary>
    public GameObject? content;
    /// <summary>The sky sprite that marks each theme, first theme first.</summary>
    public Sprite[] themeSkies = [];
    /// <summary>The text keys of the themes' names, one per sky.</summary>
    public string[] themeNames = [];
    public Text? themeTitle;
    public int columns = 5;
    /// <summary>Height of one row of buttons, in interface units.</summary>
    public float rowHeight = 230f;

    [NotContent] public int theme;
    private readonly List<LevelSelectButton> buttons = [];

    /// <summary>The position in play order of the furthest level reached: the stored progress,
    /// or the last level once all are passed.</summary>
    public static int Furthest(int levelCount) => Math.Clamp(Preferences.Level, 0, Math.Max(0, levelCount - 1));

    [Action]
    public void Open()
    {
        var flow = GameManager.Live;
        if (flow is not null && flow.IsPackLevel && Static.packIndex < Packs.Count)
            theme = Themes + Static.packIndex;
        else if (flow is not null && flow.levelIndex >= 0 && flow.levelIndex < flow.Levels.Length)
            theme = ThemeOf(flow.Levels[flow.levelIndex]);
        GameObject.SetActive(true);
        Audio.Live?.PlayClick();
        Build();
    }

    [Action]
    public void Close()
    {
        if (!GameObject.ActiveSelf)
            return;
        GameObject.SetActive(false);
        Audio.Live?.PlayClick();
        Engine.Trace.Write("levels", ("event", "closed"));
    }

    [Action]
    public void NextTheme() => Turn(1);

    [Action]
    public void PreviousTheme() => Turn(-1);

    private void Turn(int step)
    {
        var count = Themes + Packs.Count;
        theme = ((theme + step) % count + count) % count;
        Audio.Live?.PlayClick();
        Build();
    }

    /// <summary>Plays the level at <paramref name="position"/> of the play order: from the
    /// stored progress when it is the furthest reached, else as a replay that keeps the progress.</summary>
    public void Play(int position)
    {
        if (GameManager.Live is not { } flow)
            return;
        if (PackShown is { } pack)
        {
            if (position < 0 || position >= GameManager.PackOpen(pack))
                return;
            Static.titleDone = true;
            Static.replayLevel = -1;
            Static.packIndex = theme - Themes;
            Static.packLevel = position;
            Engine.Trace.Write("levels", ("event", "play"), ("pack", pack.Id), ("position", position));
            Audio.Live?.PlayClick();
            flow.LoadCurrentScene();
            return;
        }
        Static.packIndex = -1;
        var n = flow.Levels.Length;
        var furthest = Furthest(n);
        if (position < 0 || position > furthest)
            return;
        Static.titleDone = true;
        Static.replayLevel = position == furthest && Preferences.Level < n ? -1 : position;
        Engine.Trace.Write("levels", ("event", "play"), ("position", position), ("replay", Static.replayLevel >= 0));
        Audio.Live?.PlayClick();
        flow.LoadCurrentScene();
    }

    /// <summary>The theme of <paramref name="level"/>: the first of <see cref="themeSkies"/> its template draws.</summary>
    public int ThemeOf(LevelManager level)
    {
        foreach (var renderer in level.GameObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            if (renderer.Sprite is not { } sprite)
                continue;
            for (var i = 0; i < themeSkies.Length; i++)
            {
                if (themeSkies[i] is { } sky && sky.Name == sprite.Name)
                    return i;
            }
        }
        return 0;
    }

    private void Build()
    {
        foreach (var old in buttons)
        {
            if (old.Exists())
                Engine.DestroyImmediate(old.GameObject);
        }
        buttons.Clear();
        if (theme >= Themes + Packs.Count)
            theme = 0;
        var pack = PackShown;
        if (themeTitle.Exists() && pack is not null)
            themeTitle!.Content = pack.Author.Length == 0 ? pack.Name : $"{pack.Name} · {pack.Author}";
        else if (themeTitle.Exists() && theme < themeNames.Length)
            themeTitle!.Content = GameText.Of(Engine).Get(Engine, themeNames[theme]);
        if (GameManager.Live is not { } flow || !content.Exists() || !buttonTemplate.Exists())
            return;
        if (pack is not null)
        {
            BuildPack(pack);
            return;
        }
        var n = flow.Levels.Length;
        var furthest = Furthest(n);
        for (var i = 0; i < n; i++)
        {
            var level = flow.Levels[i];
            if (!level.Exists() || ThemeOf(level) != theme)
                continue;
            if (MakeButton(i) is not { } button)
                continue;
            button.Show(i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Preferences.GetBestStars(LevelInfo.StarsName(Engine, level)), locked: i > furthest);
        }
        LayOut();
        Engine.Trace.Write("levels", ("event", "shown"), ("theme", theme), ("buttons", buttons.Count), ("furthest", furthest));
    }

    private void BuildPack(LevelPack pack)
    {
        var open = GameManager.PackOpen(pack);
        for (var i = 0; i < pack.Levels.Count; i++)
        {
            if (MakeButton(i) is not { } button)
                continue;
            button.Show(i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Preferences.GetBestStars(pack.Levels[i].Name), locked: i >= open);
        }
        LayOut();
        Engine.Trace.Write("levels", ("event", "shown"), ("pack", pack.Id), ("name", pack.Name), ("buttons", buttons.Count), ("open", open));
    }

    private LevelSelectButton? MakeButton(int position)
    {
        var copy = Engine.Instantiate(buttonTemplate!, content!.Transform);
        copy.Name = $"{buttonTemplate!.Name}{position + 1}";
        if (copy.GetComponent<LevelSelectButton>() is not { } button)
        {
            Engine.DestroyImmediate(copy);
            return null;
        }
        button.owner = this;
        buttons.Add(button);
        return button;
    }

    private void LayOut()
    {
        var rows = (buttons.Count + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        if (content!.GetComponent<UIRect>() is { } rect)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, rowHeight * rows);
        if (content.GetComponent<GridLayout>() is { } grid)
            grid.Layout();
    }

    /// <summary>The number of theme pages, before the packs' pages.</summary>
    private int Themes => Math.Max(1, themeSkies.Length);

    /// <summary>The game's level packs (none when it offers none).</summary>
    public IReadOnlyList<LevelPack> Packs => Engine.Services.TryGet<LevelPackShelf>()?.Packs ?? [];

    /// <summary>The pack whose page is shown, or null on a theme's page.</summary>
    public LevelPack? PackShown => theme >= Themes && theme - Themes < Packs.Count ? Packs[theme - Themes] : null;

    /// <summary>The buttons of the theme shown, in play order.</summary>
    public IReadOnlyList<LevelSelectButton> Buttons => buttons;

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (buttonTemplate is null)
            yield return ("buttonTemplate", "missing: the template of one level button (a prefab with a LevelSelectButton)");
        else if (buttonTemplate.GetComponent<LevelSelectButton>() is null)
            yield return ("buttonTemplate", $"'{buttonTemplate.Name}' has no LevelSelectButton: add one to the template's root");
        if (content is null)
            yield return ("content", "missing: the object the level buttons are made in");
        if (themeSkies.Length == 0)
            yield return ("themeSkies", "no themes: list the sky sprite of each theme");
        if (themeNames.Length != themeSkies.Length)
            yield return ("themeNames", $"{themeNames.Length} names for {themeSkies.Length} themes: give one text key per sky");
        if (columns < 1)
            yield return ("columns", $"{columns} is no column count: give 1 or more");
    }
}
