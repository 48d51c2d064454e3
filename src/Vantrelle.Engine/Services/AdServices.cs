namespace Vantrelle.Engine.Services;

/// <summary>The ads network in use: the local one unless a test puts a fake here.</summary>
public static class AdServices
{
    private static IAdNetwork? network;

    public static IAdNetwork Network
    {
        get => network ??= new LocalAdNetwork();
        set => network = value;
    }

    [Vantrelle.Engine.Core.ResetOnHostStart]
    internal static void Reset() => network = null;
}
