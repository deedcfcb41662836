namespace Ragline.Tests.Platform;

/// <summary>
/// Managed bytes a piece of work allocates on this thread. The runtime allocates now and then for itself (a method
/// reaching the call count that queues its optimised build, a cache growing), so the least of a few tries is
/// taken: work that allocates each time it runs shows in every try, a one-off of the runtime's in one at most.
/// </summary>
public static class Allocation
{
    public static long Least(Action work, int tries = 4)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
