using System.IO.Compression;
using System.Text;
using Drawbreak.Desktop.Editor;
using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Desktop.Packs;

/// <summary>
/// drawbreak pack DIR [--out FILE]: checks the level pack in the folder DIR as the game will
/// load it (the manifest, every level through the strict loader), runs check-content's level
/// checks and the level gate of verify-levels on each level, and only when all of them pass
/// writes the zip (DIR.zip beside the folder unless --out says where), atomically. Exit 1 lists
/// every problem; nothing is written then.
/// </summary>
public static class PackCommand
{
    public static int Run(string dir, string? output, string? contentDir, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(dir))
            return Usage($"{dir} is not a folder: give the folder holding the pack's {LevelPackSource.ManifestFile} and levels/");
        if (ContentLocator.Problem(contentDir, out var root) is { } noContent)
            return Usage(noContent);
        GameContent content;
        try
        {
            content = GameContent.Load(root, ComponentAssemblies.All, UserClipCache.Open());
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return Usage("the game's content is broken (listed above); run 'drawbreak check-content'");
        }
        LevelPackSource source;
        LevelPack pack;
        try
        {
            source = LevelPackSource.Read(dir);
            pack = LevelPack.Build(content, source, ComponentAssemblies.All);
        }
        catch (LevelPackException ex)
        {
            log.WriteLine(ex.Message);
            return ExitCodes.CheckFailed;
        }
        log.WriteLine($"pack '{pack.Name}' by {(pack.Author.Length == 0 ? "(no author)" : pack.Author)}: {pack.Levels.Count} level(s)");
        var failed = 0;
        var passedSoFar = 0;
        foreach (var (name, level) in source.Order.Zip(pack.Levels))
        {
            var (played, index) = PlayTest.ContentFor(content, level.Name, level.File, source.Texts[name]);
            var problems = ContentCheck.LevelProblems(played, played.Library!.Level(level.Name));
            foreach (var problem in problems)
                log.WriteLine($"{LevelPackSource.FileOf(name)}: {problem.Message}");
            var (lines, passed) = EditorVerify.Run(played, index, level.Name);
            // The table's header once, then a row a level.
            foreach (var line in lines.Skip(failed + passedSoFar == 0 ? 0 : 1).Take(lines.Count - (failed + passedSoFar == 0 ? 1 : 2)))
                log.WriteLine(line.Replace(level.Name, name, StringComparison.Ordinal));
            var ok = passed && problems.Count == 0;
            log.WriteLine($"{LevelPackSource.FileOf(name)}: {(ok ? "passes" : passed ? "passes the gate, but check-content refuses it" : "fails the gate")}");
            if (ok)
                passedSoFar++;
            else
                failed++;
        }
        if (failed > 0)
        {
            log.WriteLine($"{failed} of {pack.Levels.Count} level(s) of {dir} do not pass; no zip written");
            return ExitCodes.CheckFailed;
        }
        var zip = output ?? Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + ".zip";
        try
        {
            AtomicFile.Write(zip, Zip(source));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"the zip could not be written to {zip}: {ex.Message}");
            return ExitCodes.CheckFailed;
        }
        log.WriteLine($"pack OK: wrote {zip}; play it with 'drawbreak --pack {zip}'");
        return ExitCodes.Done;
    }

    /// <summary>The pack's zip: the manifest and the level files it names, nothing else of the folder.</summary>
    public static byte[] Zip(LevelPackSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = File.ReadAllBytes(Path.Combine(source.Path, LevelPackSource.ManifestFile));
            Add(zip, LevelPackSource.ManifestFile, manifest);
            foreach (var name in source.Order)
                Add(zip, LevelPackSource.FileOf(name), Encoding.UTF8.GetBytes(source.Texts[name]));
        }
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // A fixed time: the same pack makes the same zip.
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"drawbreak: {message}");
        return ExitCodes.BadUsage;
    }
}
