namespace Drawbreak.Platform.Services;

/// <summary>Whether the network can be reached now (ads, remote configuration and analytics
/// uploads ask before trying).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
