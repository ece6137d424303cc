/*
 * Holds NearestIndex<Transform> to the answer of a plain linear scan while the world changes under
 * it. The large test keeps one index through 600 random steps; a step draws one kind of change,
 * such as to a unit, a parent, the membership, the order or the filter, and then puts three
 * queries to both the scan and the index. No call tells the index about a change, so it has to
 * notice by itself. The draws come from a seeded Random, so adding or reordering a draw changes
 * the sequence that follows. The small test fixes cases where no unit may be returned.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class NearestIndexTests
{
    // The answer the index must give: one scan of the members in their order, keeping a member only when it
    // is strictly nearer than the best so far.
    private static Transform? Scan(IEnumerable<Transform> members, Vector3 from, Func<Transform, bool> accepts, out bool tie)
    {
        Transform? found = null;
        var best = float.PositiveInfinity;
        var atBest = 0;
        foreach (var u in members)
        {
            var d = Vector3.Distance(from, u.position);
            if (!accepts(u)) continue;
            // Distances 5, 3, 3, 4 end with the first 3 as found and atBest 2, so a tie. NaN fails
            // both comparisons, and an infinite distance is not below the starting infinity, so
            // neither can be found.
            if (d < best) (found, best, atBest) = (u, d, 1);
            else if (d == best) atBest++;
        }
        tie = atBest > 1;
        return found;
    }

    [Theory]
    [InlineData(1, false, 200)]
    [InlineData(2, false, 200)]
    [InlineData(3, true, 200)]
    [InlineData(4, true, 200)]
    // Crowds large enough that their positions are read over the cores.
    [InlineData(5, false, 6000)]
    [InlineData(6, true, 6000)]
    public void PicksTheUnitALinearScanPicksWhateverMovesBetweenQueries(int seed, bool keysOfADictionary, int crowd)
    {
        using var host = new HeadlessHost();
        var random = new System.Random(seed);
        // Whole-metre spots on a small field, so many units share a distance or a spot, some a metre up.
        Vector3 Spot() => new(random.Next(-8, 9), random.Next(4) == 0 ? 1 : 0, random.Next(-8, 9));

        var parents = new List<Transform>();
        for (var i = 0; i < 3; i++)
        {
            var army = host.Engine.CreateObject($"Army{i}").transform;
            // The units hang below these parents, so moving, turning or scaling one shifts many
            // world positions without a write to any unit.
            army.localPosition = new Vector3(i - 1, 0, 0);
            parents.Add(army);
        }
        var everyone = new List<Transform>();
        for (var i = 0; i < crowd + 60; i++)
        {
            var unit = host.Engine.CreateObject($"Unit{i}", parents[random.Next(parents.Count)]).transform;
            unit.position = Spot();
            everyone.Add(unit);
        }
        // Units no distance can be measured to are never picked.
        everyone[5].localPosition = new Vector3(float.NaN, 0, 0);
        everyone[6].localPosition = new Vector3(float.PositiveInfinity, 0, 3);

        // The last 60 units start outside the collection and can come in as newcomers; GetRange
        // copies, so edits to the list leave everyone whole.
        var list = new List<Transform>(everyone.GetRange(0, crowd));
        var dictionary = list.ToDictionary(t => t, _ => 0);
        IEnumerable<Transform> Members() => keysOfADictionary ? dictionary.Keys : list;
        var dying = new HashSet<Transform>();
        Func<Transform, bool> accepts = u => !dying.Contains(u);
        var index = new NearestIndex<Transform>();

        var (queries, ties, found) = (0, 0, 0);
        for (var step = 0; step < 600; step++)
        {
            var member = Members().ElementAt(random.Next(Members().Count()));
            switch (random.Next(9))
            {
                case 0: member.position = Spot(); break;
                case 1: member.position = Members().ElementAt(random.Next(Members().Count())).position; break;
                case 2: parents[random.Next(parents.Count)].localPosition += new Vector3(random.Next(-1, 2), 0, random.Next(-1, 2)); break;
                case 3:
                    var parent = parents[random.Next(parents.Count)];
                    if (random.Next(2) == 0) parent.localEulerAngles = new Vector3(0, 90 * random.Next(4), 0);
                    else parent.localScale = Vector3.One * random.Next(1, 3);
                    break;
                // With worldPositionStays false the local position is kept, so the unit can jump
                // to a new place in the world.
                case 4: member.SetParent(random.Next(4) == 0 ? null : parents[random.Next(parents.Count)], worldPositionStays: random.Next(2) == 0); break;
                case 5:
                    // One leaves the army and another joins (a dictionary reuses the freed place).
                    var newcomer = everyone[random.Next(everyone.Count)];
                    if (keysOfADictionary)
                    {
                        dictionary.Remove(member);
                        dictionary.TryAdd(newcomer, 0);
                    }
                    else
                    {
                        list.Remove(member);
                        list.Insert(random.Next(list.Count + 1), newcomer);
                    }
                    break;
                case 6:
                    if (!keysOfADictionary)
                    {
                        // A swap moves nobody, but it can change which of two equally near units
                        // comes first and so must win.
                        var (a, b) = (random.Next(list.Count), random.Next(list.Count));
                        (list[a], list[b]) = (list[b], list[a]);
                    }
                    break;
                case 7:
                    if (!dying.Remove(member)) dying.Add(member);
                    break;
                case 8: host.Engine.DestroyImmediate(member.sceneObject); break;
            }

            // The second and third query follow with no change in between, so an answer after an
            // unchanged step is tested too.
            for (var q = 0; q < 3; q++)
            {
                var from = random.Next(3) switch
                {
                    0 => Spot(),
                    1 => new Vector3((float)random.NextDouble() * 40 - 20, 0, (float)random.NextDouble() * 40 - 20),
                    _ => Members().ElementAt(random.Next(Members().Count())).position,
                };
                var expected = Scan(Members(), from, accepts, out var tie);
                var actual = keysOfADictionary ? index.Nearest(dictionary.Keys, from, accepts) : index.Nearest(list, from, accepts);
                Assert.Same(expected, actual);
                queries++;
                if (tie) ties++;
                if (expected is not null) found++;
            }
        }
        // The run met many exact ties and found a unit nearly every time.
        Assert.True(ties > queries / 10, $"{ties} ties in {queries} queries");
        // 600 steps of 3 queries make 1800, so more than 180 ties and more than 1620 finds are
        // needed; a query from the spot of a unit at NaN finds nothing.
        Assert.True(found > queries * 9 / 10, $"{found} found in {queries} queries");
    }

    [Fact]
    public void FindsNothingWithoutAMeasurableCandidate()
    {
        using var host = new HeadlessHost();
        var unit = host.Engine.CreateObject("Unit").transform;
        var lost = host.Engine.CreateObject("Lost").transform;
        lost.position = new Vector3(float.NaN, 0, 0);
        var index = new NearestIndex<Transform>();

        Assert.Null(index.Nearest(new List<Transform>(), Vector3.Zero, _ => true));
        Assert.Null(index.Nearest([lost], Vector3.Zero, _ => true));
        Assert.Null(index.Nearest([unit, lost], new Vector3(float.NaN, 0, 0), _ => true));
        Assert.Null(index.Nearest([unit], Vector3.Zero, _ => false));
        // The distance is about 1.4e15, huge but finite, so the unit must be found, and the NaN
        // unit ahead of it must not stop the search.
        Assert.Same(unit, index.Nearest([lost, unit], new Vector3(1e15f, 0, -1e15f), _ => true));
    }
}
