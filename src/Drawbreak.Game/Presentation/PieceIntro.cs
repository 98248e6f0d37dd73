using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// The one-card intro of a piece: when a level starts that holds a piece the player has never
/// been shown (a <see cref="PieceIntroCard"/> whose piece has no <c>PieceSeen_&lt;piece&gt;</c>
/// key), <see cref="card"/> shows that piece's art, name and line, and the level stands still
/// (the card is an interruption: no physics, no level timer, no fuse, no delayed call, and the
/// level is not yet playable) until the player taps the card or presses Enter or Space. Dismissing stores the key, so a retry or a later
/// level with the piece plays without it; several new pieces in one level show one card each, in
/// the level's creation order. <see cref="IsUp"/> is the one place that says the card is up.
/// Trace: "intro" lines with the piece and "shown" or "dismissed" (and by what).
/// </summary>
public sealed class PieceIntro : Component
{
    /// <summary>The whole-screen card: its button (bound to <see cref="Dismiss"/>) keeps the
    /// pointer from the drawer while it is up.</summary>
    public GameObject? card;
    public Image? art;
    public Text? title;
    public Text? line;

    /// <summary>While its menu or keys overlay is open, keys go to it and not to the card.</summary>
    public PauseMenu? pauseMenu;

    private readonly List<PieceIntroCard> queue = [];
    private Keyboard? keyboard;
    private bool decided;
    private string? shown;

    /// <summary>A card is up, and the level waits for it.</summary>
    public bool IsUp => shown is not null;

    /// <summary>The piece whose card is up, or null.</summary>
    public string? ShownPiece => shown;

    protected override void Awake() => keyboard = Engine.Services.TryGet<Keyboard>();

    // The flow controller creates the level in its Start, before this one's (it comes first in
    // the scene), and an interruption raised in Start holds that frame's steps too, so the level stands
    // still from its first physics step; Update is the fallback.
    protected override void Start()
    {
        if (card.Exists())
            card!.SetActive(false);
        Decide();
    }

    protected override void Update()
    {
        Decide();
        if (shown is null || keyboard is null || OtherPanelUp())
            return;
        if (keyboard.WasPressed(Key.Enter) || keyboard.WasPressed(Key.Space))
            Close("key");
    }

    protected override void OnDisable() => Thaw();

    /// <summary>The card's button: the player has read the card.</summary>
    [Action]
    public void Dismiss()
    {
        if (shown is not null && !OtherPanelUp())
            Close("pointer");
    }

    /// <summary>Every distinct piece with a card under <paramref name="root"/>, in creation order.</summary>
    public static IReadOnlyList<PieceIntroCard> CardsIn(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var cards = new List<PieceIntroCard>();
        foreach (var c in root.GetComponentsInChildren<PieceIntroCard>(includeInactive: true))
        {
            if (!cards.Exists(k => k.piece == c.piece))
                cards.Add(c);
        }
        return cards;
    }

    /// <summary>Stores every piece with a card under <paramref name="root"/> as seen, for runs
    /// that play a level as a returning player does (the level gate, the frame-rate run).</summary>
    public static void MarkSeen(GameObject root)
    {
        foreach (var c in CardsIn(root))
            Preferences.SetPieceSeen(c.piece);
    }

    private void Decide()
    {
        if (decided || LevelManager.Live is not { } level)
            return;
        decided = true;
        foreach (var c in CardsIn(level.GameObject))
        {
            if (Preferences.GetPieceSeen(c.piece) == 0)
                queue.Add(c);
        }
        ShowNext();
    }

    private void ShowNext()
    {
        if (queue.Count == 0)
        {
            shown = null;
            if (card.Exists())
                card!.SetActive(false);
            Thaw();
            return;
        }
        var next = queue[0];
        queue.RemoveAt(0);
        shown = next.piece;
        if (art.Exists())
            art!.Sprite = next.art;
        if (title.Exists())
            title!.Content = next.title;
        if (line.Exists())
            line!.Content = next.line;
        if (card.Exists())
            card!.SetActive(true);
        Freeze();
        Engine.Trace.Write("intro", ("piece", next.piece), ("event", "shown"));
    }

    private void Close(string by)
    {
        var piece = shown!;
        Preferences.SetPieceSeen(piece);
        Audio.Live?.PlayClick();
        Engine.Trace.Write("intro", ("piece", piece), ("event", "dismissed"), ("by", by));
        ShowNext();
    }

    private bool OtherPanelUp() => pauseMenu.Exists() && (pauseMenu!.IsPaused || pauseMenu.AreKeysShown);

    private void Freeze() => Engine.Interruptions.Set(Interruption.PieceIntro, true);

    private void Thaw() => Engine.Interruptions.Set(Interruption.PieceIntro, false);
}
