using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>
/// The command line as the game sees it: every argument the executable didn't use itself
/// (for example <c>--stage 3</c> or <c>--autoplay</c>), plus the scene it was asked to start on.
/// </summary>
public static class LaunchOptions
{
    private static string[] _args = Array.Empty<string>();

    public static IReadOnlyList<string> args => _args;

    /// <summary>The scene asked for with --scene, or null.</summary>
    public static string? startScene { get; set; }

    /// <summary>True when the run is headless (--headless).</summary>
    public static bool headless { get; set; }

    public static void Set(IEnumerable<string> arguments, string? scene = null, bool isHeadless = false)
    {
        _args = arguments.ToArray();
        startScene = scene;
        headless = isHeadless;
    }

    /// <summary>True when the flag (such as "--autoplay") was given.</summary>
    public static bool Has(string flag) => Array.IndexOf(_args, flag) >= 0 || GetValue(flag) != null;

    /// <summary>The value after a flag ("--stage 3" or "--stage=3"), or null.</summary>
    public static string? GetValue(string flag)
    {
        for (int i = 0; i < _args.Length; i++)
        {
            if (_args[i] == flag) return i + 1 < _args.Length && !_args[i + 1].StartsWith("--", StringComparison.Ordinal) ? _args[i + 1] : null;
            if (_args[i].StartsWith(flag + "=", StringComparison.Ordinal)) return _args[i][(flag.Length + 1)..];
        }
        return null;
    }

    public static bool TryGetInt(string flag, out int value) =>
        int.TryParse(GetValue(flag), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Splits the executable's command line into its own options (--headless, --frames N, --screenshot FILE,
    /// --scene NAME) and the game's (everything else, in order). False with a message for a malformed option.
    /// With <paramref name="gameOptions"/> the game's part must be options of that table with values of their kind
    /// ("--stage 3" or "--stage=3"); anything else is refused.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine commandLine, out string? error,
        IReadOnlyDictionary<string, OptionValue>? gameOptions = null)
    {
        if (!TrySplit(args, out commandLine, out error)) return false;
        return gameOptions == null || CheckGameOptions(commandLine.gameArgs, gameOptions, out error);
    }

    private static bool CheckGameOptions(IReadOnlyList<string> args, IReadOnlyDictionary<string, OptionValue> known, out string? error)
    {
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a;
            string? value = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = a[..eq];
                value = a[(eq + 1)..];
            }
            if (!known.TryGetValue(name, out var kind))
            {
                error = a.StartsWith("--", StringComparison.Ordinal) ? $"unknown option {name}" : $"unexpected argument \"{a}\"";
                return false;
            }
            if (kind == OptionValue.None)
            {
                if (value != null) { error = $"{name} takes no value"; return false; }
                continue;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs {Describe(kind)}";
                    return false;
                }
                value = args[++i];
            }
            bool fits = kind switch
            {
                OptionValue.WholeNumber => int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out _),
                OptionValue.Number => float.TryParse(value, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f),
                _ => value.Length > 0,
            };
            if (!fits)
            {
                error = $"{name} needs {Describe(kind)}, not \"{value}\"";
                return false;
            }
        }
        return true;
    }

    private static string Describe(OptionValue kind) => kind switch
    {
        OptionValue.WholeNumber => "a whole number",
        OptionValue.Number => "a number",
        _ => "a value",
    };

    /// <summary>The usage line of the executable with the game's options.</summary>
    public static string Usage(IReadOnlyDictionary<string, OptionValue> gameOptions) =>
        "usage: Vantrelle.App [--headless] [--frames N] [--screenshot FILE] [--scene NAME]" +
        string.Concat(gameOptions.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => o.Value switch
        {
            OptionValue.None => $" [{o.Key}]",
            OptionValue.WholeNumber => $" [{o.Key} N]",
            OptionValue.Number => $" [{o.Key} X]",
            _ => $" [{o.Key} TEXT]",
        }));

    private static bool TrySplit(IReadOnlyList<string> args, out CommandLine commandLine, out string? error)
    {
        bool headless = false;
        int? frames = null;
        string? screenshot = null, scene = null;
        var rest = new List<string>();
        commandLine = new CommandLine(false, null, null, null, rest);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            bool hasValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            switch (a)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (!hasValue || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames above 0";
                        return false;
                    }
                    frames = n;
                    i++;
                    break;
                case "--screenshot" or "--scene":
                    if (!hasValue)
                    {
                        error = a == "--scene" ? "--scene needs a scene name" : "--screenshot needs a file name";
                        return false;
                    }
                    if (a == "--scene") scene = args[++i];
                    else screenshot = args[++i];
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        commandLine = new CommandLine(headless, frames, screenshot, scene, rest);
        return true;
    }

    internal static void Reset()
    {
        _args = Array.Empty<string>();
        startScene = null;
        headless = false;
    }
}
