using Drawbreak.Platform.Audio;

namespace Drawbreak.Desktop.Audio;

/// <summary>A clip as a 16-bit PCM WAV file in memory (for raylib's streams, and for listening to
/// a clip outside the game).</summary>
public static class WaveFile
{
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        var dataBytes = pcm.Length * sizeof(short);
        using var stream = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)clip.Channels);
            w.Write(clip.SampleRate);
            w.Write(clip.SampleRate * clip.Channels * sizeof(short));
            w.Write((short)(clip.Channels * sizeof(short)));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var sample in pcm)
                w.Write(sample);
        }
        return stream.ToArray();
    }
}
