/*
 * Plays short lists of timed effect events on a stage and checks what they do to the music volume,
 * the post settings, the texts and the lights. Each test builds its own StageKit, advances the
 * song with RunToBeat, RunUntil or single frames, then reads the live objects. kit.q.events holds
 * the ramps still running, so its count shows when one has ended. At 120 beats a minute a beat
 * lasts half a second, and the volume and glitch targets are given in thousandths, so 500 means
 * 0.5.
 */
using Vantrelle.Engine.Rendering;
using static Vantrelle.Tests.Stage.StageKit;

namespace Vantrelle.Tests.Stage;

/// <summary>Effect events: ramps of the music and the post settings, their end values, pause and the text events.</summary>
public class EffectRampTests
{
    /// <summary>
    /// Asserts that the profile holds the glitch setting, so a missing one fails here instead of
    /// reading as zero intensity.
    /// </summary>
    private static float Glitch(StageKit kit)
    {
        Assert.True(kit.q.globalVolume!.profile.TryGet<DigitalGlitchVolume>(out var g));
        return g.intensity.value;
    }

    [Fact]
    public void A_volume_ramp_is_halfway_at_half_its_length_and_exact_from_its_end()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Volume Low & High", 4f, 500f), E(30f, "bop")));
        var music = kit.con.musicSource!;
        Assert.Equal(1f, music.volume);
        // The ramp spans beats 1 to 5, so beat 3 is halfway from 1 to 0.5, which is 0.75. The
        // range allows for the frame on which the run stops.
        kit.RunToBeat(3f);
        Assert.InRange(music.volume, 0.74f, 0.76f);
        kit.RunToBeat(5.1f);
        // Compared without tolerance: an ended ramp has to leave the target itself, not the last
        // step before it.
        Assert.Equal(0.5f, music.volume);
        Assert.Empty(kit.q.events);
    }

    [Fact]
    public void A_ramp_after_an_ended_one_runs_on_its_own_event_timing_and_value()
    {
        // The second ramp's record is the first one's, used again: nothing of the first may show in it.
        using var kit = new StageKit(Remix(120f, E(1f, "Volume Low & High", 2f, 500f), E(6f, "Volume Low & High", 4f, 900f), E(30f, "bop")));
        var music = kit.con.musicSource!;
        kit.RunToBeat(3.2f);
        Assert.Equal(0.5f, music.volume);
        // With the list empty here, the single ramp found at beat 6.05 can only be the second
        // event's.
        Assert.Empty(kit.q.events);
        kit.RunToBeat(6.05f);
        var ramp = Assert.Single(kit.q.events);
        Assert.Equal((6f, 4f, 900f, 6f), (ramp.startBeat, ramp.beatLength, ramp.targetValue, ramp.entity.beat));
        // The ramp is already 0.05 beats old, yet currentValue still holds 0.5, the level the
        // first ramp left and this one starts from.
        Assert.Equal(0.5f, ramp.currentValue);
        kit.RunToBeat(8f);
        // Beat 8 is halfway through beats 6 to 10, and halfway from 0.5 to 0.9 is 0.7.
        Assert.InRange(music.volume, 0.69f, 0.71f);
        kit.RunToBeat(10.1f);
        Assert.Equal(0.9f, music.volume, 5);
        Assert.Empty(kit.q.events);
    }

    [Fact]
    public void A_volume_ramp_moves_the_song_and_never_the_music_setting()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Volume Low & High", 2f, 200f), E(30f, "bop")));
        var group = Settings.GetMusicMixer()!;
        // Proves that the music plays through this very group, so a ramp that wrote to the group
        // instead of the source would show below.
        Assert.Same(group, kit.con.musicSource!.outputAudioMixerGroup);
        group.volume = 0.4f;   // the player's music setting
        kit.RunToBeat(2f);
        Assert.Equal(0.4f, group.volume);
        kit.RunToBeat(3.2f);
        Assert.Equal(0.2f, kit.con.musicSource.volume);
        Assert.Equal(0.4f, group.volume);
    }

    [Fact]
    public void The_later_ramp_wins_and_paused_values_hold()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Glitch Low & High", 8f, 1000f), E(2f, "Glitch Low & High", 8f, 0f), E(30f, "bop")));
        // The first ramp has reached 1/8 = 0.125 at beat 2. From there the second falls to 0 over
        // eight beats, so at beat 2.5 it reads 0.125 * (1 - 0.5/8), about 0.117.
        kit.RunToBeat(2.5f);
        float v = Glitch(kit);
        // the second ramp started from the first one's value and heads for 0: it decides the setting
        Assert.InRange(v, 0.11f, 0.125f);   // the first ramp alone would read 0.1875
        kit.gm.Pause();
        // Two seconds are four beats at this tempo; a clock that still ran would bring the value
        // down to about 0.055.
        kit.host.RunSeconds(2f);
        Assert.Equal(v, Glitch(kit));
        kit.gm.Play();
        // The first ramp ends at beat 9 and the second at beat 10, so past both the setting must
        // show the second target, 0, and not the first one's 1.
        kit.RunToBeat(10.2f);
        Assert.Equal(0f, Glitch(kit));
    }

    [Fact]
    public void Two_ramps_ending_together_end_in_consecutive_frames()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "CA_Intensity Low & High", 1f, 300f), E(1f, "Lens_Intensity Low & High", 1f, 400f), E(30f, "bop")));
        kit.RunToBeat(1.5f);
        Assert.Equal(2, kit.q.events.Count);
        // Both ramps are due to end at beat 2. The run stops on the first frame that has fewer
        // than two, where the later-listed lens ramp must still be present; one more frame removes
        // it.
        Assert.True(kit.host.RunUntil(() => kit.q.events.Count < 2, 5f));
        Assert.Equal(quorrin.eventType.lens_Intensity, Assert.Single(kit.q.events).type);
        kit.host.Step();
        Assert.Empty(kit.q.events);
    }

    [Theory]
    [InlineData("Title<br>Artist<br>dropped", "Title", "Artist")]
    [InlineData("Only a title", "Only a title", "before")]
    [InlineData("<br>Artist", "", "Artist")]
    public void Credits_split_at_line_breaks(string text, string title, string contents)
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Dialog_Credit", 2f, valStr: text), E(30f, "bop")));
        // A marker text: the row without a line break expects it back, which shows that the
        // contents are left alone when there is no second part. A third part is ignored.
        kit.q.creditContentsText!.text = "before";
        kit.RunToBeat(1.2f);
        Assert.Equal(title, kit.q.creditTitleText!.text);
        Assert.Equal(contents, kit.q.creditContentsText.text);
    }

    [Fact]
    public void A_dialog_event_types_its_line_and_hides_the_bubble_after()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Dialog_Left", 2f, valStr: "2002"), E(30f, "bop")));
        kit.RunToBeat(1.1f);
        var bubble = kit.q.speechLeft!;
        Assert.True(bubble.gameObject.activeSelf);
        // The event carries the key "2002", not the words, so the expected line is looked up the
        // same way for the language in use.
        string line = LangResolver.GetLangStr("2002");
        Assert.True(kit.host.RunUntil(() => bubble.ShownText == line, 10f));
        // The bubble goes only some time after the full line is shown, hence a second wait with
        // its own limit.
        Assert.True(kit.host.RunUntil(() => !bubble.gameObject.activeSelf, 3f));
        Assert.Empty(kit.Problems);
    }

    [Fact]
    public void Spotlights_swing_while_their_event_runs_and_rest_after()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Spolight Viewer", 2f), E(1f, "Light Viewer", 2f), E(30f, "bop")));
        kit.RunToBeat(1.5f);
        var spots = kit.q.spolightObject!.GetComponentsInChildren<SpolightControllerObject>();
        Assert.All(spots, s => Assert.False(s.isEnd));
        var cones = kit.q.lightObject!.transform.GetChild(0).gameObject;
        Assert.True(cones.activeSelf);
        kit.RunToBeat(3.3f);
        // The event ended at beat 3; two extra frames let the lights come to rest before they are
        // read.
        kit.host.RunFrames(2);
        Assert.All(spots, s => Assert.True(s.isEnd));
        Assert.False(cones.activeSelf);
    }

    [Fact]
    public void Light_viewer_cones_swing_at_changing_speeds_while_the_event_runs()
    {
        using var kit = new StageKit(Remix(120f, E(1f, "Light Viewer", 14f), E(30f, "bop")));
        var rigs = kit.q.lightObject!.GetComponentsInChildren<SpolightControllerObject>();
        Assert.Equal(2, rigs.Length);
        // The speed is 0 before the event, so the values of 50 and more collected below must come
        // from the event itself.
        Assert.All(rigs, r => Assert.Equal(0f, r.randomSpeed));
        kit.RunToBeat(1.2f);
        // Sets keep distinct values only, so their counts tell how often a value changed. A cone
        // that stands still would leave a count of 1.
        var speeds = rigs.Select(_ => new HashSet<float>()).ToArray();
        var angles = rigs.Select(_ => new HashSet<float>()).ToArray();
        var turns = rigs.Select(_ => new HashSet<float>()).ToArray();
        // At sixty steps a second these 360 steps take 6 seconds, or 12 beats, and end near beat
        // 13.2, still inside the event that runs from beat 1 to 15.
        for (int f = 0; f < 6 * 60; f++)
        {
            kit.host.Step();
            for (int i = 0; i < rigs.Length; i++)
            {
                speeds[i].Add(rigs[i].randomSpeed);
                angles[i].Add(rigs[i].angle);
                turns[i].Add(rigs[i].target!.eulerAngles.Z);
            }
        }
        for (int i = 0; i < rigs.Length; i++)
        {
            Assert.All(speeds[i], v => Assert.InRange(v, 50f, 199f));
            Assert.True(speeds[i].Count > 1, "the cone's speed was never drawn again");
            Assert.True(angles[i].Count > 100, "the cone's angle stood still");
            Assert.True(turns[i].Count > 100, "the cone's body never turned");
        }
        kit.RunToBeat(15.3f);
        kit.host.RunFrames(2);
        Assert.All(rigs, r => Assert.True(r.isEnd));
        Assert.False(kit.q.lightObject.transform.GetChild(0).gameObject.activeSelf);
    }
}
