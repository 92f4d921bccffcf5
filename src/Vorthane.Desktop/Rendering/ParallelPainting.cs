using System.Collections.Concurrent;
using System.Diagnostics;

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
        var batch = Begin(count, paint);
        batch.Finish(upload);
    }

    /// <summary>Starts painting on the workers and returns at once; the GPU thread takes the paintings as they come with <see cref="Batch.Upload"/>.</summary>
    public static Batch Begin(int count, Action<int> paint) => new(count, paint);

    /// <summary>
    /// Paintings under way on the workers. The GPU thread calls <see cref="Upload"/> once a frame
    /// with the time it can spare, and the batch hands it finished paintings until that time is
    /// spent (always at least one, so a batch never stalls); <see cref="Finish"/> waits for the rest.
    /// </summary>
    internal sealed class Batch
    {
        private readonly BlockingCollection<int> finished;
        private readonly Task painting;
        private readonly int count;
        private int uploaded;
        private bool completed;

        public Batch(int count, Action<int> paint)
        {
            this.count = count;
            finished = new BlockingCollection<int>(Math.Max(1, count));
            painting = count == 0 ? Task.CompletedTask : Task.Run(() => Parallel.For(0, count, i =>
            {
                try { paint(i); }
                finally { finished.Add(i); } // a painting that failed is handed over too, empty
            }));
        }

        public bool IsDone => uploaded == count;

        /// <summary>Uploads finished paintings until <paramref name="deadline"/> (a stopwatch timestamp) passes; true once all are uploaded.</summary>
        public bool Upload(Action<int> upload, long deadline)
        {
            while (uploaded < count && finished.TryTake(out int i))
            {
                uploaded++;
                upload(i);
                if (Stopwatch.GetTimestamp() >= deadline) break;
            }
            if (IsDone) Complete();
            return IsDone;
        }

        /// <summary>Waits for every painting and uploads each as it comes.</summary>
        public void Finish(Action<int> upload)
        {
            while (uploaded < count)
            {
                upload(finished.Take());
                uploaded++;
            }
            Complete();
        }

        private void Complete()
        {
            if (completed) return;
            completed = true;
            painting.Wait();
            finished.Dispose();
        }
    }
}
