namespace Vantrelle;

/// <summary>The ad network behind an advertiser of the second ad layer.</summary>
public enum Advertiser
{
    Admob = 0,
    OtherNetwork = 1,
}
