using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Tools.AudioEncoding;

namespace Vantrelle.Bench;

/// <summary>
/// The editor's remix archive with a 3-minute stereo 44.1 kHz song: a save (the song encoded at quality 1 by the
/// system's reference encoder, or by the managed stand-in, then the archive written and moved into place) and an
/// open (both entries read, the remix checked, the song decoded). The archive goes to the temporary folder.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class RemixArchiveBenchmark
{
    AudioClip _song = null!;
    string _json = "";
    string _path = "";
    readonly IAudioEncoder _reference = new VorbisLibraryEncoder();

    [GlobalSetup]
    public void Setup()
    {
        Debug.consoleOutput = false;
        _song = BenchSongs.ThreeMinuteMix();
        var map = new Vantrelle.Beatmap { bpm = 120f };
        for (int i = 0; i < 360; i++)
            map.entities.Add(new Vantrelle.Beatmap.Entity { beat = i, track = i % 4, datamodel = "quorrin/note" });
        _json = map.ToJson()!;
        _path = Path.Combine(Path.GetTempPath(), $"vantrelle-bench-{Environment.ProcessId}.zqv");
        if (!Vantrelle.RemixArchive.Write(_path, _json, _song, _reference, out _)) throw new InvalidOperationException("setup save failed");
        Console.WriteLine($"archive: {new FileInfo(_path).Length / 1024} KiB, reference library in use: {((VorbisLibraryEncoder)_reference).UsesLibrary}");
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark]
    public bool SaveReferenceEncoder() => Vantrelle.RemixArchive.Write(_path, _json, _song, _reference, out _);

    [Benchmark]
    public bool SaveManagedEncoder() => Vantrelle.RemixArchive.Write(_path + ".managed.zqv", _json, _song, OggVorbisFileEncoder.Instance, out _);

    [Benchmark]
    public int Open() => Vantrelle.RemixArchive.TryRead(_path, out var content) ? content.song!.samples : -1;
}
