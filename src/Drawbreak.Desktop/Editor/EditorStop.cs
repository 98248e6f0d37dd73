using System.Runtime.InteropServices;

namespace Drawbreak.Desktop.Editor;

/// <summary>SIGTERM, SIGHUP and SIGINT end the editor at the end of its frame rather than at once,
/// so that unsaved edits are kept (<see cref="EditorRecovery"/>); a second signal is left to the
/// default and stops the process.</summary>
internal sealed class EditorStop : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool requested;

    public EditorStop()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (requested)
                    return;
                context.Cancel = true;
                Signal = context.Signal;
                requested = true;
            }));
        }
    }

    public bool Requested => requested;

    public PosixSignal Signal { get; private set; }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
