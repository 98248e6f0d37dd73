/*
 * Feeds a Pointer one sample per frame and checks that held, pressed and released follow from
 * comparing each sample with the one before.
 */
using System.Numerics;
using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Tests.Input;

public class PointerTests
{
    [Fact]
    public void Edges_come_from_the_previous_sample()
    {
        var pointer = new Pointer();
        Assert.Equal((Vector2.Zero, false, false, false), State(pointer));

        // (down, expected held, pressed, released)
        (bool Down, bool Held, bool Pressed, bool Released)[] frames =
        [
            (false, false, false, false),
            (true, true, true, false),
            (true, true, false, false),
            (false, false, false, true),
            (false, false, false, false),
            (true, true, true, false),
            (false, false, false, true),
            (true, true, true, false),
        ];
        // One pointer lives through all rows, so their order matters: the second "down" in a row
        // is held but no longer pressed, and a press of a single frame is followed at once by a
        // release.
        for (var i = 0; i < frames.Length; i++)
        {
            // The position changes on each frame, so it must be passed on even while the pointer
            // is up.
            var position = new Vector2(i * 10, 800);
            pointer.Update(new PointerSample(position, frames[i].Down));
            Assert.Equal((position, frames[i].Held, frames[i].Pressed, frames[i].Released), State(pointer));
        }
    }

    private static (Vector2, bool, bool, bool) State(Pointer p) => (p.Position, p.Held, p.PressedThisFrame, p.ReleasedThisFrame);
}
