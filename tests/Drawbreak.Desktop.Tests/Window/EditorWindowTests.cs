/*
 * Builds a level in the real editor window by pointer and keyboard, then checks the file it saved.
 * The screen positions to click are computed with the editor's own palette, layout and viewport
 * classes, fed with the same content and the measured window size, so they follow changes in those
 * classes. After each placement, drag, save and play-test the test waits for the editor's console
 * line before it goes on. Once the editor has closed, check-content runs on the folder and the
 * JSON is read for positions and the target reference.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Editor;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The editor in a real window, used with the X pointer: a target and a block placed
/// from the palette, the block dragged, the level saved with the tool bar, a play-test and back, and the saved file
/// passing the content check.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(250);

    [WindowFact]
    public void ATargetAndABlockPlacedWithThePointerAreSavedAsALevelTheCheckAccepts()
    {
        var content = Path.Combine(Launch.Drawbreak.TempDir(), "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        var editorContent = EditorContent.Load(content);
        // The index of a prefab in this list is its row in the palette, so the order must be the
        // one the editor shows.
        var palette = EditorPalette.Entries(editorContent.Base.Library!).Select(e => e.Prefab).ToList();
        var viewport = new EditorViewport(GameCamera.HalfHeight(editorContent.Base), HeadlessBackend.DefaultScreen);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "drawbreak.dll"), "edit", "--new", "probe_level", "--content", content })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var lines = new ConcurrentQueue<string>();
        // The handlers run on reader threads while the test thread searches the lines, hence the
        // concurrent queue.
        process.OutputDataReceived += (_, e) => { if (e.Data is { } l) lines.Enqueue(l); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lines.Enqueue("err: " + l); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var window = Xdotool.Run(TimeSpan.FromSeconds(60), "search", "--sync", "--all", "--pid", process.Id.ToString(CultureInfo.InvariantCulture),
                "--name", "^Drawbreak Editor$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            WaitFor(() => lines.Any(l => l.StartsWith("editor: editing", StringComparison.Ordinal)), lines, "the editor to start");
            // With --shell the geometry comes as KEY=VALUE lines with numeric values, so each can
            // be parsed as a float; only WIDTH and HEIGHT are used.
            var geometry = Xdotool.Run("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=')).ToDictionary(p => p[0], p => float.Parse(p[1], CultureInfo.InvariantCulture));
            var layout = EditorLayout.Of(new Vector2(geometry["WIDTH"], geometry["HEIGHT"]));
            Xdotool.Run("windowraise", window);

            // The pauses let the editor see the move, the press and the release on separate
            // frames.
            void Click(Vector2 at) => Xdotool.Run("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
                "sleep", "0.25", "mousedown", "1", "sleep", "0.25", "mouseup", "1", "sleep", "0.4");
            // The palette scrolls a row per wheel notch; a row below its fold is scrolled into view.
            var scrolled = 0;
            // Scrolls the palette until the prefab's row is in view, clicks the row to pick it,
            // then clicks the world position to put it there. The scroll position carries over
            // between calls in scrolled, so nothing else may scroll the palette.
            void Place(string prefab, Vector2 world)
            {
                var index = palette.IndexOf(prefab);
                var fold = layout.Palette.Y + layout.Palette.Height;
                // Counts the rows to scroll from the unscrolled layout: a row whose bottom lies
                // 1.5 row heights below the fold gives 2, and one fully in view gives 0 or less.
                // Subtracting what is already scrolled gives the notches still needed, so going
                // from 2 to 0 yields -2, which scrolls up with button 4 instead of down with
                // button 5.
                var below = (int)MathF.Ceiling((layout.PaletteRow(index).Y + EditorLayout.PaletteRowHeight - fold) / EditorLayout.PaletteRowHeight);
                var notches = Math.Max(0, below) - scrolled;
                if (notches != 0)
                {
                    // A wheel click lands where the pointer is, so the pointer must be over the
                    // palette first.
                    var over = layout.Palette.Center;
                    Xdotool.Run("mousemove", "--window", window, ((int)over.X).ToString(CultureInfo.InvariantCulture), ((int)over.Y).ToString(CultureInfo.InvariantCulture), "sleep", "0.2");
                    // One notch a few frames apart: the window reads one wheel step a frame.
                    for (var k = 0; k < Math.Abs(notches); k++)
                        Xdotool.Run("click", notches > 0 ? "5" : "4", "sleep", "0.15");
                    scrolled += notches;
                }
                var row = layout.PaletteRow(index, scrolled * EditorLayout.PaletteRowHeight);
                // Fails here with a clear message if the computed scroll leaves the row partly
                // hidden, rather than clicking on something else.
                Assert.True(row.Y >= layout.Palette.Y && row.Y + row.Height <= fold, $"{prefab} is outside the palette's view");
                Click(row.Center);
                Click(viewport.WorldToScreen(world, layout.View));
                // The search covers all lines so far, so an earlier placement of the same prefab
                // would satisfy it at once; each prefab is placed once here.
                WaitFor(() => lines.Any(l => l.Contains($"editor: place {prefab}", StringComparison.Ordinal)), lines, $"{prefab} to be placed");
            }
            Place("pieces/smash_item", new Vector2(0f, -2.5f));
            Place("terrain/block", new Vector2(1.5f, 0f));
            // Dragged one unit to the right by its middle.
            var from = viewport.WorldToScreen(new Vector2(1.5f, 0f), layout.View);
            var to = viewport.WorldToScreen(new Vector2(2.5f, 0f), layout.View);
            var drag = new List<string> { "mousemove", "--window", window, $"{(int)from.X}", $"{(int)from.Y}", "sleep", "0.25", "mousedown", "1", "sleep", "0.25" };
            // Six moves take the pointer there in equal parts, the first to about x = 1.67 in the
            // world and the last, at k = 6, exactly to the end point, so the editor sees a drag
            // rather than a jump.
            for (var k = 1; k <= 6; k++)
            {
                var p = Vector2.Lerp(from, to, k / 6f);
                drag.AddRange(["mousemove", "--window", window, $"{(int)MathF.Round(p.X)}", $"{(int)MathF.Round(p.Y)}", "sleep", "0.1"]);
            }
            drag.AddRange(["sleep", "0.25", "mouseup", "1", "sleep", "0.4"]);
            // The whole drag is one xdotool call whose pauses alone add up to 1.75 s.
            Xdotool.Run(TimeSpan.FromSeconds(30), [.. drag]);
            WaitFor(() => lines.Any(l => l.StartsWith("editor: move ", StringComparison.Ordinal)), lines, "the block to be moved");
            Click(layout.Tool("Save").Center);
            WaitFor(() => lines.Any(l => l == "editor: saved levels/probe_level.json"), lines, "the save");

            // A play-test and back: the level is as it was (not won, nothing recorded), so the
            // window closes at the first request without unsaved edits to warn about.
            Xdotool.Run("keydown", "--window", window, "F5", "sleep", "0.3", "keyup", "--window", window, "F5", "sleep", "1");
            WaitFor(() => lines.Any(l => l == "editor: play-test levels/probe_level.json"), lines, "the play-test");
            Xdotool.Run("keydown", "--window", window, "Escape", "sleep", "0.3", "keyup", "--window", window, "Escape", "sleep", "0.5");
            WaitFor(() => lines.Any(l => l == "editor: play-test ended (not won)"), lines, "the end of the play-test");
            X11Close.Request(Convert.ToUInt64(window, CultureInfo.InvariantCulture));
            Assert.True(process.WaitForExit(30_000), "the editor did not close");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Disposing a Process does not end it, so an editor left running by a failed step is
            // killed here.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }

        var check = Launch.Drawbreak.Run("check-content", "--content", content);
        Assert.True(check.ExitCode == 0, check.Out + check.Err);
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "levels", "probe_level.json")))!;
        var children = saved["root"]!["children"]!.AsArray();
        var target = children.Single(c => (string?)c!["prefab"] == "pieces/smash_item")!;
        var block = children.Single(c => (string?)c!["prefab"] == "terrain/block")!;
        // Positions are compared exactly although the pointer moves in whole pixels; the block's x
        // of 2.5 is its placed 1.5 plus the drag of one unit.
        Assert.Equal([0.0, -2.5], target["position"]!.AsArray().Select(v => (double)v!));
        Assert.Equal([2.5, 0.0], block["position"]!.AsArray().Select(v => (double)v!));
        // The test never sets this field itself: placing the target must also have listed it, as
        // "#" and its id, in the smashItems of the root's first component.
        Assert.Equal("#" + (string?)target["id"], (string?)saved["root"]!["components"]![0]!["fields"]!["smashItems"]![0]);
    }

    /// <summary>
    /// Polls every 50 ms and, after 60 s, throws with everything the editor has printed. It watches
    /// only the condition, so an editor that ends early also shows up as this timeout.
    /// </summary>
    private static void WaitFor(Func<bool> condition, ConcurrentQueue<string> lines, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"waited in vain for {what}; the editor said:\n{string.Join("\n", lines)}");
            Thread.Sleep(50);
        }
    }
}
