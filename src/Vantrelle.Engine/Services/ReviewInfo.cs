namespace Vantrelle.Engine.Services;

/// <summary>What the store hands over for one review flow.</summary>
public sealed class ReviewInfo
{
    public string Token { get; init; } = "";
}
