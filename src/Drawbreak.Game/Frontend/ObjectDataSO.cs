using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>The skin pictures of the shop, one per skin in skin index order.</summary>
[ContentRecord]
public sealed class ObjectDataSO
{
    public Sprite[] itemSprites = [];
}
