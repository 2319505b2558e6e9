/*
 * Checks that ReadOnlyItems gives the same walk, count and indexing over a list and an array, and
 * that its default value acts as an empty collection. It also holds GameObject.Children to the
 * rule that adding a child during a walk ends the walk with an exception.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class ReadOnlyItemsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WalksListsAndArraysInOrderAndAnswersAsAList(bool fromList)
    {
        int[] values = [3, 1, 4];
        var items = fromList ? new ReadOnlyItems<int>(values.ToList()) : new ReadOnlyItems<int>(values);
        var walked = new List<int>();
        foreach (var v in items)
            walked.Add(v);
        Assert.Equal(values, walked);
        Assert.Equal((3, 4), (items.Count, items[2]));
        IReadOnlyList<int> asList = items;
        Assert.Equal(values, asList.ToArray());
    }

    [Fact]
    public void AChildAddedWhileWalkingTheChildrenStopsTheWalkAsBefore()
    {
        var world = new GameWorld();
        var parent = new GameObject("Parent");
        new GameObject("A", parent);
        // B is added in the first pass and the next move throws, so the parent ends with exactly
        // two children.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var child in parent.Children)
                new GameObject("B", parent);
        });
        Assert.Equal(2, parent.Children.Count);
        GC.KeepAlive(world);
    }

    [Fact]
    public void ADefaultViewIsEmpty()
    {
        // A default value runs no constructor and so has no collection behind it; both ways of
        // walking must cope with that.
        var items = default(ReadOnlyItems<string>);
        Assert.Empty(items);
        Assert.False(items.GetEnumerator().MoveNext());
    }
}
