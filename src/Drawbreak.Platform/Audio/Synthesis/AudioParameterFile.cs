using System.Globalization;
using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>
/// Reads a sound parameter file (content/audio/*.json) into clip definitions. Strict: an unknown
/// key, a wrong type or a value out of range fails with the file, the JSON path and the reason.
///
/// <code>
/// {
///   "format": "drawbreak-audio", "version": 1,
///   "clips": {
///     "NAME": SOUND | MUSIC,                       clip names are unique across all files
///     ...
///   }
/// }
///
/// SOUND  { "type": "sound", "seed": 1, "gain": 1,   length: where the last layer (and echo) ends
///          "layers": [LAYER, ...], "filter": FILTER, "delay": DELAY }
/// MUSIC  { "type": "music", "seed": 1, "gain": 1, "loop": true (false: a jingle, one pass and its tails),
///          "tempo": 120 (beats/min), "beatsPerBar": 4, "stepsPerBeat": 4, "bars": 8,
///          "instruments": { "NAME": { "gate": 1, "layers": [LAYER, ...] }, ... },
///          "patterns": { "NAME": "STEP STEP ...", ... },   a whole number of bars of steps
///          "tracks": [ { "instrument": "NAME", "gain": 1, "pan": 0 (-1 left .. 1 right),
///                        "delay": DELAY, "sequence": ["PATTERN", "PATTERN*3", ...] }, ... ] }
///          every track's sequence is exactly "bars" bars long; a looping clip is exactly that
///          loop, its end running into its start (put the loop point on a bar line by design).
/// STEP   "."  rest;   "-"  hold the previous note one more step;
///        "C4", "F#5", "Bb3"  a note (C4 is middle C);  "C4+E4+G4"  a chord;
///        "x"  a hit at the instrument's fixed pitch (drums);  ":0.6" after any note: velocity 0..1.
/// LAYER  { "wave": "sine"|"square"|"triangle"|"saw"|"noise", "duty": 0.5 (square),
///          "freq": Hz (fixed pitch; for noise the sample-and-hold rate; absent: white noise, or
///                  in an instrument the note's pitch),
///          "semitones": 0, "detune": 0 (cents), "start": 0 (s), "length": s (gate; required in
///          a sound, in an instrument defaults to the note), "gain": 1,
///          "envelope": { "attack": s, "decay": s, "sustain": 0..1, "release": s },
///          "slide": { "semitones": -12, "time": s, "curve": "linear"|"fast" },
///          "vibrato": { "rate": Hz, "depth": semitones, "delay": s },
///          "filter": FILTER }
/// FILTER { "type": "lowpass"|"highpass"|"bandpass", "cutoff": Hz, "cutoffTo": Hz (sweep over
///          the sound; default: no sweep), "q": 0.707 }
/// DELAY  { "time": s, "feedback": 0..0.95, "mix": 0..1 }
/// </code>
/// </summary>
public static class AudioParameterFile
{
    public const string Format = "drawbreak-audio";
    public const int Version = 1;

    private const double MaxHz = 20000;

    /// <summary>Most layers in one sound or instrument: each is rendered in full, so this bounds
    /// the cost of a sound.</summary>
    public const int MaxLayers = 32;

    private static readonly JsonReadOptions ParseOptions = new() { AllowComments = true };
    private static readonly string[] RootKeys = ["format", "version", "clips"];

    /// <summary>Reads the file at <paramref name="path"/>; errors name it by <paramref name="displayName"/>
    /// (default: the path).</summary>
    public static IReadOnlyList<ClipDefinition> Load(string path, string? displayName = null)
    {
        var name = displayName ?? path;
        return Parse(name, StrictJson.ReadText(path, name));
    }

