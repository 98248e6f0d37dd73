/*
 * Checks that unsaved edits survive a SIGTERM, by running the editor twice over one content copy
 * and one state folder. The first run is ended by the signal and must leave a recovery file but no
 * saved level; the second opens those edits with --recover, saves them and must leave the level
 * but no recovery file. One unrelated level is broken beforehand, so both runs also show that it
 * does not stop the editor from opening another.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Drawbreak.Desktop.Editor;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The editor stopped from outside keeps its unsaved edits, and a broken level keeps no
/// other from opening: a real editor window, SIGTERM, then the offer and the recovered edits saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorRecoveryWindowTests
{
    [WindowFact]
    public void Edits_unsaved_at_a_SIGTERM_are_kept_offered_at_the_next_start_and_saved_from_there()
    {
        var dir = Launch.Drawbreak.TempDir();
        var content = Path.Combine(dir, "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        var broken = Path.Combine(content, "levels", "level09.json");
        // Misspelling the title key keeps the file valid JSON but makes the level fail to load,
        // which the first run must report on its error stream.
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"title\"", "\"titel\"", StringComparison.Ordinal));
        var state = Path.Combine(dir, "state");

        // A new level is unsaved from the start.
        using (var editor = EditorProcess.Start(state, "edit", "--new", "probe_level", "--content", content))
        {
            editor.WaitFor(l => l.StartsWith("editor: editing", StringComparison.Ordinal), "the editor to start");
            Assert.Contains(editor.Lines, l => l.StartsWith("err: drawbreak: levels/level09.json does not load", StringComparison.Ordinal));
            // A result of 0 from kill only says the signal was sent. The exit code of 0 after it
            // shows that the editor handled the signal and ended by itself.
            Assert.Equal(0, SendSignal(editor.Process.Id, SigTerm));
            Assert.Equal(0, editor.WaitForExit());
            Assert.Contains(editor.Lines, l => l.Contains("SIGTERM received; the unsaved edits to levels/probe_level.json are kept in", StringComparison.Ordinal));
        }
        // Exactly one file may be kept, and its path is remembered because the second run has to
        // remove it.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(state, "drawbreak", EditorRecovery.Folder)));
        Assert.Contains("\"root\"", File.ReadAllText(kept), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(content, "levels", "probe_level.json")));

        // Offered at the next start of that level, opened with --recover and saved from there.
        using (var editor = EditorProcess.Start(state, "edit", "probe_level", "--recover", "--content", content))
        {
            editor.WaitFor(l => l.StartsWith("editor: editing", StringComparison.Ordinal), "the recovered edits to open");
            Assert.Contains(editor.Lines, l => l.StartsWith("editor: opened the unsaved edits kept in", StringComparison.Ordinal));
            var window = editor.Window();
            Xdotool.Run("windowraise", window);
            // The keys are held for 0.3 s so that press and release do not fall within one frame
            // of the editor.
            Xdotool.Run("keydown", "--window", window, "ctrl+s", "sleep", "0.3", "keyup", "--window", window, "ctrl+s", "sleep", "0.5");
            editor.WaitFor(l => l == "editor: saved levels/probe_level.json", "the save");
            X11Close.Request(Convert.ToUInt64(window, CultureInfo.InvariantCulture));
            Assert.Equal(0, editor.WaitForExit());
        }
        Assert.True(File.Exists(Path.Combine(content, "levels", "probe_level.json")));
        Assert.False(File.Exists(kept));
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
