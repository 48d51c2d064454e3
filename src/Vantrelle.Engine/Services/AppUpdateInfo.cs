namespace Vantrelle.Engine.Services;

/// <summary>What the store says about an update of this app.</summary>
public sealed class AppUpdateInfo
{
    public UpdateAvailability UpdateAvailability { get; init; }
    public AppUpdateStatus AppUpdateStatus { get; init; }
    public int AvailableVersionCode { get; init; }

    public override string ToString() =>
        $"AppUpdateInfo(availability {UpdateAvailability}, status {AppUpdateStatus}, version {AvailableVersionCode})";
}
