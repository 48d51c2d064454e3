/*
 * Picks one run from the first argument: a matching word starts that probe's static Run, and
 * anything else goes unchanged to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Vantrelle.Bench;

// The patterns also check length: "trace" without both a file and a count, or "shots" without a
// folder, falls through to the switcher. A count that isn't a number throws in Parse.
if (args is ["fill", ..]) StageFill.Run();
else if (args is ["trace", var file, var count, ..]) StageQueueTrace.Run(file, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
else if (args is ["alloc", ..]) StageAllocations.Run();
else if (args is ["startup", ..]) StartupFrames.Run();
else if (args is ["overlay", ..]) OverlayPieces.Run();
else if (args is ["window-ab", ..]) StageWindowAB.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
else if (args is ["fill-probe", ..]) FillProbe.Run();
else if (args is ["window-probe", ..]) StageWindowProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6);
else if (args is ["shots", var folder, ..]) StageShots.Run(folder, args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 84f);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
