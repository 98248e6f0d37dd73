using System.Diagnostics;

namespace Drawbreak.Desktop.Tests.Sound;

/// <summary>A running recorder whose raw 16-bit stereo output is collected in memory.</summary>
internal sealed class Recording : IDisposable
{
    private readonly Process process;
    private readonly MemoryStream pcm = new();
    private readonly Task copy;
    private readonly Task<string> errors;

    public Recording(ProcessStartInfo start)
    {
        process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        copy = process.StandardOutput.BaseStream.CopyToAsync(pcm);
        errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Stops the recorder and returns what it recorded, one float per sample in [-1, 1]
    /// (channels interleaved).</summary>
    public float[] Stop()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit(5000);
        copy.Wait(5000);
        var bytes = pcm.ToArray();
        if (bytes.Length == 0)
            throw new InvalidOperationException("the recorder wrote nothing: " + errors.Result);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        return samples;
    }

    /// <summary>Root mean square of each window of <paramref name="windowSamples"/> samples.</summary>
    public static double[] WindowRms(float[] samples, int windowSamples) =>
        Enumerable.Range(0, samples.Length / windowSamples)
            .Select(w => Math.Sqrt(samples.AsSpan(w * windowSamples, windowSamples).ToArray().Average(s => (double)s * s)))
            .ToArray();

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
        pcm.Dispose();
    }
}
