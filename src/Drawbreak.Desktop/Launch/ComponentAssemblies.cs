using System.Reflection;

namespace Drawbreak.Desktop.Launch;

/// <summary>The assemblies whose components content may name.</summary>
public static class ComponentAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } =
    [
        typeof(Drawbreak.Platform.Scenes.Component).Assembly,
        typeof(Drawbreak.Game.GameAssembly).Assembly,
    ];
}
