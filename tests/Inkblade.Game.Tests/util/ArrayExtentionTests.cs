/*
 * Pins down the list and array helpers: random and weighted picks, shuffling, comparing, resizing,
 * casting and deep copies. Tests that depend on chance seed the shared GameRandom first, so their
 * draws repeat from run to run. Scene objects get a test of their own, because a destroyed Node is
 * still a non-null reference yet has to be treated as an empty slot.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Game.Util;

namespace Inkblade.Game.Tests.Util;

public class ArrayExtentionTests
{
    /// <summary>
    /// Carries two independent weights, so one list can show that RandomObjectWithWeights and
    /// RandomObjectWithWeights2 each read their own.
    /// </summary>
    private sealed record Weighted(string Name, float Weight, float Weight2 = 0) : IRandomObject, IRandomWithWeightObject;

    private sealed class Copyable(int value) : IDuplicatable<Copyable>
    {
        public int Value = value;
        public Copyable Duplicate() => new(Value);
    }

    [Fact]
    public void PicksFromEmptyOrMissingListsGiveTheEmptyValueWithoutDrawing()
    {
        GameRandom.Seed(11);
        // PeekNext leaves the generator freshly seeded. If any pick below drew a number, the
        // NextUInt that follows would return a later value and differ from this one.
        uint expectedNext = PeekNext(11);
        Assert.Null(new List<string>().RandomObject());
        Assert.Null(((List<string>?)null).RandomObject());
        // For a value type the empty value is the default, so an empty int array gives 0, which a
        // caller can't tell from a real 0.
        Assert.Equal(0, Array.Empty<int>().RandomObject());
        Assert.Null(new List<Weighted>().RandomObjectWithWeights());
        Assert.Equal(expectedNext, GameRandom.NextUInt());

        Assert.Null(new List<string>().FirstObject());
        Assert.Null(new List<string>().LastObject());
        Assert.Equal("a", new[] { "a", "b" }.FirstObject());
        Assert.Equal("b", new[] { "a", "b" }.LastObject());
    }

    [Fact]
    public void RandomObjectReachesEveryElement()
    {
        GameRandom.Seed(2);
        var list = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++) seen.Add(list.RandomObject()!);
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void IndexExistChecksBothBounds(int index, bool expected) =>
        Assert.Equal(expected, new[] { 1, 2, 3 }.IndexExist(index));

    [Fact]
    public void ShuffleMovesEveryElementAndEmptiesTheInput()
    {
        GameRandom.Seed(4);
        // ShuffleList takes the elements out of the list it is given, so the test needs a list of
        // its own and compares against a new range.
        var input = Enumerable.Range(0, 20).ToList();
        var shuffled = input.ShuffleList();
        Assert.Empty(input);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
        // A shuffle may by chance return the original order; the fixed seed keeps this check from
        // failing at random.
        Assert.NotEqual(Enumerable.Range(0, 20), shuffled);
    }

    [Fact]
    public void DiffKeepsEachSidesOwnElementsInOrder()
    {
        Assert.Equal(new[] { 1, 4 }, ArrayExtention.Diff(new[] { 1, 2, 3 }, new[] { 2, 3, 4 }));
        Assert.Equal(new[] { 5, 1, 9, 7 }, ArrayExtention.Diff(new[] { 5, 2, 1 }, new[] { 9, 2, 7 }));
        Assert.Equal(new[] { 1, 2 }, ArrayExtention.Diff(new[] { 1, 2 }, null));
    }

    /// <summary>
    /// The comparison is one-sided: null is a wildcard in the first array but not in the second, so
    /// swapping the arguments can change the answer. Different lengths or a null first array give
    /// false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "a", "b" }, true)]
    [InlineData(new[] { "a", null }, new[] { "a", "x" }, true)]   // an empty slot matches anything
    [InlineData(new[] { "a", "b" }, new[] { "a", null }, false)]
    [InlineData(new[] { "a" }, new[] { "a", "b" }, false)]
    [InlineData(null, new[] { "a" }, false)]
    public void ArrayEqualRules(string?[]? a, string?[]? b, bool expected) =>
        Assert.Equal(expected, ArrayExtention.ArrayEqual(a, b));

    [Fact]
    public void DestroyedSceneObjectsCountAsEmpty()
    {
        using var host = new HeadlessHost();
        var alive = new Node("alive");
        var dead = new Node("dead");
        var other = new Node("other");
        EngineObject.Destroy(dead);

        // The destroyed node acts as the wildcard slot here, so it matches a different, living
        // node. It can't be found by ArrayContains even when searched for by its own reference,
        // and Cast drops it.
        Assert.True(ArrayExtention.ArrayEqual(new[] { alive, dead }, new[] { alive, other }));
        Assert.False(ArrayExtention.ArrayContains(new[] { alive, dead }, dead));
        Assert.True(ArrayExtention.ArrayContains(new[] { alive, dead }, alive));
        Assert.False(ArrayExtention.ArrayContains(new[] { alive }, other));
        Assert.Equal(new[] { alive }, ArrayExtention.Cast<Node, EngineObject>(new EngineObject[] { alive, dead }));
    }

    [Fact]
    public void EnsureLengthKeepsAFittingArrayElseMakesAnEmptyOne()
    {
        var arr = new[] { 1, 2, 3 };
        // With ensureAtLeast a longer array is good enough; without it the length must match
        // exactly. A replacement starts from default values and copies nothing, so 1, 2, 3 cut to
        // length 2 becomes 0, 0.
        Assert.Same(arr, ArrayExtention.EnsureLength(arr, 2, ensureAtLeast: true));
        Assert.Same(arr, ArrayExtention.EnsureLength(arr, 3, ensureAtLeast: false));
        var fresh = ArrayExtention.EnsureLength(arr, 2, ensureAtLeast: false);
        Assert.Equal(new[] { 0, 0 }, fresh);
        Assert.Equal(new int[4], ArrayExtention.EnsureLength(arr, 4, ensureAtLeast: true));
        Assert.Equal(new int[1], ArrayExtention.EnsureLength<int>(null, 1, ensureAtLeast: true));
    }

    [Fact]
    public void CastsFilterByTypeOrByChecker()
    {
        var mixed = new List<object> { "a", 1, "b", 2.5 };
        Assert.Equal(new[] { "a", "b" }, ArrayExtention.Cast<string, object>(mixed));
        // The first function converts and the second decides what is kept: the empty string fails
        // the test, leaving lengths 2 and 3.
        var lengths = ArrayExtention.Cast<int, string>(new[] { "aa", "", "bbb" }, s => s.Length, s => s.Length > 0);
        Assert.Equal(new[] { 2, 3 }, lengths);
    }

    [Fact]
    public void WeightedPickOfExactlyZeroTakesTheFirstElementEvenWithZeroWeight()
    {
        // A total of 0 forces the draw to exactly 0, and 0 <= sum(0) already holds at the first element.
        GameRandom.Seed(1);
        var list = new[] { new Weighted("zero", 0), new Weighted("alsoZero", 0) };
        Assert.Equal("zero", list.RandomObjectWithWeights()!.Name);
    }

    [Fact]
    public void WeightedPicksFollowTheWeights()
    {
        GameRandom.Seed(9);
        // The names describe the first weight. There "often" has 3 of 4 parts, so about 0.75 of
        // the picks; by the second weight "never" has 3 of 4 and "rare" has none.
        var list = new[] { new Weighted("never", 0, 3), new Weighted("often", 3, 1), new Weighted("rare", 1, 0) };
        var counts = new Dictionary<string, int> { ["never"] = 0, ["often"] = 0, ["rare"] = 0 };
        var counts2 = new Dictionary<string, int>(counts);
        for (int i = 0; i < 4000; i++)
        {
            counts[list.RandomObjectWithWeights()!.Name]++;
            counts2[list.RandomObjectWithWeights2()!.Name]++;
        }
        Assert.Equal(0, counts["never"]);
        // Over 4000 picks the share typically strays from 0.75 by less than 0.01, so these bounds
        // leave ample room while still catching ignored weights.
        Assert.InRange(counts["often"] / 4000f, 0.70f, 0.80f);
        Assert.InRange(counts2["never"] / 4000f, 0.70f, 0.80f);
        Assert.Equal(0, counts2["rare"]);
    }

    [Fact]
    public void DeepCopyDuplicatesEachElement()
    {
        var input = new List<Copyable> { new(1), new(2) };
        var copy = DeepCopy.List(input);
        Assert.Equal(new[] { 1, 2 }, copy.Select(c => c.Value));
        // Equal values alone would also pass if the list shared its elements, so the instances are
        // compared too.
        Assert.NotSame(input[0], copy[0]);
        Assert.Equal(new[] { 2, 4 }, DeepCopy.List(new[] { 1, 2 }, x => x * 2));
    }

    /// <summary>
    /// Returns the first number that the seed produces, then seeds again so that the caller starts
    /// from the same point. This resets the shared generator, so numbers drawn before the call have
    /// no influence afterwards.
    /// </summary>
    private static uint PeekNext(int seed)
    {
        GameRandom.Seed(seed);
        uint v = GameRandom.NextUInt();
        GameRandom.Seed(seed);
        return v;
    }
}
