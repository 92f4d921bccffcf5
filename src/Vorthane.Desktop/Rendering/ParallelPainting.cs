using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Paints on the thread pool and hands each finished painting to the calling (GPU) thread as
/// soon as it is done, so uploading overlaps painting and only the paintings under way are held
/// in memory at once, not the whole batch.
/// </summary>
internal static class ParallelPainting
{
    /// <summary>Starts painting on the workers and returns at once; the GPU thread takes the paintings as they come with <see cref="Batch.Upload"/>.</summary>
    public static Batch Begin(int count, Action<int> paint) => new(count, paint);

    /// <summary>
    /// Paintings under way on the workers. The GPU thread calls <see cref="Upload"/> once a frame
    /// with the time it can spare, and the batch hands it finished paintings until that time is
    /// spent; a large one may take several frames, its upload going on where it stopped (each call
    /// moves it on, so a batch never stalls). <see cref="Finish"/> waits for the rest.
    /// </summary>
    internal sealed class Batch
    {
        /// <summary>
        /// Half the machine's cores paint: the drawing thread keeps a core to itself for its frames
        /// (painting on every core stretched its 4 ms of uploading to 10–14 ms on a busy machine),
        /// and the cover they paint under is a flat colour, for which a few frames more cost nothing.
        /// </summary>
        private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

        private readonly BlockingCollection<int> finished;
        private readonly Task painting;
        private readonly int count;
        private int uploaded;
        private int current = -1;
        private bool completed;

        public Batch(int count, Action<int> paint)
        {
            this.count = count;
            finished = new BlockingCollection<int>(Math.Max(1, count));
            painting = count == 0 ? Task.CompletedTask : Task.Run(() => Parallel.For(0, count, Workers, i =>
            {
                try { paint(i); }
                finally { finished.Add(i); } // a painting that failed is handed over too, empty
            }));
        }

        public bool IsDone => uploaded == count;

        /// <summary>
        /// Uploads finished paintings until <paramref name="deadline"/> (a stopwatch timestamp)
        /// passes; <paramref name="upload"/> is given a painting and the deadline, and says whether
        /// that painting is all up (false: it stopped part way and goes on next time). True once all are up.
        /// </summary>
        public bool Upload(Func<int, long, bool> upload, long deadline)
        {
            while (uploaded < count)
            {
                if (current < 0 && !finished.TryTake(out current))
                {
                    current = -1;
                    break;
                }
                if (!upload(current, deadline)) break;
                current = -1;
                uploaded++;
                if (Stopwatch.GetTimestamp() >= deadline) break;
            }
            if (IsDone) Complete();
            return IsDone;
        }

        /// <summary>Waits for every painting and uploads each as it comes.</summary>
        public void Finish(Func<int, long, bool> upload)
        {
            while (uploaded < count)
            {
                if (current < 0) current = finished.Take();
                while (!upload(current, long.MaxValue)) { }
                current = -1;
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
    /// <summary>
    /// One cache's paintings: noted under their cache key while the cache defers (<see cref="Note"/>),
    /// then painted on the workers by <c>paint</c> (in <c>order</c>, when given), each uploaded piece
    /// by piece on the GPU thread and handed to the cache by <c>keep</c> once it is all up, its bitmap
    /// then let go. <typeparamref name="TExtra"/> is what a painting yields beside its bitmap that the
    /// cache keeps with the texture. One batch at a time: starting one finishes the one under way.
    /// </summary>
    internal sealed class Uploads<TKey, TItem, TExtra> where TKey : notnull
    {
        private readonly Func<TItem, (SKBitmap? Bitmap, TExtra Extra)> paint;
        private readonly Action<TItem, TExtra, Texture2D> keep;
        private readonly Comparison<TItem>? order;
        private readonly Func<int, long, bool> uploadOne;
        private readonly List<TItem> noted = [];
        private readonly HashSet<TKey> notedKeys = [];
        private Batch? batch;
        private TItem[] items = [];
        private (SKBitmap? Bitmap, TExtra Extra)[] painted = [];
        private Gpu.PieceUpload? piece;

        public Uploads(Func<TItem, (SKBitmap? Bitmap, TExtra Extra)> paint, Action<TItem, TExtra, Texture2D> keep, Comparison<TItem>? order = null)
        {
            this.paint = paint;
            this.keep = keep;
            this.order = order;
            uploadOne = UploadOne;
        }

        /// <summary>Notes a picture to paint with the next batch; one noted twice under its key is painted once.</summary>
        public void Note(TKey key, TItem item)
        {
            if (notedKeys.Add(key)) noted.Add(item);
        }

        /// <summary>Starts painting what was noted on the workers and returns at once; false when nothing was noted.</summary>
        public bool StartNoted()
        {
            Finish();
            if (noted.Count == 0) return false;
            if (order is not null) noted.Sort(order);
            Start([.. noted]);
            noted.Clear();
            notedKeys.Clear();
            return true;
        }

        /// <summary>Paints what was noted and waits until it is all up; how many pictures that was.</summary>
        public int PaintNoted()
        {
            int count = noted.Count;
            if (!StartNoted()) return 0;
            Finish();
            return count;
        }

        /// <summary>True while paintings started by <see cref="Start"/> are still to be uploaded.</summary>
        public bool Busy => batch is not null;

        /// <summary>Starts painting <paramref name="toPaint"/> on the workers and returns at once.</summary>
        public void Start(TItem[] toPaint)
        {
            Finish();
            var into = new (SKBitmap?, TExtra)[toPaint.Length];
            (items, painted) = (toPaint, into);
            batch = Begin(toPaint.Length, i => into[i] = paint(toPaint[i]));
        }

        /// <summary>Uploads the paintings done so far, until <paramref name="deadline"/> (a stopwatch timestamp); true once none is left.</summary>
        public bool Upload(long deadline)
        {
            if (batch is null) return true;
            if (!batch.Upload(uploadOne, deadline)) return false;
            End();
            return true;
        }

        /// <summary>Waits for the paintings under way and uploads them all.</summary>
        public void Finish()
        {
            if (batch is null) return;
            batch.Finish(uploadOne);
            End();
        }

        /// <summary>Moves the upload of painting <paramref name="i"/> on until the deadline; true once it is up and kept.</summary>
        private bool UploadOne(int i, long deadline)
        {
            var bitmap = painted[i].Bitmap;
            if (bitmap is null) return true;
            piece ??= new Gpu.PieceUpload(bitmap);
            if (!piece.Step(deadline)) return false;
            keep(items[i], painted[i].Extra, piece.Texture);
            piece = null;
            painted[i].Bitmap = null;
            bitmap.Dispose();
            return true;
        }

        private void End()
        {
            batch = null;
            items = [];
            painted = [];
        }
    }
}
