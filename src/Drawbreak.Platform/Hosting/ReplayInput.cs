using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Hosting;

/// <summary>A replay as the host's input: the pointer, the keys pressed, the wheel turned and the focus changes on each frame and, for a
/// recording that has them, each frame's time step. Past <see cref="LastFrame"/> the pointer
/// keeps its last state, no key is pressed and frames take the host's fixed length.</summary>
public sealed class ReplayInput : IPointerSource, IKeySource, IFrameTimeSource, IWheelSource, IFocusSource, IViewSource
{
    private readonly ScriptedPointer pointer;
    private readonly (int Frame, Key Key)[] keys;
    private readonly float[] seconds;
    private readonly IReadOnlyDictionary<int, float> wheel;
    private readonly IReadOnlyDictionary<int, bool> focus;
    private int nextKey;

    internal ReplayInput(ScriptedPointer pointer, (int Frame, Key Key)[] keys, float[] seconds, IReadOnlyDictionary<int, float> wheel,
        IReadOnlyDictionary<int, bool> focus, int lastFrame)
    {
        this.focus = focus;
        this.wheel = wheel;
        this.pointer = pointer;
        this.keys = keys;
        this.seconds = seconds;
        LastFrame = lastFrame;
    }

    /// <summary>The last frame that carries input (0 when none).</summary>
    public int LastFrame { get; }

    public PointerSample Sample(int frame) => pointer.Sample(frame);

    public void Sample(int frame, List<Key> pressed)
    {
        // Frames come in order, one by one: a cursor walks the presses without a search.
        while (nextKey < keys.Length && keys[nextKey].Frame < frame)
            nextKey++;
        while (nextKey < keys.Length && keys[nextKey].Frame == frame)
            pressed.Add(keys[nextKey++].Key);
    }

    public float WheelOf(int frame) => wheel.TryGetValue(frame, out var notches) ? notches : 0f;

    public bool? FocusChangeOf(int frame) => focus.TryGetValue(frame, out var gained) ? gained : null;

    /// <summary>The view changes by frame, in the target screen's pixels.</summary>
    public IReadOnlyDictionary<int, System.Numerics.Vector2> Views { get; init; } = new Dictionary<int, System.Numerics.Vector2>();

    public System.Numerics.Vector2? ViewChangeOf(int frame) => Views.TryGetValue(frame, out var view) ? view : null;

    public float? SecondsOf(int frame) => frame >= 1 && frame <= seconds.Length ? seconds[frame - 1] : null;
}
