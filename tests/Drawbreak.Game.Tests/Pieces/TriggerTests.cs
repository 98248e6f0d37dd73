/*
 * Plays taps, falling shapes and movement through frames of a test scene and checks how triggers,
 * arrows and a rotor respond. TapRig holds a switch with a child hand and a counter of raised
 * events; GearRig holds a fixed gear with a trigger area and a hinge. Both rigs run a frame at the
 * end of their constructors, so their components have started before a test acts. The tests then
 * alternate input or movement with frames, because the results are read only after the scene has
 * advanced.
 */
using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class TriggerTests
{
    /// <summary>
    /// The switch is a box of side 1 centred on (1, 1), so it covers 0.5 to 1.5 on both axes. A tap
    /// at (1.3, 0.8) is inside it and one at (2, 1) is outside.
    /// </summary>
    private sealed class TapRig
    {
        public TapRig()
        {
            Play = new PlayScene(freehand: false);
            var go = Play.Engine.CreateObject("Switch");
            go.Transform.Position = new Vector3(1f, 1f, 0f);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
            // Nothing hands the hand to the trigger; being a child of the switch is the only link
            // between them.
            Invitation = Play.Engine.CreateObject("Hand", go.Transform);
            Trigger = go.AddComponent<ClickTrigger>();
            Trigger.OnClickEvent.AddListener(() => Raised++);
            Play.Game.Frames(1);
        }

        public PlayScene Play { get; }

        public ClickTrigger Trigger { get; }

        public GameObject Invitation { get; }

        /// <summary>
        /// Counts the calls of the event, so a test can tell one raise from two, which isClicked
        /// alone cannot show.
        /// </summary>
        public int Raised { get; private set; }

        /// <summary>
        /// Presses and releases at the same point in two separate frames, so the scene sees both
        /// changes.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Play.Frame(at, down: true);
            Play.Frame(at, down: false);
        }
    }

    [Fact]
    public void The_first_tap_inside_raises_the_event_hides_the_invitation_and_pops_once()
    {
        var rig = new TapRig();
        rig.Tap(new Vector2(1.3f, 0.8f));
        // This tap also lands inside the switch, so a count of one shows that a trigger already
        // clicked ignores later taps.
        rig.Tap(new Vector2(1f, 1f));
        Assert.True(rig.Trigger.isClicked);
        Assert.Equal(1, rig.Raised);
        Assert.False(rig.Invitation.ActiveSelf);
        // This form of Assert.Single counts only the items equal to the given name, so other
        // sounds may be in the list.
        Assert.Single(rig.Play.Sounds, "sfx_pop");
    }

    [Fact]
    public void A_tap_outside_or_with_the_settings_panel_open_does_not_count()
    {
        var rig = new TapRig();
        rig.Tap(new Vector2(2f, 1f));
        var settings = rig.Play.Engine.CreateObject("Settings");
        // The panel is switched off while its kind is set, so that it already counts as the
        // settings panel when it becomes active.
        settings.SetActive(false);
        settings.AddComponent<InterruptingPanel>().interruption = Interruption.Settings;
        settings.SetActive(true);
        rig.Tap(new Vector2(1f, 1f));
        Assert.False(rig.Trigger.isClicked);
        Assert.Equal(0, rig.Raised);
        Assert.True(rig.Invitation.ActiveSelf);

        // With the panel closed, the same tap counts. That shows it was the open panel that
        // blocked it, and that a refused tap does not use the trigger up.
        settings.SetActive(false);
        rig.Tap(new Vector2(1f, 1f));
        Assert.True(rig.Trigger.isClicked);
    }

    [Fact]
    public void A_tap_on_a_trigger_under_the_interface_still_counts()
    {
        var rig = new TapRig();
        // An interface element over the trigger does not hold the tap back, unlike the open
        // settings panel.
        rig.Play.InterfaceBox(new Vector2(0f, 0f), new Vector2(2f, 2f));
        rig.Tap(new Vector2(1f, 1f));
        Assert.True(rig.Trigger.isClicked);
    }

    [Fact]
    public void The_judge_timer_waits_for_every_listed_trigger()
    {
        var rig = new TapRig();
        var second = rig.Play.Engine.CreateObject("Switch2");
        second.Transform.Position = new Vector3(-1f, -1f, 0f);
        // The second switch lies well away from the first, so each tap can reach only one of them.
        second.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var other = second.AddComponent<ClickTrigger>();
        var judge = rig.Play.Judge;
        judge.clickTriggers = [rig.Trigger, other];
        judge.checkClickTriggers = true;
        judge.startTotalLevelTime = true;
        rig.Play.Game.Frames(1);
        rig.Tap(new Vector2(1f, 1f));
        rig.Play.Game.Frames(10);
        // The comparison is exact: after one of the two triggers, ten frames must not have taken
        // even one step off the time.
        Assert.Equal(5f, judge.totalLevelTime);
        rig.Tap(new Vector2(-1f, -1f));
        rig.Play.Game.Frames(10);
        Assert.True(judge.totalLevelTime < 5f);
    }

    /// <summary>
    /// The gear is kinematic, so it stays in place while shapes fall on it. Its circle is a
    /// trigger, so shapes pass through unless the gear hooks them.
    /// </summary>
    private sealed class GearRig
    {
        public GearRig()
        {
            Play = new PlayScene(freehand: false);
            Gear = Play.Engine.CreateObject("Gear");
            Gear.Transform.Position = new Vector3(0f, 0f, 0f);
            Gear.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            var area = Gear.AddComponent<CircleCollider2D>();
            area.Radius = 0.5f;
            area.IsTrigger = true;
            Hinge = Gear.AddComponent<HingeJoint2D>();
            Trigger = Gear.AddComponent<CollisionTrigger>();
            Trigger.isRotationGear = true;
            Play.Game.Frames(1);
        }

        public PlayScene Play { get; }

        public GameObject Gear { get; }

        public HingeJoint2D Hinge { get; }

        public CollisionTrigger Trigger { get; }

        /// <summary>
        /// The shape starts at height 1.2 with its lower edge at 1.1, above the gear's top edge at
        /// 0.5. It has to fall into the area, so the contact begins during the frames that follow
        /// and not at creation.
        /// </summary>
        public Rigidbody2D Drop(int layer, float x = 0f)
        {
            var go = Play.Engine.CreateObject("Shape");
            go.Layer = layer;
            go.Transform.Position = new Vector3(x, 1.2f, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.2f);
            return body;
        }
    }

    [Fact]
    public void A_gear_hooks_the_first_finished_shape_once_and_lets_others_pass()
    {
        var rig = new GearRig();
        // A shape on layer 0 falls through and stays without a parent. The full second gives it
        // time to clear the gear before the next one drops.
        var stranger = rig.Drop(layer: 0);
        rig.Play.Game.Seconds(1f);
        Assert.False(rig.Trigger.isTriggered);
        Assert.Null(stranger.Transform.Parent);

        var shape = rig.Drop(layer: 8, x: 0.1f);
        rig.Play.Game.Seconds(0.6f);
        Assert.True(rig.Trigger.isTriggered);
        Assert.Same(shape, rig.Hinge.ConnectedBody);
        Assert.Same(rig.Gear.Transform, shape.Transform.Parent);

        // This one is on layer 8 like the hooked shape, so only the fact that the gear is already
        // taken keeps it free.
        var late = rig.Drop(layer: 8, x: -0.1f);
        rig.Play.Game.Seconds(0.6f);
        Assert.Same(shape, rig.Hinge.ConnectedBody);
        Assert.Null(late.Transform.Parent);
    }

    [Fact]
    public void A_gear_that_is_not_a_rotation_gear_hooks_nothing()
    {
        var rig = new GearRig();
        // The flag is cleared after the rig has run its first frame, so the test also shows that
        // it is not fixed at start.
        rig.Trigger.isRotationGear = false;
        rig.Drop(layer: 8);
        rig.Play.Game.Seconds(0.6f);
        Assert.False(rig.Trigger.isTriggered);
        Assert.Null(rig.Hinge.ConnectedBody);
    }

    [Fact]
    public void A_shape_drawn_over_a_gear_is_hooked_only_once_it_is_finished()
    {
        var scene = new SplineScene();
        var gear = scene.Engine.CreateObject("Gear");
        gear.Transform.Position = new Vector3(0f, 0.5f, 0f);
        gear.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var area = gear.AddComponent<CircleCollider2D>();
        area.Radius = 0.6f;
        area.IsTrigger = true;
        var hinge = gear.AddComponent<HingeJoint2D>();
        var trigger = gear.AddComponent<CollisionTrigger>();
        trigger.isRotationGear = true;
        // The row runs at the height of the gear's centre, so the shape overlaps the gear's area
        // while it is still being drawn.
        var row = SplineScene.Row(5, y: 0.5f);
        scene.Frame(row[0], down: true);
        foreach (var p in row)
            scene.Frame(p, down: true);
        scene.Play.Game.Frames(10);
        // Ten frames of overlap with the pointer held must not hook the shape; the release below
        // is what finishes it.
        Assert.False(trigger.isTriggered);
        scene.Frame(row[^1], down: false);
        scene.Play.Game.Frames(3);
        var shape = Assert.Single(scene.Shapes);
        Assert.True(trigger.isTriggered);
        Assert.Same(shape.GetComponent<Rigidbody2D>(), hinge.ConnectedBody);
    }

    /// <summary>
    /// Only the checked axis decides: (-0.1, 0) with checkX and (0, -0.1) with checkY both show the
    /// negative set.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 0.1f, true)]   // straight up with checkX: zero x counts as positive
    [InlineData(true, false, -0.1f, 0f, false)]
    [InlineData(false, true, 0f, -0.1f, false)]
    [InlineData(false, true, 0.1f, 0.1f, true)]
    public void Arrows_show_the_set_of_the_movement_sign(bool checkX, bool checkY, float dx, float dy, bool positive)
    {
        var play = new PlayScene(freehand: false);
        var mover = play.Engine.CreateObject("Mover");
        mover.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var plus = play.Engine.CreateObject("Plus");
        var minus = play.Engine.CreateObject("Minus");
        var arrows = mover.AddComponent<SwitchingArrows>();
        arrows.checkX = checkX;
        arrows.checkY = checkY;
        arrows.positiveActiveObjects = [plus];
        arrows.negativeActiveObjects = [minus];
        play.Game.Frames(2); // the first frame moves from (0, 0); the second stands still
        Assert.False(plus.ActiveSelf);
        Assert.False(minus.ActiveSelf);
        mover.Transform.LocalPosition += new Vector3(dx, dy, 0f);
        play.Game.Frames(1);
        Assert.Equal(positive, plus.ActiveSelf);
        Assert.Equal(!positive, minus.ActiveSelf);
        // A frame without movement hides both sets again, so the arrows show only while the mover
        // moves.
        play.Game.Frames(1);
        Assert.False(plus.ActiveSelf || minus.ActiveSelf);
    }

    [Fact]
    public void Arrows_count_the_first_frame_away_from_the_origin_as_movement()
    {
        var play = new PlayScene(freehand: false);
        var mover = play.Engine.CreateObject("Mover");
        // The mover never moves here, but its last position starts as (0, 0), so the first frame
        // sees a step of (-1, 2). The negative x picks the minus set.
        mover.Transform.LocalPosition = new Vector3(-1f, 2f, 0f);
        var plus = play.Engine.CreateObject("Plus");
        var minus = play.Engine.CreateObject("Minus");
        var arrows = mover.AddComponent<SwitchingArrows>();
        arrows.checkX = true;
        arrows.positiveActiveObjects = [plus];
        arrows.negativeActiveObjects = [minus];
        play.Game.Frames(1);
        Assert.True(minus.ActiveSelf);
        // The direction holds the sign of each axis and not the distance, so the step (-1, 2)
        // gives (-1, 1).
        Assert.Equal(new Vector2(-1f, 1f), arrows.moveDirection);
    }

    /// <summary>
    /// The speed is in degrees per frame: ten frames at 2 make 20 at either frame length. Scaling
    /// by the frame time would break both rows.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void A_rotor_turns_its_speed_every_frame_whatever_the_frame_length(float dt)
    {
        var play = new PlayScene(freehand: false);
        var rotor = play.Engine.CreateObject("Rotor").AddComponent<UpdateRotate>();
        rotor.rotationSpeed = new Vector3(0f, 0f, 2f);
        // The rotor stands still until StartRotating is called, so these frames must add nothing
        // to the later 20.
        play.Game.Frames(5, dt);
        Assert.Equal(0f, rotor.Transform.EulerAngles.Z, 3);
        rotor.StartRotating();
        play.Game.Frames(10, dt);
        Assert.Equal(20f, rotor.Transform.EulerAngles.Z, 3);
        rotor.StopRotating();
        play.Game.Frames(10, dt);
        Assert.Equal(20f, rotor.Transform.EulerAngles.Z, 3);
    }
}
