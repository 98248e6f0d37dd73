namespace Drawbreak.Platform.Services;

/// <summary>The attribution service that receives ad-revenue records. It is started by its own
/// set-up, outside the game's code.</summary>
public interface IAttributionSdk
{
    /// <summary>Sends <paramref name="record"/>, which must carry a revenue.</summary>
    void TrackAdRevenue(AdRevenueRecord record);
}
