using Ringwing.Engine;

namespace Ringwing.Tests.Replay;

public class ExactnessTests
{
    public static TheoryData<int, int, int, int> SeedsAndLoadouts => new()
    {
        { 1, PilotManager.DEFAULT_CODE, ShipManager.DEFAULT_CODE, EngineManager.DEFAULT_CODE },
        { 42, 20005, 30007, 40003 },
        { 977, 20019, 30029, 40014 },
        { -5, 20010, 30015, 40008 },
    };

    [Theory]
    [MemberData(nameof(SeedsAndLoadouts))]
    public void ARecordedRunReplaysHeadlessToTheSameResult(int seed, int pilot, int ship, int engine)
    {
        List<RunRecording> runs;
        using (var g = new RecordedRuns(seed, pilot, ship, engine))
        {
            g.FlyRuns(2);
            runs = g.Runs;
            for (int i = 0; i < runs.Count; i++)
            {
                Assert.Equal(g.Results[i].score, runs[i].Score);
                Assert.Equal(g.Results[i].stars, runs[i].Stars);
                Assert.Equal((pilot, ship, engine), (runs[i].Pilot, runs[i].Ship, runs[i].Engine));
            }
        }
        foreach (var rec in runs)
        {
            var result = RunVerifier.Verify(rec.ToBytes());
            Assert.True(result.Match, result.Message);
            Assert.Equal((rec.Score, rec.Stars, rec.Frames, rec.Cause), (result.Score, result.Stars, result.Frames, result.Cause));
            Assert.NotEqual(DeathCause.None, result.Cause);
        }
    }
}
