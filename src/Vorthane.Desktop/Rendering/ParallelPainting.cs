using System.Collections.Concurrent;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Paints on the thread pool and hands each finished painting to the calling (GPU) thread as
/// soon as it is done, so uploading overlaps painting and only the paintings under way are held
/// in memory at once, not the whole batch.
/// </summary>
internal static class ParallelPainting
{
    public static void Run(int count, Action<int> paint, Action<int> upload)
    {
        if (count == 0) return;
        using var finished = new BlockingCollection<int>(count);
        var painting = Task.Run(() => Parallel.For(0, count, i =>
        {
            try { paint(i); }
            finally { finished.Add(i); } // a painting that failed is handed over too, empty
        }));
        for (int done = 0; done < count; done++) upload(finished.Take());
        painting.Wait();
    }
}
