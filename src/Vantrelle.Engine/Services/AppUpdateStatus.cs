/*
 * Names the update states AppUpdateInfo carries; one left unset reads Unknown (0).
 */
namespace Vantrelle.Engine.Services;

public enum AppUpdateStatus
{
    Unknown,
    Pending,
    Downloading,
    Downloaded,
    Installing,
    Installed,
    Failed,
    Canceled,
}
