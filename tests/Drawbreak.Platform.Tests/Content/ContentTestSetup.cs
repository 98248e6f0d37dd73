using Drawbreak.Platform.Content;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Content;

/// <summary>The registries the content tests load with, and throwaway content folders.</summary>
internal static class ContentTestSetup
{
    public static string FixtureRoot(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", name);

    // Only this folder's components: other test folders of the assembly may reuse the same
    // simple names, which a registry of the whole assembly would rightly refuse.
    public static ComponentTypeRegistry Types { get; } = new(typeof(Counter).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(Counter).Namespace && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract));

    public static AssetResolvers Assets()
    {
        var assets = new AssetResolvers();
        assets.Register("sprite", name => name is "star" or "moon" ? new TestSprite(name) : null);
        return assets;
    }

    public static ContentValueReaders Values()
    {
        var values = new ContentValueReaders();
        values.Register(Tint.Read);
        return values;
    }

    public static Engine NewEngine() => new(GameLog.Silent()) { RethrowComponentExceptions = true };

    public static ContentLibrary Load(string root) =>
        ContentLibrary.Load(root, Types, Assets(), Values());

    public static IReadOnlyList<ContentProblem> Check(string root) =>
        ContentLibrary.Check(root, Types, Assets(), Values());
}
