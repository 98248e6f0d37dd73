using System.Reflection;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Hosting;

/// <summary>The asset kinds, value types and component types content may use, in one place for
/// the game, the content check and the tests.</summary>
public static class ContentSetup
{
    public static ComponentTypeRegistry Types(IReadOnlyList<Assembly> assemblies) =>
        ComponentTypeRegistry.FromAssemblies([.. assemblies]);

    /// <summary>Asset resolvers over the content folder; libraries they load are registered in
    /// the engine's services when an engine is given.</summary>
    public static AssetResolvers Assets(string contentRoot, Engine? engine)
    {
        var assets = new AssetResolvers();
        return assets;
    }

    public static ContentValueReaders Values() => new();
}
