using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Presentation;

public static class Extensions
{
    /// <summary>One element drawn uniformly with the engine's random number generator. An empty
    /// array has nothing to give: that is the caller's content error, reported as such.</summary>
    public static T RandomElement<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0)
            throw new ArgumentException("cannot pick a random element of an empty array; give the list at least one entry", nameof(array));
        return array[Engine.Current.Random.Range(0, array.Length)];
    }
}
