using System.Globalization;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// The countdown of a timed level on the interface: <see cref="badge"/> shows only while the live
/// judge has a timer, with <see cref="label"/> reading "<see cref="beatTheClockCaption"/> 2.4 s"
/// (a target must fall in time) or "<see cref="surviveCaption"/> 2.4 s" (reverse logic: the
/// friends must last that long). In the last <see cref="urgentSeconds"/> the label turns
/// <see cref="urgentColor"/> and the badge beats. Each whole second left writes a "countdown"
/// trace line. The texts of every tenth are made when the level is found, so counting allocates
/// nothing. The badge shares the header with the level label: while it shows, the label moves up
/// by <see cref="timedLabelRaise"/> and takes <see cref="timedLabelFontSize"/>, so the two never
/// overlap and neither leaves the header.
/// </summary>
public sealed class LevelCountdown : Component
{
    public GameObject? badge;
    public Text? label;
    public string beatTheClockCaption = "Time left";
    public string surviveCaption = "Survive";
    public Color color = Color.White;
    public Color urgentColor = new(1f, 0.35f, 0.3f);
    /// <summary>Time left, in seconds, below which the countdown is urgent.</summary>
    public float urgentSeconds = 1f;
    /// <summary>Extra scale of the badge at the top of a beat while urgent.</summary>
    public float urgentBeatScale = 0.12f;
    /// <summary>Beats per second while urgent.</summary>
    public float urgentBeatsPerSecond = 2f;
    /// <summary>The header's level label, made room for while the badge shows.</summary>
    public Text? levelLabel;
    /// <summary>How far the level label moves up while the badge shows, in reference pixels.</summary>
    public float timedLabelRaise = 30f;
    /// <summary>The level label's font size while the badge shows, in reference pixels.</summary>
    public float timedLabelFontSize = 80f;

    /// <summary>Most tenths that get a text of their own; longer timers show this many at most.</summary>
    private const int MaxTenths = 6000;

    private LevelManager? judge;
    private string[] tenths = [];
    private int shownTenth = -1;
    private int tracedSecond = -1;
    private bool labelRoomMade;
    private System.Numerics.Vector2 labelPosition;
    private float labelFontSize;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        var live = LevelManager.Live;
        if (!ReferenceEquals(live, judge))
            Begin(live);
        if (judge is null || !judge.IsTimed)
            return;
        var left = MathF.Max(judge.totalLevelTime, 0f);
        var tenth = Math.Min((int)MathF.Ceiling(left * 10f - 1e-3f), tenths.Length - 1);
        if (tenth != shownTenth && label.Exists())
        {
            label!.Content = tenths[Math.Max(tenth, 0)];
            shownTenth = tenth;
        }
        var second = (int)MathF.Ceiling(left - 1e-3f);
        if (second != tracedSecond)
        {
            tracedSecond = second;
            Engine.Trace.Write("countdown", ("left", second));
        }
        var urgent = left < urgentSeconds && left > 0f;
        if (label.Exists())
            label!.Color = urgent ? urgentColor : color;
        if (badge.Exists())
        {
            var beat = urgent ? urgentBeatScale * MathF.Abs(MathF.Sin(MathF.PI * urgentBeatsPerSecond * left)) : 0f;
            badge!.Transform.LocalScale = new System.Numerics.Vector3(1f + beat, 1f + beat, 1f);
        }
    }

    private void Begin(LevelManager? live)
    {
        judge = live;
        shownTenth = -1;
        tracedSecond = -1;
        var timed = live is not null && live.IsTimed;
        Show(timed);
        if (!timed)
            return;
        var total = MathF.Max(live!.totalLevelTime, 0f);
        var count = Math.Clamp((int)MathF.Ceiling(total * 10f - 1e-3f) + 1, 1, MaxTenths);
        var caption = live.useReverseLogic
            ? Frontend.GameText.Of(Engine).GetOr(Engine, "countdown.survive", surviveCaption)
            : Frontend.GameText.Of(Engine).GetOr(Engine, "countdown.timeLeft", beatTheClockCaption);
        tenths = new string[count];
        for (var i = 0; i < count; i++)
            tenths[i] = caption + " " + (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        Engine.Trace.Write("countdown", ("seconds", Math.Round(total, 3)), ("mode", live.useReverseLogic ? "survive" : "beatTheClock"));
    }

    private void Show(bool shown)
    {
        if (badge.Exists() && badge!.ActiveSelf != shown)
            badge.SetActive(shown);
        if (!levelLabel.Exists() || levelLabel!.Rect is not { } rect || labelRoomMade == shown)
            return;
        if (shown)
        {
            labelPosition = rect.AnchoredPosition;
            labelFontSize = levelLabel.FontSize;
            rect.AnchoredPosition = labelPosition + new System.Numerics.Vector2(0f, timedLabelRaise);
            levelLabel.FontSize = timedLabelFontSize;
        }
        else
        {
            rect.AnchoredPosition = labelPosition;
            levelLabel.FontSize = labelFontSize;
        }
        labelRoomMade = shown;
    }
}
