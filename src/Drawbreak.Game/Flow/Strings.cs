using System.Text;

namespace Drawbreak.Game.Flow;

/// <summary>Builds display texts (the level label).</summary>
public static class Strings
{
    /// <summary>Initial capacity, in characters, of the builder both operations use.</summary>
    public static int charCapacity = 384;

    public static string Build(params string[] parts)
    {
        var builder = new StringBuilder(charCapacity);
        foreach (var part in parts)
            builder.Append(part);
        return builder.ToString();
    }

    public static string BuildWithSpaces(params string[] parts)
    {
        var builder = new StringBuilder(charCapacity);
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
                builder.Append(' ');
            builder.Append(parts[i]);
        }
        return builder.ToString();
    }
}
