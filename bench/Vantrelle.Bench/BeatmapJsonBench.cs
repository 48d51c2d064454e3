/*
 * Times Beatmap.FromJson and ToJson on one generated remix, with JsonSerializer as the baseline.
 * Setup builds the map and serialises it once; both readers then parse that same text, while Write
 * serialises the map kept in memory. MakeRemix also supplies the remixes for BeatDispatcherBench,
 * so a change to its spacing or order alters those figures too.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Vantrelle;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>Reading and writing a remix of 10,000 events, against System.Text.Json reading the same text into plain classes.</summary>
[MemoryDiagnoser]
public class BeatmapJsonBench
{
    private string text = "";
    private Beatmap map = new();
    /// <summary>
    /// The plain classes hold public fields, which System.Text.Json skips by default; without this
    /// option the baseline would fill in nothing.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public sealed class PlainColor { public float r, g, b, a; }

    public sealed class PlainEntity
    {
        public float beat; public int track; public string? valStr; public float length, valA, valB, valC;
        public int type, ease; public PlainColor? colorA, colorB, colorC; public string? datamodel;
    }

    public sealed class PlainTempo { public float beat, length, tempo; }

    public sealed class PlainRemix { public float bpm; public List<PlainEntity>? entities; public List<PlainTempo>? tempoChanges; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.consoleOutput = false;
        map = MakeRemix(10_000);
        text = map.ToJson()!;
    }

    /// <summary>
    /// The fixed seed gives the same remix for the same count, with events in ascending beat order,
    /// four to a beat.
    /// </summary>
    internal static Beatmap MakeRemix(int events)
    {
        var rng = new System.Random(1);
        var m = new Beatmap { bpm = 128f };
        string[] actions = { "quorrin/note", "quorrin/longNote", "gameManager/flash", "quorrin/speech", "quorrin/camera" };
        for (int i = 0; i < events; i++)
        {
            var e = new Beatmap.Entity { beat = i * 0.25f, track = i % 4, datamodel = actions[i % actions.Length] };
            // There are five actions, so each case always goes with the same one: case 2 is the
            // flash, case 3 the speech line with non-ASCII text.
            switch (i % 5)
            {
                case 0: e.length = 1f; e.type = rng.Next(0, 3); break;
                case 1: e.length = 2.5f; e.valA = 12f; e.valB = (float)rng.NextDouble(); break;
                case 2: e.length = 0.5f; e.valA = 1f; e.colorA = new Color(1f, 1f, 1f, 1f); e.ease = EasingFunction.Ease.EaseOutQuad; break;
                case 3: e.valStr = "Ready? 준비됐어? ♪ line " + i; break;
                default: e.valA = (float)rng.NextDouble() * 10f; e.valC = -0.75f; e.ease = EasingFunction.Ease.EaseInOutSine; break;
            }
            m.entities.Add(e);
        }
        // Tempo changes sit at beats 0 to 1900, whatever the event count.
        for (int i = 0; i < 20; i++) m.tempoChanges.Add(new Beatmap.TempoChange { beat = i * 100f, length = 1f, tempo = 100f + i });
        return m;
    }

    [Benchmark(Baseline = true)]
    public PlainRemix? ReadJsonSerializer() => JsonSerializer.Deserialize<PlainRemix>(text, Options);

    [Benchmark]
    public Beatmap Read() => Beatmap.FromJson(text);

    [Benchmark]
    public string? Write() => map.ToJson();
}
