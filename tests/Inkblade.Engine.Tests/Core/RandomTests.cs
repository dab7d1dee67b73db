/*
 * Checks the limits of GameRandom's ranges and that a seed repeats its sequence. The generator is
 * static, so each test seeds it first and does not depend on earlier draws.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void IntegerDrawsExcludeTheTopAndReturnTheBottomWhenEqual()
    {
        GameRandom.Seed(5);
        var seen = new HashSet<int>();
        // With 2000 draws over three values, a missing one points to a wrong range and not to
        // chance.
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        Assert.Equal(4, GameRandom.Range(4, 4));
    }

    [Fact]
    public void FloatDrawsStayInsideBothEnds()
    {
        GameRandom.Seed(9);
        for (int i = 0; i < 5000; i++) Assert.InRange(GameRandom.Range(2f, 5f), 2f, 5f);
        Assert.Equal(3f, GameRandom.Range(3f, 3f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        GameRandom.Seed(42);
        var a = Enumerable.Range(0, 20).Select(_ => GameRandom.NextUInt()).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 20).Select(_ => GameRandom.NextUInt()).ToArray();
        // A generator that ignored its seed could not pass this comparison by returning a constant
        // sequence.
        GameRandom.Seed(43);
        var c = Enumerable.Range(0, 20).Select(_ => GameRandom.NextUInt()).ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
