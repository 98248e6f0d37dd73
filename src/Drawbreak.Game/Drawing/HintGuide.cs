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

    [NotContent] public int dotCount;

    protected override void Awake()
    {
        if (points.Count == 0 || !(spacing > 0f))
            return;
        var origin = Transform.Position;
        var offset = new Vector2(origin.X, origin.Y);
        AddDot(points[0] - offset);
        var carried = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Vector2.Distance(a, b);
            var along = spacing - carried;
            while (along <= length)
            {
                AddDot(Vector2.Lerp(a, b, along / length) - offset);
                along += spacing;
            }
            carried = length - (along - spacing);
        }
    }

    private void AddDot(Vector2 local)
    {
        var name = $"Dot{dotCount++}";
        var go = dotTemplate.Exists() ? Engine.Instantiate(dotTemplate!, Transform) : Engine.CreateObject(name, Transform);
        go.Name = name;
        go.Transform.LocalPosition = new Vector3(local, 0f);
        go.Transform.LocalScale = new Vector3(dotScale, dotScale, 1f);
        if (dotTemplate.Exists())
            return;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = dot;
        sprite.Color = color;
        sprite.SortingOrder = sortingOrder;
    }
}
