using System.Runtime.InteropServices;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Desktop.Launch;

/// <summary>SIGTERM, SIGINT and SIGHUP end the run at the end of the current frame, as closing the
/// window does, so the recording, the window's place and the log are closed properly rather than
/// the process dying mid-frame.</summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool requested;

    public StopSignals(GameLog log)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // A second signal while the frame ends is left to the default: the process stops.
                if (requested)
                    return;
                context.Cancel = true;
                requested = true;
                log.Info($"{context.Signal} received: stopping after this frame");
            }));
        }
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
