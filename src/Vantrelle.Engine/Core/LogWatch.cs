namespace Vantrelle.Engine.Core;

/// <summary>
/// Watches the log for error lines nobody announced. A test harness starts a watch before each test and reads the
/// unexpected lines after it; a test that provokes an error on purpose opens an expectation first:
/// <code>using (LogWatch.Expect("no-such-scene")) { ... }</code>
/// An expectation that closes without having seen its line is itself reported, so it cannot go stale. Warnings and
/// information never count. The game itself never starts a watch, so it costs nothing outside tests.
/// </summary>
public static class LogWatch
{
    private static readonly object Gate = new();
    private static readonly List<Expectation> Open = new();
    private static readonly List<string> Problems = new();
    private static bool _watching;

    /// <summary>True between Begin and End.</summary>
    public static bool IsWatching
    {
        get { lock (Gate) return _watching; }
    }

    /// <summary>Starts a fresh watch (a new test).</summary>
    public static void Begin()
    {
        lock (Gate)
        {
            Open.Clear();
            Problems.Clear();
            _watching = true;
        }
    }

    /// <summary>Ends the watch and returns each unexpected error line and each expectation that saw nothing.</summary>
    public static IReadOnlyList<string> End()
    {
        lock (Gate)
        {
            foreach (var e in Open.ToArray()) CloseLocked(e);
            _watching = false;
            var found = Problems.ToArray();
            Problems.Clear();
            return found;
        }
    }

    /// <summary>
    /// Declares that error lines containing <paramref name="fragment"/> are expected until the scope is disposed;
    /// at least one such line must be logged in that time.
    /// </summary>
    public static IDisposable Expect(string fragment) => Expect(fragment, atLeast: 1);

    /// <summary>As <see cref="Expect(string)"/>, with the fewest matching lines that must be seen (0: optional).</summary>
    public static IDisposable Expect(string fragment, int atLeast)
    {
        ArgumentNullException.ThrowIfNull(fragment);
        var expectation = new Expectation(fragment, atLeast);
        lock (Gate) Open.Add(expectation);
        return expectation;
    }

    internal static void Observe(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (Gate)
        {
            if (!_watching) return;
            // The newest expectation wins, so a narrow scope inside a broad one counts its own lines.
            for (int i = Open.Count - 1; i >= 0; i--)
            {
                if (!message.Contains(Open[i].Fragment, StringComparison.Ordinal)) continue;
                Open[i].Seen++;
                return;
            }
            Problems.Add("Unexpected error logged: " + FirstLines(message));
        }
    }

    private static void CloseLocked(Expectation e)
    {
        if (!Open.Remove(e)) return;
        if (_watching && e.Seen < e.AtLeast)
            Problems.Add($"Expected an error containing \"{e.Fragment}\" ({e.AtLeast}x), saw {e.Seen}");
    }

    private static string FirstLines(string message)
    {
        var lines = message.Split('\n');
        return lines.Length <= 6 ? message : string.Join('\n', lines.Take(6)) + "\n   ...";
    }

    private sealed class Expectation : IDisposable
    {
        public readonly string Fragment;
        public readonly int AtLeast;
        public int Seen;

        public Expectation(string fragment, int atLeast)
        {
            Fragment = fragment;
            AtLeast = atLeast;
        }

        public void Dispose()
        {
            lock (Gate) CloseLocked(this);
        }
    }
}
