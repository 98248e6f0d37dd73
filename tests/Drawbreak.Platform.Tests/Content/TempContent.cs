namespace Drawbreak.Platform.Tests.Content;

/// <summary>A content folder in the temp directory, written file by file, deleted on dispose.
/// JSON may be written with single quotes for double quotes, to keep test tables readable.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(IReadOnlyDictionary<string, string> files)
    {
        Root = Path.Combine(Path.GetTempPath(), "drawbreak-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (file, json) in files)
            Write(file, json);
    }

    public string Root { get; }

    public void Write(string file, string json)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json.Replace('\'', '"'));
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
