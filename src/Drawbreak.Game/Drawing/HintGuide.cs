using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Drawing;

/// <summary>
/// The dotted guide of a level's hint: when its object is first activated it lays dots along
/// <see cref="points"/> (world units, the reference stroke) every <see cref="spacing"/>, as child
/// objects. The level keeps the object inactive until a hint is granted. A dot is a copy of
/// <see cref="dotTemplate"/> when one is set (so content can fade it in), else a sprite of
/// <see cref="dot"/> in <see cref="color"/>.
///
/// The guide moves so the eye finds it and reads its direction: a swell runs along the dots from
/// the stroke's first point to its last every <see cref="pulseSeconds"/>, growing each dot it
/// passes by up to <see cref="pulseScale"/>, and a copy of <see cref="pen"/> (when set) draws the
/// stroke from start to end in <see cref="penSeconds"/>, rests <see cref="penRestSeconds"/> and
/// starts again. Animating allocates nothing.
/// </summary>
public sealed class HintGuide : Component
{
    public List<Vector2> points = [];
    public Sprite? dot;
    /// <summary>The template of one dot, placed and scaled at each dot of the guide.</summary>
    public GameObject? dotTemplate;
    /// <summary>Distance between dot centres along the stroke, in world units.</summary>
    public float spacing = 0.22f;
    /// <summary>Scale of each dot's sprite.</summary>
    public float dotScale = 1f;
    public Color color = Color.White;
    public int sortingOrder = 20;
    /// <summary>Seconds the swell takes from the first dot to the last.</summary>
    public float pulseSeconds = 1.2f;
    /// <summary>Extra scale of a dot at the top of the swell (0.6: 60 % larger).</summary>
    public float pulseScale = 0.6f;
    /// <summary>Half the swell's length along the stroke, in world units.</summary>
    public float pulseHalfLength = 0.5f;
    /// <summary>The marker that traces the stroke, copied once as a child; none when unset.</summary>
    public GameObject? pen;
    public float penSeconds = 1.6f;
    public float penRestSeconds = 0.6f;

    [NotContent] public int dotCount;

    private readonly List<Transform> dots = [];
    private readonly List<float> dotArc = [];
    private readonly List<float> pointArc = [];
    private Transform? penCopy;
    private float clock;

    /// <summary>Length of the guide's stroke in world units.</summary>
    public float Length => pointArc.Count > 0 ? pointArc[^1] : 0f;

    protected override void Awake()
    {
        if (points.Count == 0 || !(spacing > 0f))
            return;
        pointArc.Add(0f);
        for (var i = 1; i < points.Count; i++)
            pointArc.Add(pointArc[^1] + Vector2.Distance(points[i - 1], points[i]));
        var origin = Transform.Position;
        var offset = new Vector2(origin.X, origin.Y);
        AddDot(points[0] - offset, 0f);
        var carried = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Vector2.Distance(a, b);
            var along = spacing - carried;
            while (along <= length)
            {
                AddDot(Vector2.Lerp(a, b, along / length) - offset, pointArc[i - 1] + along);
                along += spacing;
            }
            carried = length - (along - spacing);
        }
        if (pen.Exists())
        {
            var marker = Engine.Instantiate(pen!, Transform);
            marker.Name = "Pen";
            penCopy = marker.Transform;
            penCopy.LocalPosition = new Vector3(points[0] - offset, 0f);
        }
        Engine.Trace.Write("hintGuide", ("dots", dotCount), ("length", Math.Round(Length, 3)), ("pen", penCopy is not null));
    }

    protected override void Update()
    {
        if (dots.Count == 0)
            return;
        clock += Time.DeltaTime;
        var length = Length;
        if (pulseSeconds > 0f && pulseHalfLength > 0f)
        {
            // The swell's centre runs from before the first dot to past the last one.
            var travel = length + 2f * pulseHalfLength;
            var centre = clock % pulseSeconds / pulseSeconds * travel - pulseHalfLength;
            for (var i = 0; i < dots.Count; i++)
            {
                var d = (dotArc[i] - centre) / pulseHalfLength;
                var swell = d * d < 1f ? 1f - d * d : 0f;
                var scale = dotScale * (1f + pulseScale * swell);
                dots[i].LocalScale = new Vector3(scale, scale, 1f);
            }
        }
        if (penCopy is not null && penSeconds > 0f)
        {
            var cycle = clock % (penSeconds + MathF.Max(penRestSeconds, 0f));
            var at = MathF.Min(cycle / penSeconds, 1f) * length;
            var origin = Transform.Position;
            penCopy.LocalPosition = new Vector3(PointAt(at) - new Vector2(origin.X, origin.Y), 0f);
        }
    }

    /// <summary>The point of the stroke <paramref name="arc"/> world units from its start.</summary>
    private Vector2 PointAt(float arc)
    {
        for (var i = 1; i < points.Count; i++)
        {
            if (arc <= pointArc[i] || i == points.Count - 1)
            {
                var span = pointArc[i] - pointArc[i - 1];
                var t = span > 0f ? Math.Clamp((arc - pointArc[i - 1]) / span, 0f, 1f) : 1f;
                return Vector2.Lerp(points[i - 1], points[i], t);
            }
        }
        return points[0];
    }

    private void AddDot(Vector2 local, float arc)
    {
        var name = $"Dot{dotCount++}";
        var go = dotTemplate.Exists() ? Engine.Instantiate(dotTemplate!, Transform) : Engine.CreateObject(name, Transform);
        go.Name = name;
        go.Transform.LocalPosition = new Vector3(local, 0f);
        go.Transform.LocalScale = new Vector3(dotScale, dotScale, 1f);
        dots.Add(go.Transform);
        dotArc.Add(arc);
        if (dotTemplate.Exists())
            return;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = dot;
        sprite.Color = color;
        sprite.SortingOrder = sortingOrder;
    }
}
