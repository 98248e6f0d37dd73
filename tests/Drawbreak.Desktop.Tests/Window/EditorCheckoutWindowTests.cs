using System.Globalization;
using Drawbreak.Desktop.Launch;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The editor started without --content from a build inside a checkout (as
/// <c>dotnet run</c> starts it) saves into the checkout's content/levels/, not into the copy of
/// the content in the build's output.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorCheckoutWindowTests
{
    [WindowFact]
    public void A_level_saved_from_a_build_in_a_checkout_lands_in_the_checkouts_content()
    {
        var checkout = Launch.Drawbreak.TempDir();
        File.WriteAllText(Path.Combine(checkout, ContentLocator.CheckoutMarker), "");
        var content = Path.Combine(checkout, "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        var build = Path.Combine(checkout, "src", "Drawbreak.Desktop", "bin", "Release", "net10.0");
        MakeBuild(build);
        var state = Path.Combine(checkout, "state");

        using (var editor = EditorProcess.StartBuild(build, state, "edit", "--new", "probe_checkout"))
        {
            editor.WaitFor(l => l.StartsWith("editor: editing", StringComparison.Ordinal), "the editor to start");
            var window = editor.Window();
            Xdotool.Run("windowraise", window);
            Xdotool.Run("keydown", "--window", window, "ctrl+s", "sleep", "0.3", "keyup", "--window", window, "ctrl+s", "sleep", "0.5");
            editor.WaitFor(l => l == "editor: saved levels/probe_checkout.json", "the save");
            X11Close.Request(Convert.ToUInt64(window, CultureInfo.InvariantCulture));
            Assert.Equal(0, editor.WaitForExit());
        }

        Assert.True(File.Exists(Path.Combine(content, "levels", "probe_checkout.json")));
        Assert.False(File.Exists(Path.Combine(build, "content", "levels", "probe_checkout.json")));
    }

    /// <summary>The build beside the tests in <paramref name="dir"/>: its files copied (the
    /// executable's folder is where the game looks from), its folders linked, its content copied.</summary>
    private static void MakeBuild(string dir)
    {
        Directory.CreateDirectory(dir);
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(folder);
            if (name == "content")
                Launch.Drawbreak.CopyDirectory(folder, Path.Combine(dir, name));
            else
                Directory.CreateSymbolicLink(Path.Combine(dir, name), folder);
        }
    }
}
