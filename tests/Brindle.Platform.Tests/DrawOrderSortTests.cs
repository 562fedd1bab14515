/*
 * Checks two things that drawing in order rests on: StableSort.Sort, compared with LINQ's OrderBy
 * over several input shapes and lengths, and the engine's list of renderers while sprites are
 * switched off and on. The sort test uses plain ints and a struct comparer and needs no engine.
 * The registry test runs a TestGame and edits a plain list in step with the engine, so that any
 * difference in members or order shows after each change.
 */
using Brindle.Platform.Core;

namespace Brindle.Platform.Tests;

public class DrawOrderSortTests
{
    private struct ByValue : IComparer<int>
    {
        public readonly int Compare(int x, int y) => x.CompareTo(y);
    }

    public static TheoryData<string> Shapes => new() { "random", "sorted", "reversed", "organ-pipe", "few" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SortsLikeTheFrameworkForEveryInputShape(string shape)
    {
        var random = new Random(7);
        foreach (var count in new[] { 0, 1, 2, 3, 17, 18, 100, 2000 })
        {
            // For a count of 5, "organ-pipe" gives 0, 1, 3, 2, 1: up for the first half, then
            // down. The last arm is "few", which repeats 0, 1, 2 and so is full of equal values.
            var items = Enumerable.Range(0, count).Select(i => shape switch
            {
                "random" => random.Next(),
                "sorted" => i,
                "reversed" => count - i,
                "organ-pipe" => i < count / 2 ? i : count - i,
                _ => i % 3,
            }).ToList();
            // Taken before the sort, because Sort rearranges items in place.
            var expected = items.OrderBy(x => x).ToList();

            StableSort.Sort(items, default(ByValue));

            Assert.Equal(expected, items);
        }
    }
}

public class RenderRegistryTests
{
    [Fact]
    public void Switching_renderers_off_takes_out_just_those_and_keeps_the_others_in_the_order_they_came_on()
    {
        using var game = new TestGame(_ => { });
        var e = game.Engine;
        var all = new List<Rendering.SpriteRenderer>();
        for (int i = 0; i < 40; i++)
        {
            all.Add(e.CreateObject("Sprite " + i).AddComponent<Rendering.SpriteRenderer>());
        }

        game.Frame();
        // A copy, so that removing from it leaves the indices into all as they are.
        var expected = new List<Rendering.Renderer>(all);
        Assert.Equal(expected, e.Rendering.Renderers);

        // The first, some in the middle and the last, one by one and a whole object at once.
        foreach (var i in new[] { 0, 17, 39, 18, 5 })
        {
            // Sprite 18 goes by switching off its whole object, the others by their own Enabled
            // flag; both ways must leave the list.
            if (i == 18)
            {
                all[i].Object.SetActive(false);
            }
            else
            {
                all[i].Enabled = false;
            }

            expected.Remove(all[i]);
            Assert.Equal(expected, e.Rendering.Renderers);
        }

        // Back on, each goes to the end, once.
        all[17].Enabled = true;
        all[18].Object.SetActive(true);
        // 17 came back before 18, so it stands before it, although both now follow sprite 38.
        expected.Add(all[17]);
        expected.Add(all[18]);
        Assert.Equal(expected, e.Rendering.Renderers);
        Assert.Equal(expected.Count, e.Rendering.Renderers.Distinct().Count());
    }
}