    /// <summary>Reads parameter text; <paramref name="file"/> names it in errors.</summary>
    public static IReadOnlyList<ClipDefinition> Parse(string file, string json)
    {
        var root = StrictJson.ParseRoot(json, file, ParseOptions, out var document);
        using (document)
        {
            root.ExpectMembers(RootKeys, "key");
            var format = root.Required("format");
            if (format.AsString() != Format)
                throw format.Fail($"expected \"{Format}\"");
            var version = root.Required("version");
            if (version.AsNumber(0, int.MaxValue) != Version)
                throw version.Fail($"this game reads version {Version} only");
            var clips = new List<ClipDefinition>();
            foreach (var (name, clip) in root.Required("clips").Members())
            {
                if (string.IsNullOrWhiteSpace(name))
                    throw clip.Fail("a clip needs a non-empty name");
                var type = clip.ExpectObject("an object describing a clip").Required("type");
                clips.Add(type.AsString() switch
                {
                    "sound" => ReadSound(name, clip),
                    "music" => ReadMusic(name, clip),
                    var other => throw type.Fail($"'{other}' is not a clip type; use \"sound\" or \"music\""),
                });
            }
            return clips;
        }
    }

    private static SoundDefinition ReadSound(string name, JsonCursor clip)
    {
        clip.ExpectMembers(["type", "seed", "gain", "layers", "filter", "delay"], "key");
        var layers = ReadLayers(clip.Required("layers"), inInstrument: false);
        return new SoundDefinition(name, ReadSeed(clip), layers, clip.Number("gain", 1, 0, 4),
            clip.Has("filter") ? ReadFilter(clip.Required("filter")) : null,
            clip.Has("delay") ? ReadDelay(clip.Required("delay")) : null);
    }

    private static MusicDefinition ReadMusic(string name, JsonCursor clip)
    {
        clip.ExpectMembers(["type", "seed", "gain", "loop", "tempo", "beatsPerBar", "stepsPerBeat", "bars", "instruments", "patterns", "tracks"], "key");
        var tempo = clip.Required("tempo").AsNumber(30, 300);
        var beatsPerBar = clip.Integer("beatsPerBar", 4, 1, 16);
        var stepsPerBeat = clip.Integer("stepsPerBeat", 4, 1, 16);
        var bars = (int)clip.Required("bars").AsInteger(1, 512);
        var stepsPerBar = beatsPerBar * stepsPerBeat;
        if (bars * stepsPerBar * 60.0 / tempo / stepsPerBeat > SynthesisSettings.MaximumClipSeconds)
            throw clip.Required("bars").Fail($"the loop would last over {SynthesisSettings.MaximumClipSeconds} s; use fewer bars or a faster tempo");

        var instruments = new Dictionary<string, InstrumentDefinition>(StringComparer.Ordinal);
        foreach (var (instrumentName, instrument) in clip.Required("instruments").Members())
        {
            instrument.ExpectMembers(["gate", "layers"], "key");
            instruments[instrumentName] = new InstrumentDefinition(instrumentName,
                ReadLayers(instrument.Required("layers"), inInstrument: true), instrument.Number("gate", 1, 0.01, 1));
        }

        var patterns = new Dictionary<string, (JsonCursor Where, string[] Steps)>(StringComparer.Ordinal);
        foreach (var (patternName, pattern) in clip.Required("patterns").Members())
        {
            var steps = pattern.AsString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (steps.Length == 0 || steps.Length % stepsPerBar != 0)
                throw pattern.Fail($"a pattern is a whole number of bars of {stepsPerBar} steps; this one has {steps.Length}");
            patterns[patternName] = (pattern, steps);
        }

        var tracks = new List<TrackDefinition>();
        foreach (var track in clip.Required("tracks").Items())
        {
            track.ExpectMembers(["instrument", "gain", "pan", "delay", "sequence"], "key");
            var instrumentCursor = track.Required("instrument");
            var instrumentName = instrumentCursor.AsString();
            if (!instruments.TryGetValue(instrumentName, out var instrument))
                throw instrumentCursor.Fail($"no instrument '{instrumentName}'; this clip has: {string.Join(", ", instruments.Keys)}");
            var notes = ReadSequence(track.Required("sequence"), patterns, bars * stepsPerBar, instrument);
            tracks.Add(new TrackDefinition(instrument, notes, track.Number("gain", 1, 0, 4), track.Number("pan", 0, -1, 1),
                track.Has("delay") ? ReadDelay(track.Required("delay")) : null));
        }
        if (tracks.Count == 0)
            throw clip.Required("tracks").Fail("music needs at least one track");
        return new MusicDefinition(name, ReadSeed(clip), tempo, beatsPerBar, stepsPerBeat, bars, clip.Number("gain", 1, 0, 4), tracks,
            clip.Has("loop") ? clip.Required("loop").AsBool() : true);
    }

