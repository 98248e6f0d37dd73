namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>Applies a <see cref="DelayDefinition"/> in place over a mono or interleaved buffer.</summary>
internal static class EchoDelay
{
    /// <summary>Seconds of echoes after the dry signal ends, until they fall below the floor.</summary>
    public static double TailSeconds(DelayDefinition? delay)
    {
        if (delay is null || delay.Mix <= 0)
            return 0;
        if (delay.Feedback <= 0)
            return delay.Time;
        var repeats = Math.Ceiling(Math.Log(SynthesisSettings.EchoFloor) / Math.Log(delay.Feedback));
        return delay.Time * Math.Clamp(repeats, 1, 64);
    }

    public static void Apply(DelayDefinition delay, Span<float> buffer, int channels)
    {
        var delayFrames = Math.Max(1, (int)Math.Round(delay.Time * SynthesisSettings.SampleRate));
        var line = new double[delayFrames * channels];
        var cursor = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var echoed = line[cursor];
            var dry = buffer[i];
            line[cursor] = dry + echoed * delay.Feedback;
            buffer[i] = (float)(dry + echoed * delay.Mix);
            cursor = (cursor + 1) % line.Length;
        }
    }
}
