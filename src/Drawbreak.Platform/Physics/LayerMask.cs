using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>A set of physics layers (0 to 31) as 32 bits; bit n stands for layer n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask All => new(~0);

    public static LayerMask None => new(0);

    public static LayerMask FromLayer(int layer)
    {
        PhysicsLayers.CheckLayer(layer);
        return new LayerMask(1 << layer);
    }

    public bool Contains(int layer) => layer is >= 0 and < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public int LayerCount => BitOperations.PopCount((uint)Value);

    public LayerMask With(int layer) => this | FromLayer(layer);

    public LayerMask Without(int layer) => this & ~FromLayer(layer);

    /// <summary>The mask of the named layers of the running engine's physics world (names from physics.json).</summary>
    public static LayerMask GetMask(params string[] layerNames) => PhysicsWorld.Current.Layers.GetMask(layerNames);

    /// <summary>The layer number of a name from physics.json in the running engine's world, or -1.</summary>
    public static int NameToLayer(string layerName) => PhysicsWorld.Current.Layers.NameToLayer(layerName);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ^(LayerMask a, LayerMask b) => new(a.Value ^ b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public override string ToString() => $"0x{(uint)Value:X8}";
}
