namespace Drawbreak.Platform.Physics;

/// <summary>
/// Names of the 32 physics layers and which pairs of layers collide. Every pair collides unless
/// it was marked as ignored; the matrix is symmetric.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    private readonly string?[] names = new string?[Count];
    private readonly uint[] masks = new uint[Count];

    public PhysicsLayers()
    {
        Array.Fill(masks, uint.MaxValue);
        names[0] = "Default";
    }

    /// <summary>Bumped on every change of the matrix, so that fixtures can refresh their filters.</summary>
    internal int Version { get; private set; }

    public string? LayerToName(int layer)
    {
        CheckLayer(layer);
        return names[layer];
    }

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (names[i] == name)
                return i;
        }
        return -1;
    }

    public void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        if (name is not null)
        {
            var existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"layer name '{name}' is already layer {existing}; give each layer its own name", nameof(name));
        }
        names[layer] = name;
    }

    /// <summary>The mask of the named layers. An unknown name is an error, not an empty mask.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"no physics layer is named '{name}'; physics.json names: {string.Join(", ", KnownNames())}", nameof(layerNames));
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public bool Collides(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (masks[a] & (1u << b)) != 0;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other.</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
        else
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>Bits of every layer that <paramref name="layer"/> collides with.</summary>
    public LayerMask CollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(unchecked((int)masks[layer]));
    }

    internal uint RawMask(int layer) => masks[layer];

    private IEnumerable<string> KnownNames()
    {
        foreach (var n in names)
        {
            if (n is not null)
                yield return n;
        }
    }

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"a physics layer is 0 to {Count - 1}");
    }
}
