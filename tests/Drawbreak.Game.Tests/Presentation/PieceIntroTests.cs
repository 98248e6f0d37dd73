/*
 * Sets up levels with intro cards and checks what the intro holds still, what dismisses it and
 * what it remembers. The Rig places the cards under the judge and the intro under the canvas, then
 * runs one frame, after which the intro is either up or has found nothing to show. Stored keys
 * must therefore be set before the Rig is built. A box in free fall and the judge's timer show
 * whether the level is running. The last test runs the whole game twice over one data folder, so
 * that the memory has to survive a restart.
 */
using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Presentation;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Presentation;

/// <summary>The one-card intro of a new piece: the level stands still under it and takes no
/// line, a tap or a key lets it go, and the stored key keeps it from coming back.</summary>
public sealed class PieceIntroTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Makes one card for each name in the order given. A name may appear twice and then gives
        /// two cards for the same piece.
        /// </summary>
        public Rig(PlayScene scene, params string[] pieces)
        {
            Scene = scene;
            var engine = scene.Engine;
            foreach (var piece in pieces)
            {
                // The cards hang under the judge and exist before the intro wakes; the intro is
                // not handed a list of them.
                var go = engine.CreateObject(piece, scene.Judge.Transform);
                var card = go.AddComponent<PieceIntroCard>();
                card.piece = piece;
                card.title = piece + " title";
                card.line = piece + " line";
                card.art = new Sprite(piece, piece + ".svg", new Vector2(64, 64), 64f, new Vector2(0.5f, 0.5f));
            }
            // Nothing supports this box, so its height drops as soon as physics runs and stays at
            // exactly 3 while the level is held.
            Falling = engine.CreateObject("Box");
            Falling.Transform.Position = new Vector3(0, 3, 0);
            Falling.AddComponent<Rigidbody2D>();
            Falling.AddComponent<BoxCollider2D>();

            var holder = engine.CreateObject("PieceIntro", scene.Canvas.Transform);
            // The holder is inactive until the card and title are assigned, so the intro does not
            // wake with those fields empty.
            holder.SetActive(false);
            Card = engine.CreateObject("Card", holder.Transform);
            var rect = Card.AddComponent<UIRect>();
            // Anchors from zero to one stretch the card over its whole parent.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            Card.AddComponent<Image>();
            Title = engine.CreateObject("Title", Card.Transform).AddComponent<Text>();
            Intro = holder.AddComponent<PieceIntro>();
            Intro.card = Card;
            Intro.title = Title;
            holder.SetActive(true);
            scene.Game.Frames(1);
        }

        public PlayScene Scene { get; }
        public PieceIntro Intro { get; }
        public GameObject Card { get; }
        public Text Title { get; }
        public GameObject Falling { get; }
        public float FallingY => Falling.Transform.Position.Y;
    }

    [Fact]
    public void The_level_stands_still_and_takes_no_line_until_the_card_is_dismissed()
    {
        var scene = new PlayScene();
        scene.Judge.startTotalLevelTime = true;
        // The waits below add up to four seconds, twice this limit, so a timer that ran under the
        // card would have run out and could show as a fail in the trace.
        scene.Judge.totalLevelTime = 2f;
        var rig = new Rig(scene, "seesaw");

        // The level holds from the frame the card came up in.
        var held = rig.FallingY;
        Assert.Equal(3f, held);
        Assert.True(rig.Intro.IsUp);
        Assert.True(rig.Card.ActiveSelf);
        Assert.Equal("seesaw title", rig.Title.Content);
        // A stroke drawn while the card is up must leave no line, which is checked after the
        // waiting.
        scene.Stroke(new Vector2(-2, 0), new Vector2(0, 0.5f), new Vector2(2, 0));
        scene.Game.Seconds(3f);
        Assert.Equal(held, rig.FallingY);
        var timeLeft = scene.Judge.totalLevelTime;
        scene.Game.Seconds(1f);
        Assert.Equal(timeLeft, scene.Judge.totalLevelTime);
        Assert.Empty(scene.Lines);
        Assert.Empty(scene.Game.Trace("fail"));

        rig.Intro.Dismiss();
        scene.Game.Seconds(0.5f);
        Assert.False(rig.Intro.IsUp);
        Assert.False(rig.Card.ActiveSelf);
        Assert.True(rig.FallingY < 2.5f, "the level runs once the card is gone");
        Assert.True(scene.Judge.totalLevelTime < timeLeft);
        // The key is the prefix PieceSeen_ followed by the piece's name, and 1 marks it as seen.
        Assert.Equal(1, scene.Game.Store.GetInt("PieceSeen_seesaw", 0));
        Assert.Equal(["shown", "dismissed"], scene.Game.Trace("intro").Select(e => e.GetProperty("event").GetString()));
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.R, false)]
    public void A_key_lets_the_card_go(Key key, bool dismisses)
    {
        var scene = new PlayScene();
        var rig = new Rig(scene, "spring");
        // The key is held for one frame and then released. R is the counterexample: a key that
        // does not dismiss the card.
        scene.Engine.Services.Get<Keyboard>().Update([key]);
        scene.Game.Frames(1);
        scene.Engine.Services.Get<Keyboard>().Update([]);
        Assert.Equal(!dismisses, rig.Intro.IsUp);
    }

    [Fact]
    public void Each_new_piece_gets_one_card_in_turn_and_a_seen_piece_none()
    {
        var scene = new PlayScene();
        scene.Game.Store.SetInt("PieceSeen_glass", 1);
        // Four cards give only two showings: glass is already stored as seen, and the second
        // seesaw is a repeat of the first.
        var rig = new Rig(scene, "seesaw", "glass", "spring", "seesaw");
        var shown = new List<string?>();
        var held = rig.FallingY;
        // After each dismissal one frame passes, in which the next card comes up. The box must
        // still be at its first height then, so the level does not slip forward between cards.
        while (rig.Intro.IsUp)
        {
            shown.Add(rig.Intro.ShownPiece);
            Assert.Equal(held, rig.FallingY);
            rig.Intro.Dismiss();
            scene.Game.Frames(1);
        }
        Assert.Equal(["seesaw", "spring"], shown);
        // The time scale must be back at 1 after the last card, or the level would stay frozen.
        Assert.Equal(1f, scene.Engine.Time.TimeScale);

        // A later level with the same pieces starts at once.
        var again = new PlayScene();
        // This scene has a store of its own, so the key is set by hand to stand for an earlier
        // level.
        again.Game.Store.SetInt("PieceSeen_seesaw", 1);
        var quiet = new Rig(again, "seesaw");
        Assert.False(quiet.Intro.IsUp);
        Assert.Empty(again.Game.Trace("intro"));
    }

    [Fact]
    public void The_shipped_game_shows_the_spring_card_on_its_first_level_once()
    {
        using var data = new Analytics.TempFolder();
        // The preferences are written before the game is created, so it finds them when it starts.
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), """{"关卡": 23}""");
        // The first game is disposed before the second opens the same folder, so the second knows
        // only what was saved there.
        using (var game = new Frontend.ShippedGame(data.Path))
        {
            var intro = game.Engine.FindObjectOfType<PieceIntro>()!;
            Assert.True(intro.IsUp);
            Assert.Equal("spring", intro.ShownPiece);
            Assert.Equal("Spring pad", game.ObjectNamed("PieceIntro").Transform.Find("Card")!.Find("Panel")!.Find("Title")!.GameObject.GetComponent<Text>()!.Content);
            var timeBefore = game.Engine.Time.Time;
            // Frames go by but game time does not advance, which shows the hold in the full game
            // as well.
            game.Frames(120);
            Assert.Equal(timeBefore, game.Engine.Time.Time);
            // The tap goes to the card itself and not to a button, and the trace must name the
            // pointer as what dismissed it.
            game.Tap(game.ObjectNamed("PieceIntro").Transform.Find("Card")!.GameObject.GetComponent<UIRect>()!);
            Assert.False(intro.IsUp);
            game.Frames(2);
            Assert.True(game.Engine.Time.Time > timeBefore);
            Assert.Equal("pointer", game.Trace("intro").Last().GetProperty("by").GetString());
        }
        using (var again = new Frontend.ShippedGame(data.Path))
        {
            Assert.False(again.Engine.FindObjectOfType<PieceIntro>()!.IsUp);
            Assert.Empty(again.Trace("intro"));
        }
    }
}
