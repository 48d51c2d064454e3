namespace Vantrelle;

/// <summary>How an ad request ended.</summary>
public enum AdResultType
{
    Sucess = 0,
    Fail = 1,
}
