namespace Drawbreak.Platform.Json;

/// <summary>"did you mean" hints for misspelt names: members, types, prefabs, levels.</summary>
public static class Spelling
{
    /// <summary>Longest name a hint is looked for, in characters.</summary>
    public const int MaxHintedLength = 64;

    /// <summary>"; did you mean 'speed'?" for the closest candidate within one edit (two for names
    /// longer than three letters; a swap of neighbours is one edit; case alone is none), or an
    /// empty string.</summary>
    public static string Hint(string wrong, IEnumerable<string> candidates)
    {
        // A name this long is no misspelling of a short one, and comparing it would cost its
        // length times every candidate's.
        if (wrong.Length > MaxHintedLength)
            return "";
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in candidates)
        {
            var distance = string.Equals(candidate, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, candidate);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        var allowed = wrong.Length <= 3 ? 1 : 2;
        return best is not null && bestDistance <= allowed ? $"; did you mean '{best}'?" : "";
    }

    /// <summary>Edits (insert, delete, replace, swap of neighbours) from one string to the other.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
            d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++)
            d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
