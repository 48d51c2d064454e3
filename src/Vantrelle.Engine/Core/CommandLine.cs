using System.Collections.Concurrent;

namespace Vantrelle.Engine.Core;

/// <summary>The executable's own options and the rest of its command line, which goes to the game.</summary>
public sealed record CommandLine(bool headless, int? frames, string? screenshot, string? scene, IReadOnlyList<string> gameArgs);