    private static List<NoteEvent> ReadSequence(JsonCursor sequence, Dictionary<string, (JsonCursor Where, string[] Steps)> patterns,
        int totalSteps, InstrumentDefinition instrument)
    {
        var notes = new List<NoteEvent>();
        var step = 0;
        var sounding = new List<int>();
        foreach (var entry in sequence.Items())
        {
            var text = entry.AsString();
            var repeat = 1;
            var star = text.IndexOf('*', StringComparison.Ordinal);
            if (star >= 0)
            {
                if (!int.TryParse(text.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out repeat) || repeat < 1)
                    throw entry.Fail($"'{text}': after '*' comes a repeat count of 1 or more");
                text = text[..star];
            }
            if (!patterns.TryGetValue(text, out var pattern))
                throw entry.Fail($"no pattern '{text}'; this clip has: {string.Join(", ", patterns.Keys)}");
            for (var r = 0; r < repeat; r++)
            {
                foreach (var token in pattern.Steps)
                {
                    if (token == "-")
                    {
                        if (sounding.Count == 0)
                            throw pattern.Where.Fail("'-' holds a note, but no note sounds before it");
                        foreach (var index in sounding)
                            notes[index] = notes[index] with { Steps = notes[index].Steps + 1 };
                    }
                    else if (token == ".")
                        sounding.Clear();
                    else
                    {
                        sounding.Clear();
                        foreach (var note in ParseStep(token, pattern.Where, instrument))
                        {
                            sounding.Add(notes.Count);
                            notes.Add(note with { Step = step });
                        }
                    }
                    step++;
                }
            }
        }
        if (step != totalSteps)
            throw sequence.Fail($"the sequence lasts {step} steps, but the piece is {totalSteps} steps long (bars × beats × steps)");
        return notes;
    }

