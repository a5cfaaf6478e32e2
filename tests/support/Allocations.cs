namespace Quillstorm.Tests;

public static class Allocations
{
    /// <summary>
    /// Fails unless <paramref name="window"/> allocates nothing on this thread. The runtime's tiered compilation
    /// now and then allocates on the thread whose call made a method hot, so a window is tried again up to
    /// <paramref name="attempts"/> times: a real per-frame allocation shows in every one.
    /// </summary>
    public static void AssertNone(Action window, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"{least} bytes allocated in the quietest of {attempts} windows");
    }
}
