namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>
/// Renders clip definitions to PCM at <see cref="SynthesisSettings.SampleRate"/>. Pure and
/// deterministic: the same definition gives the same samples, bit for bit (noise comes from the
/// clip's seed, mixed with the layer's, track's and note's index).
/// </summary>
public static class Synthesizer
{
    /// <summary>The rendering's version: raise it with any change that alters a sample, so clips
    /// cached by an older build are rendered again.</summary>
    public const int Version = 1;

    public static AudioClip Render(ClipDefinition definition) => definition switch
    {
        SoundDefinition sound => RenderSound(sound),
        MusicDefinition music => RenderMusic(music),
        _ => throw new ArgumentException($"unknown clip definition {definition.GetType().Name}", nameof(definition)),
    };

    /// <summary>A mono sound effect, as long as its layers and echoes last.</summary>
    public static AudioClip RenderSound(SoundDefinition sound)
    {
        const int rate = SynthesisSettings.SampleRate;
        var dry = 0.0;
        foreach (var layer in sound.Layers)
            dry = Math.Max(dry, layer.Start + LayerRenderer.Duration(layer, 0));
        var seconds = Math.Min(dry + EchoDelay.TailSeconds(sound.Delay), SynthesisSettings.MaximumClipSeconds);
        var buffer = new float[Math.Max(1, (int)Math.Ceiling(seconds * rate))];
        for (var i = 0; i < sound.Layers.Count; i++)
        {
            var layer = sound.Layers[i];
            LayerRenderer.Render(layer, layer.Frequency ?? MidiToHz(60), 0, 1, SeedOf(sound.Seed, 1, (ulong)i), buffer, 0);
        }
        if (sound.Filter is { } filter)
        {
            var run = new FilterRun(filter, buffer.Length);
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] = (float)run.Process(buffer[i], i);
        }
        if (sound.Delay is { } delay)
            EchoDelay.Apply(delay, buffer, 1);
        Scale(buffer, sound.Gain);
        BlockDc(buffer, 1);
        FadeEnd(buffer, 1);
        return new AudioClip(sound.Name, rate, 1, buffer);
    }

    /// <summary>A stereo loop of exactly <see cref="MusicDefinition.LoopFrames"/> frames whose end runs
    /// into its start without a seam: two passes are rendered and the second, which already holds
    /// the first pass's tails, is kept.</summary>
    public static AudioClip RenderMusic(MusicDefinition music)
    {
        const int rate = SynthesisSettings.SampleRate;
        var loop = music.LoopFrames;
        var passes = music.Loop ? 2 : 1;
        var frames = music.Loop ? loop * 2 : loop + (int)Math.Ceiling(TailSeconds(music) * rate);
        var mix = new float[frames * 2];
        var track = new float[frames];
        for (var t = 0; t < music.Tracks.Count; t++)
        {
            var definition = music.Tracks[t];
            Array.Clear(track);
            for (var pass = 0; pass < passes; pass++)
            {
                for (var n = 0; n < definition.Notes.Count; n++)
                {
                    var note = definition.Notes[n];
                    var offset = pass * loop + (int)Math.Round(note.Step * music.StepSeconds * rate);
                    var gate = note.Steps * music.StepSeconds * definition.Instrument.Gate;
                    var hz = MidiToHz(note.Midi ?? 60);
                    var layers = definition.Instrument.Layers;
                    for (var l = 0; l < layers.Count; l++)
                    {
                        var seed = SeedOf(music.Seed, (ulong)t + 1, ((ulong)n << 8) | (uint)l);
                        LayerRenderer.Render(layers[l], hz, gate, note.Velocity, seed, track, offset);
                    }
                }
            }
            if (definition.Delay is { } delay)
                EchoDelay.Apply(delay, track, 1);
            // Equal-power pan: the centre sends 0.707 to each side.
            var angle = (Math.Clamp(definition.Pan, -1, 1) + 1) * Math.PI / 4;
            var left = (float)(Math.Cos(angle) * definition.Gain);
            var right = (float)(Math.Sin(angle) * definition.Gain);
            for (var i = 0; i < track.Length; i++)
            {
                mix[2 * i] += track[i] * left;
                mix[2 * i + 1] += track[i] * right;
            }
        }
        Scale(mix, music.Gain);
        BlockDc(mix, 2);
        if (!music.Loop)
        {
            FadeEnd(mix, 2);
            return new AudioClip(music.Name, rate, 2, mix);
        }
        var steady = mix.AsSpan(loop * 2, loop * 2).ToArray();
        return new AudioClip(music.Name, rate, 2, steady);
    }

    /// <summary>How long a one-pass piece rings on after its last step: the longest fixed gate plus
    /// release of any instrument, plus that track's echoes.</summary>
    private static double TailSeconds(MusicDefinition music)
    {
        var tail = 0.0;
        foreach (var track in music.Tracks)
        {
            var ring = 0.0;
            foreach (var layer in track.Instrument.Layers)
                ring = Math.Max(ring, layer.Start + LayerRenderer.Duration(layer, 0));
            tail = Math.Max(tail, ring + EchoDelay.TailSeconds(track.Delay));
        }
        return Math.Min(tail, SynthesisSettings.MaximumClipSeconds);
    }

    /// <summary>Equal-tempered frequency of a MIDI note (69 is A4).</summary>
    public static double MidiToHz(int midi) => SynthesisSettings.A4Hz * Math.Pow(2, (midi - 69) / 12.0);

    private static ulong SeedOf(ulong clip, ulong group, ulong index) =>
        NoiseSource.Mix(clip ^ NoiseSource.Mix(group * 0x1000003UL ^ NoiseSource.Mix(index)));

    private static void Scale(Span<float> buffer, double gain)
    {
        var g = (float)gain;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= g;
    }

    /// <summary>Removes any constant offset (a one-pole high pass at <see cref="SynthesisSettings.DcBlockHz"/>).</summary>
    private static void BlockDc(Span<float> buffer, int channels)
    {
        var r = 1 - 2 * Math.PI * SynthesisSettings.DcBlockHz / SynthesisSettings.SampleRate;
        for (var c = 0; c < channels; c++)
        {
            double x1 = 0, y1 = 0;
            for (var i = c; i < buffer.Length; i += channels)
            {
                var x = (double)buffer[i];
                var y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                buffer[i] = (float)y;
            }
        }
    }

    private static void FadeEnd(Span<float> buffer, int channels)
    {
        var total = buffer.Length / channels;
        var frames = Math.Min(total, (int)(SynthesisSettings.EndFadeSeconds * SynthesisSettings.SampleRate));
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
                buffer[(total - 1 - i) * channels + c] *= (float)i / frames;
        }
    }
}
