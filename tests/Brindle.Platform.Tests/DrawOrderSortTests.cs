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
            var items = Enumerable.Range(0, count).Select(i => shape switch
            {
                "random" => random.Next(),
                "sorted" => i,
                "reversed" => count - i,
                "organ-pipe" => i < count / 2 ? i : count - i,
                _ => i % 3,
            }).ToList();
            var expected = items.OrderBy(x => x).ToList();

            StableSort.Sort(items, default(ByValue));

            Assert.Equal(expected, items);
        }
    }
}
