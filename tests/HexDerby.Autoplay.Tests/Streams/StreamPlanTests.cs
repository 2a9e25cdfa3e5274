using HexDerby.Autoplay.Streams;

namespace HexDerby.Autoplay.Tests.Streams;

public class StreamPlanTests
{
    [Theory]
    [InlineData(10, 3, new[] { 4, 3, 3 })]
    [InlineData(6, 3, new[] { 2, 2, 2 })]
    [InlineData(2, 15, new[] { 1, 1 })] // never a stream without a match
    [InlineData(0, 4, new[] { 0 })]     // nothing to play: one stream still writes the summary
    [InlineData(7, 1, new[] { 7 })]
    public void Split_SharesTheMatchesOutEvenly_FirstStreamsTakingTheRest(int matches, int streams, int[] expected)
    {
        var plan = StreamPlan.Split(matches, streams, seed: 5);

        Assert.Equal(expected, plan.Select(s => s.Matches));
        Assert.Equal(Enumerable.Range(0, expected.Length), plan.Select(s => s.Stream));
        Assert.Equal(5, plan[0].Seed); // the first stream plays the run's own seed
    }

    [Fact]
    public void StreamSeeds_AreTheSameEveryTime_AndDifferFromStreamToStreamAndSeedToSeed()
    {
        var seeds = new HashSet<int>();
        for (int seed = 0; seed < 20; seed++)
        {
            for (int stream = 0; stream < 16; stream++)
            {
                int s = StreamPlan.StreamSeed(seed, stream);
                Assert.Equal(s, StreamPlan.StreamSeed(seed, stream));
                Assert.True(seeds.Add(s), $"seed {seed} stream {stream} repeats {s}");
            }
        }
        Assert.Equal(-7, StreamPlan.StreamSeed(-7, 0));
        Assert.True(StreamPlan.StreamSeed(-7, 1) >= 0); // later streams get seeds a command line takes as they are
    }
}
