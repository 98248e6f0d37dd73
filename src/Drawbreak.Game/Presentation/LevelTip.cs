using Drawbreak.Game.Flow;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// The in-level tip of a teaching level: the first time a level whose file says
/// <c>"teaching": true</c> is played, <see cref="card"/> shows the level's one-line note in
/// <see cref="text"/> for <see cref="seconds"/>, and the stored preferences remember that it was
/// shown, so a retry or a later launch plays the level without it. A "tip" trace line names the
/// level and the text.
/// </summary>
public sealed class LevelTip : Component
{
    public GameObject? card;
    public Text? text;
    /// <summary>How long the tip stays up, in seconds of game time.</summary>
    public float seconds = 7f;

    private bool decided;

    protected override void Start()
    {
        if (card.Exists())
            card!.SetActive(false);
    }

    protected override void Update()
    {
        // The flow controller creates the level on its first frame; decide once it has.
        if (decided || LevelManager.Live is null)
            return;
        decided = true;
        if (LevelInfo.Current(Engine) is not { } level || !level.IsTeaching || level.Note.Length == 0)
            return;
        if (Preferences.GetTipSeen(level.Name) != 0)
            return;
        Preferences.SetTipSeen(level.Name);
        if (text.Exists())
            text!.Content = level.Note;
        if (card.Exists())
            card!.SetActive(true);
        Engine.Trace.Write("tip", ("level", level.Name), ("text", level.Note));
        Invoke(Hide, seconds);
    }

    [Action]
    public void Hide()
    {
        CancelInvoke(Hide);
        if (card.Exists() && card!.ActiveSelf)
        {
            card.SetActive(false);
            Engine.Trace.Write("tip", ("hidden", true));
        }
    }
}
