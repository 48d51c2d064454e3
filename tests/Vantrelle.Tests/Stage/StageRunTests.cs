namespace Vantrelle.Tests.Stage;

/// <summary>Every shipped stage, played whole under autoplay, ends in "end" with no miss and a clean log.</summary>
public class StageRunTests
{
    public static TheoryData<int> Stages()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < StageSceneSetup.StageCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Autoplay_clears_the_stage(int stage)
    {
        var r = StageHarness.Play(stage);
        Assert.True(r.scene == "end", $"stage {stage} ended in \"{r.scene}\"; log:\n" + string.Join("\n", r.logs.TakeLast(15).Select(l => l.level + " " + l.message)));
        Assert.Empty(r.Problems.Select(l => l.level + " " + l.message));
        Assert.Equal(0, r.misses);
        Assert.True(r.notes > 0);
        Assert.Equal(r.notes, r.hits.Count);
        Assert.Equal(r.notes, r.fever);
        Assert.Equal(6, r.life);
        long score = 0, max = 0;
        foreach (var h in r.hits)
        {
            score += quorrin.NotePoints(quorrin.TimingOffset(h.nb)) + 10 * h.combo;
            max += 1332 + 10 * h.combo;
        }
        Assert.Equal(max, r.maxTotalScore);
        Assert.Equal(score, r.totalScore);
    }
}
