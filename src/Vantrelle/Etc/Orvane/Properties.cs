namespace Vantrelle.Orvane;

public static class Properties
{
    public static class Strings
    {
        private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        private const string Lower = "abcdefghijklmnopqrstuvwxyz";
        private const string Digits = "0123456789";
        private const string Punct = "!@#$%^&*()_+{}:|<>?/.,;'\\[]-=`~ ";

        /// <summary>The character set of a <see cref="StringType"/>; an unknown value gives every set.</summary>
        public static string Chars(StringType stringType) => stringType switch
        {
            StringType.Alpha => Upper + Lower,
            StringType.Numeric => Digits,
            StringType.Alphanumeric => Upper + Lower + Digits,
            StringType.Uppercase => Upper,
            StringType.Lowercase => Lower,
            StringType.Punctuation => Punct,
            _ => Upper + Lower + Digits + Punct,
        };
    }

    public static class Arrays
    {
        /// <summary>Grows the array by one and stores <paramref name="value"/> in the new last place.</summary>
        public static void Push<T>(ref T[] table, T value)
        {
            Array.Resize(ref table, table.Length + 1);
            table[^1] = value;
        }
    }
}
