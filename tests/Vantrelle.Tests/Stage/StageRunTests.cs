namespace Vantrelle.Tests.Stage;

/// <summary>
/// A shipped stage, played whole under autoplay, ends in "end" with no miss and a clean log. The default run plays
/// three (the first, the densest and the last); the content check (.ci/run) plays every stage.
/// </summary>
public class StageRunTests
{
    public const string ContentCheck = "ContentCheck";

    public static TheoryData<int> SomeStages() => new() { 0, 21, StageSceneSetup.StageCount - 1 };

    public static TheoryData<int> EveryStage()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < StageSceneSetup.StageCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(SomeStages))]
    public void Autoplay_clears_the_stage(int stage) => AssertClears(stage);

    [Theory]
    [Trait("Category", ContentCheck)]
    [MemberData(nameof(EveryStage))]
    public void Autoplay_clears_every_stage(int stage) => AssertClears(stage);

    private static void AssertClears(int stage)
    {
        // Nothing here reads the picture: the run skips building the drawing queue.
        var r = StageHarness.Play(stage, drawn: false);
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
