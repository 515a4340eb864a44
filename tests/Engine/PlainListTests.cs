/*
 * Drives PlainList through adding, removing, replacing, appending and clearing, and compares
 * ToArray with the expected order after the steps. The tests also pin two rules a caller relies
 * on: Remove goes by reference and not by equal content, and an index outside the current entries
 * throws.
 */
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Engine;

/// <summary>The platform's plain list keeps what it is given in order, as a list does, past its first size too.</summary>
public class PlainListTests
{
    [Fact]
    public void Adds_removes_and_copies_in_order_past_its_first_size()
    {
        var list = new PlainList<string>();
        var words = new[] { "a", "b", "c", "d", "e", "f", "g", "h", "i" };
        foreach (var w in words) list.Add(w);
        Assert.Equal(words, list.ToArray());

        // Each removal shifts the later entries down, so the next index counts in the shortened
        // list: without "a", index 3 is "e", and the last entry is then "i".
        list.RemoveAt(0);
        list.RemoveAt(3);
        list.RemoveAt(list.Count - 1);
        Assert.Equal(["b", "c", "d", "f", "g", "h"], list.ToArray());

        list[1] = "C";
        var more = new PlainList<string>();
        more.Add("x");
        more.Add("y");
        list.AddRange(more);
        Assert.Equal(["b", "C", "d", "f", "g", "h", "x", "y"], list.ToArray());

        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Empty(list.ToArray());
        // An entry added after Clear must land at index 0, with nothing of the old entries showing
        // behind it.
        list.Add("z");
        Assert.Equal(["z"], list.ToArray());
    }

    [Fact]
    public void Remove_takes_the_first_entry_that_is_the_item_itself()
    {
        // Building the texts at run time gives two instances with equal content, which two equal
        // literals would not.
        var first = new string('q', 2);
        var equal = new string('q', 2);
        var list = new PlainList<string>();
        list.Add(equal);
        list.Add(first);
        list.Add(first);

        // The list holds equal, first, first. A search by content would take index 0; going by
        // reference takes index 1 and leaves the later duplicate in place.
        Assert.True(list.Remove(first));
        Assert.Equal(2, list.Count);
        Assert.Same(equal, list[0]);
        Assert.Same(first, list[1]);
        Assert.False(list.Remove(new string('r', 1)));
    }

    [Fact]
    public void An_index_outside_the_entries_is_refused()
    {
        var list = new PlainList<string>();
        list.Add("a");
        // With one entry, index 1 equals Count and is already outside, for reading and for
        // RemoveAt alike.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1] = "b");
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(1));
    }
}
