/*
 * Checks that the shockwave, the judgement sound and the score count-up behave on every hit as on
 * the first, although their objects are kept between hits. The tests let autoplay hit the notes,
 * catch the effect on the frame it appears, and compare it with an earlier use or with a total
 * worked out from the hits. A note is due at its event beat plus its length, so an event at beat 2
 * with length 2 is hit around beat 4. The helpers at the top find the running wave and copy its
 * looks.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using static Vantrelle.Tests.Stage.StageKit;

namespace Vantrelle.Tests.Stage;

/// <summary>What a hit shows and plays is kept and used again; each use must start as a new one would.</summary>
public class HitEffectReuseTests
{
    /// <summary>
    /// The template sits under the same shake object and must be left out. A finished wave is
    /// hidden but stays a child, and the search passes over it, so null means that no ring is
    /// showing.
    /// </summary>
    private static ShockwaveTrigger? RunningWave(CameraShake shake) =>
        shake.GetComponentsInChildren<ShockwaveTrigger>().FirstOrDefault(t => t != shake.shockwaveTemplate);

    /// <summary>
    /// Returns on the very frame the wave appears, which lets callers compare its starting values
    /// before it has grown.
    /// </summary>
    private static ShockwaveTrigger StepUntilAWaveRuns(StageKit kit, CameraShake shake)
    {
        ShockwaveTrigger? wave = null;
        Assert.True(kit.host.RunUntil(() => (wave = RunningWave(shake)) != null, 10f), "no shockwave started");
        return wave!;
    }

    /// <summary>
    /// Copies the values out, because both hits may show the same object and comparing it with
    /// itself would prove nothing. Whether the material has a thickness at all is part of the look:
    /// one left over from an earlier use would differ from a first start.
    /// </summary>
    private static (Shockwave ring, bool thicknessSet, float size, float force, float thickness) Look(ShockwaveTrigger wave)
    {
        var m = wave.GetShockwaveMaterial;
        return (m.ToShockwave(), m.HasProperty("_Thickness"), wave.size, wave.force, wave.thickness);
    }

    [Fact]
    public void A_shockwave_used_again_for_the_next_hit_starts_and_grows_as_the_first_did()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal", 2f), E(8f, "LeftNoteNormal", 2f), E(30f, "bop")), autoplay: true);
        var shake = kit.q.cameraShake!;
        kit.RunToBeat(3.5f);
        var first = StepUntilAWaveRuns(kit, shake);
        var started = Look(first);
        // The same five frames are stepped after the second start, so both rings are compared at
        // equal age.
        kit.host.RunFrames(5);
        var grown = Look(first);
        Assert.True(grown.size > 0f);

        kit.RunToBeat(7f);
        Assert.Null(RunningWave(shake));   // run out and hidden, its material left at the ring's last values
        // Shows that the old end value really is still on the material, so the next start has
        // something to clear.
        Assert.Equal(first.endThickness, first.GetShockwaveMaterial.GetFloat("_Thickness"));

        var second = StepUntilAWaveRuns(kit, shake);
        Assert.Same(first, second);
        Assert.Equal(started, Look(second));
        kit.host.RunFrames(5);
        Assert.Equal(grown, Look(second));
        Assert.Equal(2, shake.transform.childCount);   // the template and the one wave
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void A_hit_while_a_ring_still_grows_starts_a_ring_of_its_own_and_the_old_one_goes()
    {
        // The notes are due half a beat apart, a quarter of a second, which is short enough for
        // the first ring to be still growing at the second hit.
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal", 2f), E(2.5f, "RightNoteNormal", 2f), E(30f, "bop")), autoplay: true);
        var shake = kit.q.cameraShake!;
        kit.RunToBeat(3.5f);
        var first = StepUntilAWaveRuns(kit, shake);
        // Searches afresh on each call, so it follows the rings as they come and go.
        ShockwaveTrigger[] Shown() => shake.GetComponentsInChildren<ShockwaveTrigger>().Where(t => t != shake.shockwaveTemplate).ToArray();
        Assert.True(kit.host.RunUntil(() => Shown().Length == 2, 5f), "the second hit started no ring of its own");
        // The frame of the hit: the old ring is still drawn as it stood, the new one starts from nothing.
        var second = Shown().Single(t => t != first);
        Assert.Equal(0f, second.size);
        Assert.True(first.size > 0f);
        kit.host.Step();
        Assert.Same(second, Assert.Single(Shown()));
        Assert.True(second.size > 0f);
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void The_judgement_sound_after_a_hit_plays_its_own_clip_on_the_kept_object()
    {
        using var kit = new StageKit(Remix(120f, E(2f, "LeftNoteNormal", 2f), E(8f, "LeftNoteNormal", 2f), E(30f, "bop")), autoplay: true);
        GameDataManager.baseLocalData._isEffect = true;
        // Counts hidden objects too, so a second sound object would fail the Single checks even
        // when inactive.
        Sound[] OneShots() => EngineObject.FindObjectsOfType<Sound>(true).Where(s => s.gameObject.name == "oneShot").ToArray();
        kit.RunToBeat(4.3f);
        var hitSound = Assert.Single(OneShots());
        var source = hitSound.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Assert.Equal("perfect", source.clip!.name);

        // Must be switched off before the second note falls due near beat 10, or autoplay would
        // hit that one as well.
        kit.gm.autoplay = false;   // the second note passes untapped
        // A hit leaves the life at 6 and the miss takes it to 5, so this value marks the frame of
        // the miss.
        Assert.True(kit.host.RunUntil(() => kit.q.lifeRange == 5, 10f), "the second note was never missed");
        kit.host.Step();
        var missSound = Assert.Single(OneShots());
        Assert.Same(hitSound, missSound);
        Assert.True(source.isPlaying);
        Assert.Equal("miss", source.clip!.name);
        Assert.Equal(1f, source.pitch);
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void The_score_ends_on_every_hits_points_when_hits_come_faster_than_the_count_up()
    {
        // Eight notes an eighth of a second apart; a count-up takes about a third of a second.
        var notes = Enumerable.Range(0, 8).Select(i => E(2f + i * 0.5f, i % 2 == 0 ? "LeftNoteNormal" : "RightNoteNormal", 2f));
        using var kit = new StageKit(Remix(240f, notes.Append(E(40f, "bop")).ToArray()), autoplay: true);
        var hits = new List<(float nb, int combo)>();
        var seen = new HashSet<NoteJudgmentEffect>();
        int mostRunning = 0;
        // Runs as the wait's condition, so new notes get their listener while they are still on
        // the lane, well before they are due.
        Assert.True(kit.host.RunUntil(() =>
        {
            foreach (var note in kit.q.noteList)
            {
                if (!seen.Add(note)) continue;
                // Notes are pooled and lose their listeners when they finish. Forgetting a
                // destroyed note lets the same object be listened to again when it returns.
                note.DestroyEvent.AddListener(n => seen.Remove(n));
                note.PerpectEvent.AddListener((_, nb, _) => hits.Add((nb, kit.q.perfectCounter)));
            }
            mostRunning = Math.Max(mostRunning, kit.q.RunningCountUps);
            return hits.Count == 8;
        }, 30f));
        // Guards the test itself: without overlapping count-ups the totals below would not cover
        // the case in the name.
        Assert.True(mostRunning >= 2, $"the count-ups never overlapped ({mostRunning})");
        // Longer than one count-up, so the last ones finish before the totals are read.
        kit.host.RunSeconds(1f);

        // Each hit is worth its timing points plus ten times the combo it reached. With combos 1
        // to 8 the bonus is 360, and the maximum is 8 * 1332 + 360 = 11016.
        long expected = hits.Sum(h => (long)QuorrinLaneGame.NotePoints(QuorrinLaneGame.TimingOffset(h.nb)) + 10 * h.combo);
        long expectedMax = hits.Sum(h => (long)QuorrinLaneGame.MaxNotePoints + 10 * h.combo);
        Assert.Equal(0, kit.q.RunningCountUps);
        Assert.Equal(0, kit.run.PendingCountUps);
        Assert.Equal(expected, kit.run.totalScore);
        Assert.Equal(expectedMax, kit.run.maxTotalScore);
        Assert.Equal(StageGameInfo.FormatScore(expected), kit.q.scoreText!.text);
        Assert.Empty(kit.Problems);
    }
}
