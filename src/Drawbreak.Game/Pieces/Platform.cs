using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A moving platform: while <see cref="isMoving"/> it sets its rigid body's velocity every frame
/// towards <see cref="targetPos"/>, one of its two ends, and on arriving turns back, pausing
/// <see cref="delayTime"/> seconds first when that is above 0. A contact pressing on it with a
/// normal impulse above <see cref="normalImpulseValue"/> (something wedged in its way) swaps the
/// end it heads for at once, in any state, without starting or stopping it.
/// </summary>
public class Platform : Component, IContentChecked
{
    /// <summary>How many of the body's contacts the hard-contact test reads each frame.</summary>
    public const int ContactsRead = 3;

    public Vector2 positivePos;
    public Vector2 negativePos;
    public bool isMoving;

    /// <summary>Speed in world units per second.</summary>
    public float velocityValue;

    /// <summary>The end the platform heads for: <see cref="positivePos"/> from the first frame on.</summary>
    [NotContent] public Vector2 targetPos;

    [NotContent] public Transform? myTransform;
    [NotContent] public Rigidbody2D? myRigidbody;

    /// <summary>Normal impulse of one contact point above which the platform turns back, in N·s.</summary>
    public float normalImpulseValue = 300f;

    /// <summary>Pause at each end, in s; 0 turns back without stopping.</summary>
    public float delayTime;

    /// <summary>Seconds spent in the current pause.</summary>
    public float timer;

    /// <summary>A pause is running.</summary>
    public bool useTimer;

    // Reused every frame; GetContacts clears the entries it does not fill, so each read starts fresh.
    private readonly ContactPoint2D[] contacts = new ContactPoint2D[ContactsRead];

    protected override void Start()
    {
        myRigidbody = GetComponent<Rigidbody2D>();
        myTransform = Transform;
        targetPos = positivePos;
    }

    protected override void Update()
    {
        CheckAverageImpulses();
        if (isMoving && myRigidbody is not null && myTransform is not null)
        {
            myRigidbody.Velocity = Breakage.Direction(Flat(myTransform.Position), targetPos) * velocityValue;
            if (Vector2.Distance(Flat(myTransform.Position), targetPos) < PieceTuning.PlatformArrivalDistance)
            {
                ReverseDirection();
                if (delayTime > 0f)
                    ApplyDelay();
            }
        }
        if (useTimer)
        {
            timer += Time.DeltaTime;
            if (timer > delayTime)
            {
                useTimer = false;
                timer = 0f;
                isMoving = true;
            }
        }
    }

    /// <summary>Heads for <see cref="positivePos"/>; does not start a still platform.</summary>
    [Action]
    public void MoveToPositive() => targetPos = positivePos;

    /// <summary>Heads for <see cref="negativePos"/>; does not start a still platform.</summary>
    [Action]
    public void MoveToNegative() => targetPos = negativePos;

    /// <summary>Swaps the end the platform heads for; a target that is neither end stays.</summary>
    public void ReverseDirection()
    {
        if (Vector2.DistanceSquared(targetPos, positivePos) < PieceTuning.SamePointSquaredDistance)
            targetPos = negativePos;
        else if (Vector2.DistanceSquared(targetPos, negativePos) < PieceTuning.SamePointSquaredDistance)
            targetPos = positivePos;
        else
            return;
        Log.Diagnostic($"Platform '{Name}' heads for ({targetPos.X:0.##}, {targetPos.Y:0.##})");
    }

    private void CheckAverageImpulses()
    {
        if (myRigidbody is null)
            return;
        myRigidbody.GetContacts(contacts);
        foreach (var contact in contacts)
        {
            if (contact.NormalImpulse > normalImpulseValue)
            {
                Log.Diagnostic($"Platform '{Name}' pressed with {contact.NormalImpulse:0.#} N·s; turning back");
                ReverseDirection();
                return;
            }
        }
    }

    private void ApplyDelay()
    {
        isMoving = false;
        myRigidbody!.Velocity = Vector2.Zero;
        useTimer = true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>An empty field names the platform as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (Vector2.DistanceSquared(positivePos, negativePos) < PieceTuning.SamePointSquaredDistance)
            yield return (nameof(negativePos), $"the platform's two ends coincide at ({positivePos.X}, {positivePos.Y}); give negativePos another point than positivePos");
        if (GetComponent<Rigidbody2D>() is null)
            yield return ("", $"a platform moves its own rigid body; add a Rigidbody2D (kinematic) to '{Name}'");
        if (!(velocityValue >= 0f) || !float.IsFinite(velocityValue))
            yield return (nameof(velocityValue), $"the speed must be 0 or more world units per second, not {velocityValue}");
        if (!(delayTime >= 0f) || !float.IsFinite(delayTime))
            yield return (nameof(delayTime), $"the pause must be 0 or more seconds, not {delayTime}");
    }
}
