using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// The world's renderers (sprites, lines, spline shapes, particles on active objects) in draw
/// order: by sorting order, ties by creation. Kept between frames: gathered and sorted again only
/// when the scene's structure changed (<see cref="Engine.StructureVersion"/>) or a kept renderer's
/// sorting order changed; an unchanged scene costs one pass that compares the orders, with no
/// search, sort or garbage. Whether an item has anything to draw is the renderer's business at draw time.
/// </summary>
internal sealed class WorldDrawList
{
    private static readonly Comparison<Item> DrawOrder =
        static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Created.CompareTo(b.Created);

    private readonly List<Item> items = [];
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<SplineShape> splines = [];
    private readonly List<ParticleSystem> particles = [];
    private Engine? engine;
    private int structure = -1;

    internal readonly record struct Item(int Order, long Created, Component Renderer);

    /// <summary>Gatherings of the scene so far (for tests: an unchanged scene gathers once).</summary>
    public int Gathered { get; private set; }

    /// <summary>Sorts so far.</summary>
    public int Sorted { get; private set; }

    /// <summary>The renderers in draw order, brought up to date with <paramref name="scene"/>;
    /// true in <paramref name="regathered"/> when the structure changed since the last call.</summary>
    public IReadOnlyList<Item> Refresh(Engine scene, out bool regathered)
    {
        regathered = !ReferenceEquals(scene, engine) || scene.StructureVersion != structure;
        if (regathered)
        {
            engine = scene;
            structure = scene.StructureVersion;
            Gather(scene);
        }
        else if (OrdersChanged())
        {
            items.Sort(DrawOrder);
            Sorted++;
        }
        return items;
    }

    private void Gather(Engine scene)
    {
        Gathered++;
        items.Clear();
        scene.FindObjectsOfType(sprites);
        scene.FindObjectsOfType(lines);
        scene.FindObjectsOfType(splines);
        scene.FindObjectsOfType(particles);
        foreach (var s in sprites)
            items.Add(new Item(s.SortingOrder, s.GameObject.InstanceId, s));
        foreach (var l in lines)
            items.Add(new Item(l.SortingOrder, l.GameObject.InstanceId, l));
        foreach (var r in splines)
            items.Add(new Item(r.SortingOrder, r.GameObject.InstanceId, r));
        foreach (var p in particles)
            items.Add(new Item(p.SortingOrder, p.GameObject.InstanceId, p));
        sprites.Clear();
        lines.Clear();
        splines.Clear();
        particles.Clear();
        // A stable order: ties of sorting order go by creation (instance ids are unique).
        items.Sort(DrawOrder);
        Sorted++;
    }

    /// <summary>Takes every item's current sorting order; true when one differs from the kept one.</summary>
    private bool OrdersChanged()
    {
        var changed = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var order = OrderOf(item.Renderer);
            if (order != item.Order)
            {
                items[i] = item with { Order = order };
                changed = true;
            }
        }
        return changed;
    }

    private static int OrderOf(Component c) => c switch
    {
        SpriteRenderer s => s.SortingOrder,
        LineRenderer l => l.SortingOrder,
        SplineShape r => r.SortingOrder,
        ParticleSystem p => p.SortingOrder,
        _ => 0,
    };
}
