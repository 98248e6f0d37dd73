using Drawbreak.Game.Flow;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// The in-level tip of a teaching level: the first time a level whose file says
/// <c>"teaching": true</c> is played, <see cref="card"/> shows the level's one-line note in
/// <see cref="text"/> until the player's first stroke (a press on the level, not on the
/// interface) or until it has been on screen for <see cref="seconds"/>; time under a full-screen
/// ad or the consent dialog does not count. Only then do the stored preferences remember it, so a
/// tip that nobody could see shows again next time. While it shows, the level's start is held
/// (<see cref="LevelManager.HoldStart"/>): its timer waits. "tip" trace lines name the level and
/// the text when it shows, and why it went when it hides.
/// </summary>
public sealed class LevelTip : Component
{
    public GameObject? card;
    public Text? text;
    /// <summary>How long the tip stays on screen without a stroke, in seconds of game time.</summary>
    public float seconds = 7f;

    private bool decided;
    private string? shownLevel;
    private LevelManager? heldJudge;
    private float onScreen;
    private Pointer? pointer;
    private UIHitTest? hitTest;
    private AdScreen? adScreen;

    /// <summary>Seconds the tip has been seen so far.</summary>
    public float SecondsOnScreen => onScreen;

    protected override void Start()
    {
        pointer = Engine.Services.TryGet<Pointer>();
        hitTest = Engine.Services.TryGet<UIHitTest>();
        adScreen = Engine.Services.TryGet<AdScreen>();
        if (card.Exists())
            card!.SetActive(false);
    }

    protected override void Update()
    {
        if (shownLevel is not null)
        {
            Watch();
            return;
        }
        // The flow controller creates the level on its first frame; decide once it has.
        if (decided || LevelManager.Live is not { } judge)
            return;
        decided = true;
        if (LevelInfo.Current(Engine) is not { } level || !level.IsTeaching || level.Note.Length == 0)
            return;
        if (Preferences.GetTipSeen(level.Name) != 0)
            return;
        if (text.Exists())
            text!.Content = level.Note;
        if (card.Exists())
            card!.SetActive(true);
        shownLevel = level.Name;
        onScreen = 0f;
        heldJudge = judge;
        judge.HoldStart();
        Engine.Trace.Write("tip", ("level", level.Name), ("text", level.Note));
    }

    private void Watch()
    {
        if (pointer is { PressedThisFrame: true } p && hitTest?.IsPointerOverUI(p.Position) != true)
        {
            Close("stroke");
            return;
        }
        if (adScreen is { OwnsScreen: true })
            return;
        onScreen += Time.DeltaTime;
        if (onScreen >= seconds)
            Close("time");
    }

    /// <summary>Hides the tip now; it counts as seen.</summary>
    [Action]
    public void Hide() => Close("closed");

    protected override void OnDestroy() => ReleaseJudge();

    private void Close(string why)
    {
        if (shownLevel is not { } level)
            return;
        shownLevel = null;
        Preferences.SetTipSeen(level);
        ReleaseJudge();
        if (card.Exists())
            card!.SetActive(false);
        Engine.Trace.Write("tip", ("hidden", true), ("why", why), ("seen", Math.Round(onScreen, 3)));
    }

    private void ReleaseJudge()
    {
        if (heldJudge.Exists())
            heldJudge!.ReleaseStart();
        heldJudge = null;
    }
}
