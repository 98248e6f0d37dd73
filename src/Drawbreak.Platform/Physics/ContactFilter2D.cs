using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Which colliders a query sees. The default value sees every layer and skips triggers. Content
/// writes it as <c>{"UseLayerMask": true, "LayerMask": [10, 11], "UseTriggers": false}</c>.
/// </summary>
[ContentRecord]
public readonly record struct ContactFilter2D
{
    /// <summary>When false, every layer passes and <see cref="LayerMask"/> is not read.</summary>
    public bool UseLayerMask { get; init; }

    public LayerMask LayerMask { get; init; }

    /// <summary>Whether trigger colliders are seen.</summary>
    public bool UseTriggers { get; init; }

    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    public static ContactFilter2D ForLayers(LayerMask mask, bool useTriggers) =>
        new() { UseLayerMask = true, LayerMask = mask, UseTriggers = useTriggers };

    public ContactFilter2D WithLayerMask(LayerMask mask) => this with { UseLayerMask = true, LayerMask = mask };

    public bool PassesLayer(int layer) => !UseLayerMask || LayerMask.Contains(layer);

    public bool Passes(Collider2D collider) =>
        (UseTriggers || !collider.IsTrigger) && PassesLayer(collider.GameObject.Layer);

    public bool IsFilteringLayerMask(GameObject gameObject) => !PassesLayer(gameObject.Layer);
}
