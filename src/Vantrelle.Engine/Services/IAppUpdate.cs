/*
 * Hands out the manager that update checks and installs go through.
 */
namespace Vantrelle.Engine.Services;

public interface IAppUpdate
{
    IAppUpdateManager CreateUpdateManager();
}
