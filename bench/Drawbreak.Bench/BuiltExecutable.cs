namespace Drawbreak.Bench;

/// <summary>The game's executable as the build put it next to the bench.</summary>
internal static class BuiltExecutable
{
    /// <summary>Its path; throws when the solution has not been built in Release.</summary>
    public static string Find()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "drawbreak");
        if (!File.Exists(exe))
            throw new FileNotFoundException($"no built executable at {exe}; build the solution in Release first", exe);
        return exe;
    }
}
