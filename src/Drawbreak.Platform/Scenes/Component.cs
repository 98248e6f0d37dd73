using System.Collections;
using System.Runtime.CompilerServices;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Base of every behaviour placed on a scene object. Fields set by content are public instance
/// fields (or public settable properties); the constructor gives the value that applies where
/// content leaves a field out.
///
/// Moments, as the host calls them (see <see cref="Engine"/>):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component exists on an object that is active in the
///   hierarchy (at once on creation, or on the object's first activation). A tree built from
///   content is complete, fields and references included, before any of its Awake calls.</item>
/// <item><see cref="OnEnable"/> right after Awake, and each time the component becomes enabled on
///   an active object.</item>
/// <item><see cref="Start"/> once, at the start point of the next frame after the component was
///   first enabled, before any of its per-step or per-frame calls; components in creation order.</item>
/// <item>Per frame, in this order: <see cref="FixedUpdate"/> for each of the frame's 0..n fixed
///   physics steps (before the step), <see cref="Update"/>, then delayed calls, timed sequences
///   and tweens, then <see cref="LateUpdate"/>. Only enabled components on active objects, and
///   only on components whose type (or a base type below this one) overrides the moment.</item>
/// <item><see cref="OnDisable"/> when the component is disabled or its object leaves the active
///   hierarchy, and before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/> once, when the component or its object is destroyed (end of frame,
///   or at once for immediate destruction), only if Awake ran.</item>
/// <item><see cref="OnApplicationFocus"/> when the window gains or loses focus.</item>
/// </list>
/// Deactivating the object stops every timed sequence the component started; disabling only
/// the component does not. Delayed calls are keyed by method name and survive disabling.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal GameObject? owner;
    internal long creationOrder;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal bool enabledCalled;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject =>
        owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    public GameTime Time => Engine.Time;

    public GameLog Log => Engine.Log;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    /// <summary>Whether per-frame calls reach this component. Toggling raises OnEnable/OnDisable
    /// while the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            owner?.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && GameObject.ActiveInHierarchy;

    public string Name => owner?.Name ?? GetType().Name;

    /// <summary>This component's identity within its engine: unique among the engine's components,
    /// never reused while the engine runs.</summary>
    public int GetInstanceID() => unchecked((int)creationOrder);

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Delayed calls. The key is the method's name as written at the call site, so
    // Invoke(ResetCamera, 0.3f) and CancelInvoke(ResetCamera) meet without reflection.

    /// <summary>Calls <paramref name="method"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action method, float delay, [CallerArgumentExpression(nameof(method))] string name = "") =>
        Engine.DelayedCalls.Schedule(this, DelayedCallKey(name), method, delay, 0f, repeating: false);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds and then every
    /// <paramref name="period"/> seconds until cancelled or the component is destroyed.</summary>
    public void InvokeRepeating(Action method, float delay, float period,
        [CallerArgumentExpression(nameof(method))] string name = "")
    {
        if (period <= 0f)
            throw new ArgumentOutOfRangeException(nameof(period), period, "a repeating call needs a period above 0 s");
        Engine.DelayedCalls.Schedule(this, DelayedCallKey(name), method, delay, period, repeating: true);
    }

    /// <summary>Cancels every pending call of this component keyed by the method's name.</summary>
    public void CancelInvoke(Action method, [CallerArgumentExpression(nameof(method))] string name = "") =>
        Engine.DelayedCalls.Cancel(this, DelayedCallKey(name));

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public bool IsInvoking(Action method, [CallerArgumentExpression(nameof(method))] string name = "") =>
        Engine.DelayedCalls.IsPending(this, DelayedCallKey(name));

    public bool IsInvoking() => Engine.DelayedCalls.IsPending(this, null);

    /// <summary>The method name out of a call-site expression: "this.ResetCamera" → "ResetCamera".</summary>
    internal static string DelayedCallKey(string expression)
    {
        var text = expression.Trim();
        var dot = text.LastIndexOf('.');
        return dot >= 0 ? text[(dot + 1)..] : text;
    }

    // Timed sequences.

    /// <summary>Runs <paramref name="routine"/> up to its first wait now, and resumes it at frame
    /// boundaries. Stopped when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
            Engine.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
