/*
 * Parks small disposable batches under cell keys and checks who owns them afterwards. Park hands a
 * batch to the store, and Take gives it back undisposed when both the cell and the predicate
 * match. Going over the limit, Sweep and Clear dispose what they drop. Each batch records its own
 * disposal, so the tests can tell a freed one from one still held.
 */
using Norva.Desktop.Rendering.World;

namespace Norva.Window.Tests;

/// <summary>Built static batches put aside while a cell shows something else, and freed when their scene goes.</summary>
public class ParkedBatchesTests
{
    private sealed class Batch(int signature) : IDisposable
    {
        public int Signature { get; } = signature;
        public bool Disposed { get; private set; }
        public bool SceneGone { get; set; }

        public void Dispose()
        {
            // A second disposal fails the test, so whatever frees a batch must also stop holding
            // it.
            Assert.False(Disposed, "freed twice");
            Disposed = true;
        }
    }

    [Fact]
    public void A_variant_put_aside_comes_back_whole_for_its_own_cell_only()
    {
        var parked = new ParkedBatches<(int, int), Batch>(2);
        var town = new Batch(1);
        parked.Park((0, 0), town);

        // First the right cell with the wrong signature, then the wrong cell with the right one;
        // neither miss may remove or free the parked batch.
        Assert.Null(parked.Take((0, 0), b => b.Signature == 2));
        Assert.Null(parked.Take((1, 0), b => b.Signature == 1));
        Assert.Same(town, parked.Take((0, 0), b => b.Signature == 1));
        Assert.False(town.Disposed);
        // Taken back, it is no longer held: a second take finds nothing.
        Assert.Null(parked.Take((0, 0), b => b.Signature == 1));
        Assert.Equal(0, parked.Count);
    }

    [Fact]
    public void Beyond_the_limit_the_oldest_variant_of_a_cell_is_freed()
    {
        var parked = new ParkedBatches<int, Batch>(2);
        var first = new Batch(1);
        var second = new Batch(2);
        var third = new Batch(3);
        var elsewhere = new Batch(1);
        parked.Park(0, first);
        parked.Park(0, second);
        parked.Park(7, elsewhere);
        // The limit of 2 counts per cell: this is the third batch for cell 0, so the first goes,
        // while the one in cell 7 does not count towards it.
        parked.Park(0, third);

        Assert.True(first.Disposed);
        Assert.False(second.Disposed || third.Disposed || elsewhere.Disposed);
        // Left are the second and third in cell 0 and the one in cell 7, three in all although the
        // limit is 2.
        Assert.Equal(3, parked.Count);
        Assert.Null(parked.Take(0, b => b.Signature == 1));
        Assert.Same(elsewhere, parked.Take(7, b => b.Signature == 1));
    }

    [Fact]
    public void Variants_of_a_scene_that_has_gone_are_freed_and_the_rest_kept()
    {
        var parked = new ParkedBatches<int, Batch>(2);
        var old = new[] { new Batch(1), new Batch(2), new Batch(3) };
        var kept = new Batch(4);
        // Cell 0 mixes a batch to be swept with one to keep, so the sweep has to choose by batch
        // and not by cell.
        parked.Park(0, old[0]);
        parked.Park(0, kept);
        parked.Park(1, old[1]);
        parked.Park(2, old[2]);
        foreach (var b in old)
        {
            b.SceneGone = true;
        }

        parked.Sweep(b => b.SceneGone);

        Assert.All(old, b => Assert.True(b.Disposed));
        Assert.False(kept.Disposed);
        Assert.Equal(1, parked.Count);
        // Clear frees what the sweep left; had the store still held a swept batch, its second
        // disposal would fail here.
        parked.Clear();
        Assert.True(kept.Disposed);
        Assert.Equal(0, parked.Count);
    }
}
