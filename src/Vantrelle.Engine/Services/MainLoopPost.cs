using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Services;

/// <summary>Runs a service's answer on the main loop after the call has returned, as a remote service would.</summary>
internal static class MainLoopPost
{
    public static void Run(Action answer)
    {
        var context = EngineHost.Current?.SyncContext;
        if (context != null) context.Post(_ => answer(), null);
        else answer();
    }
}
