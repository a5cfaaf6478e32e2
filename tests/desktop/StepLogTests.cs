/*
 * Checks that a StepLog gives back the inputs added to it, by filling one and comparing ToArray
 * with a list or array built from the same numbers. It also takes steps off the end and refills a
 * log after Cleared, which must allocate nothing on the calling thread.
 */
using System.Numerics;
using Quillstorm.Desktop.Replay;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

/// <summary>The replay's log of step inputs gives back exactly the steps written, in order, however they repeat.</summary>
public sealed class StepLogTests
{
    /// <summary>
    /// Equal numbers give equal steps, and the vector (n, -n) keeps different numbers apart even
    /// where the flags agree. Step(6), for instance, sets the first and third flags but not the
    /// second.
    /// </summary>
    private static StepInput Step(int n) => new(n % 3 == 0, n % 5 == 0, n % 2 == 0, new Vector2(n, -n), 0, false, ActionSet.None, ActionSet.None);

    // (distinct steps, how often each repeats): one run; runs that fill the blocks made ahead and then some.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 50_000)]
    [InlineData(9_000, 1)]
    [InlineData(3_000, 4)]
    public void Gives_back_every_step_in_order(int distinct, int repeats)
    {
        var log = new StepLog();
        var written = new List<StepInput>();
        for (int n = 0; n < distinct; n++)
            for (int r = 0; r < repeats; r++)
            {
                log.Add(Step(n));
                written.Add(Step(n));
            }
        Assert.Equal(written.Count, log.Count);
        Assert.Equal(written, log.ToArray());
    }

    [Fact]
    public void Taking_the_last_step_back_leaves_the_rest_as_written()
    {
        var log = new StepLog();
        foreach (int n in new[] { 1, 2, 2, 3 }) log.Add(Step(n));
        Assert.Equal(Step(3), log.RemoveLast());
        // Only one of the two equal steps may go, so a single Step(2) must still stand before
        // Step(4).
        Assert.Equal(Step(2), log.RemoveLast());
        log.Add(Step(4));
        Assert.Equal(new[] { Step(1), Step(2), Step(4) }, log.ToArray());
    }

    [Fact]
    public void A_cleared_log_holds_only_the_new_level_and_makes_nothing_to_hold_it()
    {
        var log = new StepLog();
        for (int n = 0; n < 5_000; n++) log.Add(Step(n));
        log.Cleared();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 5_000; n++) log.Add(Step(n));
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(Enumerable.Range(0, 5_000).Select(Step), log.ToArray());
    }
}
