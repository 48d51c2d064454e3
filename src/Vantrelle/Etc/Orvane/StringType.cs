namespace Vantrelle.Orvane;

/// <summary>Which characters a random text draws from (<see cref="Properties.Strings.Chars"/>).</summary>
public enum StringType
{
    Alpha = 0,
    Numeric = 1,
    Alphanumeric = 2,
    Uppercase = 3,
    Lowercase = 4,
    Punctuation = 5,
    ALL = 6,
}
