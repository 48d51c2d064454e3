/*
 * Lists update states; Unknown is zero, so an unset value reads as unknown.
 */
namespace Vantrelle.Engine.Services;

public enum UpdateAvailability
{
    Unknown,
    UpdateNotAvailable,
    UpdateAvailable,
    DeveloperTriggeredUpdateInProgress,
}
