using System.Net.NetworkInformation;

namespace Drawbreak.Platform.Services;

/// <summary>
/// Reachability from the operating system: some network is available and an interface other
/// than loopback is up. The settings flag <c>offline</c> forces it off, whatever the system says.
/// Asked afresh on each read, so a cable pulled mid-game is seen.
/// </summary>
public sealed class NetworkReachability : INetworkReachability
{
    private readonly Func<bool> probe;

    /// <param name="offline">The settings flag; true reports unreachable always.</param>
    /// <param name="probe">Replaces the operating-system check (tests); null uses it.</param>
    public NetworkReachability(bool offline, Func<bool>? probe = null)
    {
        Offline = offline;
        this.probe = probe ?? SystemSaysReachable;
    }

    public bool Offline { get; }

    public bool IsReachable => !Offline && probe();

    /// <summary>The operating system's view; false if it cannot be asked.</summary>
    public static bool SystemSaysReachable()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
                return false;
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
