using Vantrelle.Engine.Core;

namespace Vantrelle.Tests;

/// <summary>Frames stepped with a little real time between, for answers that come from sockets or worker threads.</summary>
internal static class RealTime
{
    public static bool RunUntil(HeadlessHost host, Func<bool> done, double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return done();
    }
}