    private static IEnumerable<NoteEvent> ParseStep(string token, JsonCursor where, InstrumentDefinition instrument)
    {
        var velocity = 1.0;
        var colon = token.IndexOf(':', StringComparison.Ordinal);
        var body = token;
        if (colon >= 0)
        {
            if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity)
                || !(velocity >= 0 && velocity <= 1))
                throw where.Fail($"'{token}': the velocity after ':' is a number from 0 to 1");
            body = token[..colon];
        }
        var result = new List<NoteEvent>();
        foreach (var part in body.Split('+'))
        {
            if (part == "x")
            {
                result.Add(new NoteEvent(0, 1, null, velocity));
                continue;
            }
            var midi = ParseNoteName(part)
                ?? throw where.Fail($"'{part}' is not a step: use '.', '-', 'x' or a note such as C4, F#5, Bb3");
            if (instrument.Layers.All(l => l.Frequency is not null))
                throw where.Fail($"'{part}': instrument '{instrument.Name}' has only fixed-pitch layers; play it with 'x'");
            result.Add(new NoteEvent(0, 1, midi, velocity));
        }
        return result;
    }

    /// <summary>MIDI number of a note name (C4 = 60), or null when it is not one.</summary>
    internal static int? ParseNoteName(string text)
    {
        if (text.Length < 2)
            return null;
        var pitchClass = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (pitchClass < 0)
            return null;
        var i = 1;
        if (text[i] == '#') { pitchClass++; i++; }
        else if (text[i] == 'b') { pitchClass--; i++; }
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
            return null;
        var midi = (octave + 1) * 12 + pitchClass;
        return midi is >= 0 and <= 127 ? midi : null;
    }

    private static ulong ReadSeed(JsonCursor clip) => (ulong)clip.Number("seed", 1, 0, uint.MaxValue);

    private static List<LayerDefinition> ReadLayers(JsonCursor array, bool inInstrument)
    {
        if (array.Count > MaxLayers)
            throw array.Fail($"a sound has at most {MaxLayers} layers, this one {array.Count}");
        var layers = new List<LayerDefinition>();
        foreach (var layer in array.Items())
            layers.Add(ReadLayer(layer, inInstrument));
        if (layers.Count == 0)
            throw array.Fail("at least one layer is needed");
        return layers;
    }

    private static LayerDefinition ReadLayer(JsonCursor layer, bool inInstrument)
    {
        layer.ExpectMembers(["wave", "duty", "freq", "semitones", "detune", "start", "length", "gain", "envelope", "slide", "vibrato", "filter"], "key");
        var wave = layer.Choice("wave", Waveform.Sine,
            ("sine", Waveform.Sine), ("square", Waveform.Square), ("triangle", Waveform.Triangle),
            ("saw", Waveform.Saw), ("noise", Waveform.Noise));
        var frequency = layer.OptionalNumber("freq", 1, MaxHz);
        if (!inInstrument && frequency is null && wave != Waveform.Noise)
            throw layer.Fail($"a sound's {wave.ToString().ToLowerInvariant()} layer needs 'freq' (Hz)");
        var length = inInstrument ? layer.OptionalNumber("length", 0, 30) : layer.Required("length").AsNumber(0, 30);
        return new LayerDefinition
        {
            Wave = wave,
            Duty = layer.Number("duty", 0.5, 0.01, 0.99),
            Frequency = frequency,
            Semitones = layer.Number("semitones", 0, -48, 48),
            Detune = layer.Number("detune", 0, -100, 100),
            Start = layer.Number("start", 0, 0, 30),
            Length = length,
            Gain = layer.Number("gain", 1, 0, 4),
            Envelope = layer.Has("envelope") ? ReadEnvelope(layer.Required("envelope")) : EnvelopeDefinition.Default,
            Slide = layer.Has("slide") ? ReadSlide(layer.Required("slide")) : null,
            Vibrato = layer.Has("vibrato") ? ReadVibrato(layer.Required("vibrato")) : null,
            Filter = layer.Has("filter") ? ReadFilter(layer.Required("filter")) : null,
        };
    }

    private static EnvelopeDefinition ReadEnvelope(JsonCursor e)
    {
        e.ExpectMembers(["attack", "decay", "sustain", "release"], "key");
        var d = EnvelopeDefinition.Default;
        return new EnvelopeDefinition(e.Number("attack", d.Attack, 0, 10), e.Number("decay", d.Decay, 0, 10),
            e.Number("sustain", d.Sustain, 0, 1), e.Number("release", d.Release, 0, 10));
    }

    private static SlideDefinition ReadSlide(JsonCursor s)
    {
        s.ExpectMembers(["semitones", "time", "curve"], "key");
        return new SlideDefinition(s.Required("semitones").AsNumber(-96, 96), s.Required("time").AsNumber(0, 30),
            s.Choice("curve", SlideCurve.Linear, ("linear", SlideCurve.Linear), ("fast", SlideCurve.Fast)));
    }

    private static VibratoDefinition ReadVibrato(JsonCursor v)
    {
        v.ExpectMembers(["rate", "depth", "delay"], "key");
        return new VibratoDefinition(v.Required("rate").AsNumber(0, 50), v.Required("depth").AsNumber(0, 12), v.Number("delay", 0, 0, 30));
    }

    private static FilterDefinition ReadFilter(JsonCursor f)
    {
        f.ExpectMembers(["type", "cutoff", "cutoffTo", "q"], "key");
        var kind = f.Choice("type", FilterKind.LowPass,
            ("lowpass", FilterKind.LowPass), ("highpass", FilterKind.HighPass), ("bandpass", FilterKind.BandPass));
        var cutoff = f.Required("cutoff").AsNumber(10, MaxHz);
        return new FilterDefinition(kind, cutoff, f.Number("cutoffTo", cutoff, 10, MaxHz), f.Number("q", 0.707, 0.1, 20));
    }

    private static DelayDefinition ReadDelay(JsonCursor d)
    {
        d.ExpectMembers(["time", "feedback", "mix"], "key");
        return new DelayDefinition(d.Required("time").AsNumber(0.001, 2), d.Number("feedback", 0.3, 0, 0.95), d.Number("mix", 0.3, 0, 1));
    }
}
