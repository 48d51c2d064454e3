namespace Vantrelle.Engine.Services;

/// <summary>What a chat profile shows while the program runs; empty texts and a start of 0 are left out.</summary>
public sealed class ChatActivity
{
    public string Details { get; init; } = "";
    public string State { get; init; } = "";
    public string LargeImage { get; init; } = "";
    public string LargeText { get; init; } = "";
    public bool Instance { get; init; }

    /// <summary>Unix seconds the elapsed time counts from; 0 shows no elapsed time.</summary>
    public long StartTimestamp { get; init; }
}
