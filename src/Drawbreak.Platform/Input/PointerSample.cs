using System.Numerics;

namespace Drawbreak.Platform.Input;

// TEMPORARY placeholder until the storage branch lands.
public readonly record struct PointerSample(Vector2 Position, bool Down);
