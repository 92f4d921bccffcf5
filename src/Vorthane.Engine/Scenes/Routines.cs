namespace Vorthane.Engine;

/// <summary>Something that finishes later: a file read, another routine.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>What a timed routine waits for before it resumes. A value, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { Frame, Seconds, Operation }

    internal Kind What { get; }
    internal float SecondsToWait { get; }
    internal IAsyncOperation? Operation { get; }

    private Wait(Kind what, float seconds, IAsyncOperation? operation)
    {
        What = what;
        SecondsToWait = seconds;
        Operation = operation;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => new(Kind.Frame, 0, null);

    /// <summary>Resume once this much game time has passed (never in the same frame).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume on the first later frame on which the operation is done.</summary>
    public static Wait For(IAsyncOperation operation) =>
        new(Kind.Operation, 0, operation ?? throw new ArgumentNullException(nameof(operation)));
}

/// <summary>A running timed routine; done when it ends, is stopped or its behaviour is destroyed.</summary>
public sealed class Routine : IAsyncOperation
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal int EarliestFrame;

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>
/// Runs a scene's timed routines and delayed calls. Both belong to a behaviour and end with it.
/// A routine runs up to its first wait when started and afterwards resumes only on later frames,
/// so a routine can never spin within one frame.
/// </summary>
internal sealed class Scheduler
{
    private sealed class Delayed
    {
        public Behaviour? Owner;
        public Action? Action;
        public SceneObject? ToDestroy;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Routine> routines = [];
    private readonly List<Delayed> delayed = [];
    /// <summary>Entries of calls that are over, kept for the next ones: a toy delays a call or two on every pop.</summary>
    private readonly Stack<Delayed> spare = [];

    public int RoutineCount => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        Advance(routine);
        if (!routine.IsDone) routines.Add(routine);
        return routine;
    }

    public void Delay(Behaviour owner, Action action, float seconds, float repeatSeconds) =>
        Add(owner, action, null, Time.Elapsed + seconds, repeatSeconds);

    public void DelayDestroy(SceneObject obj, float seconds) =>
        Add(null, null, obj, Time.Elapsed + seconds, 0);

    private void Add(Behaviour? owner, Action? action, SceneObject? toDestroy, double dueAt, float repeat)
    {
        var d = spare.TryPop(out var kept) ? kept : new Delayed();
        d.Owner = owner;
        d.Action = action;
        d.ToDestroy = toDestroy;
        d.DueAt = dueAt;
        d.Repeat = repeat;
        d.Cancelled = false;
        delayed.Add(d);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsDone = true;
    }

    public void CancelDelays(Behaviour owner)
    {
        foreach (var d in delayed) if (d.Owner == owner) d.Cancelled = true;
    }

    public void CancelAll(Behaviour owner)
    {
        StopAll(owner);
        CancelDelays(owner);
    }

    /// <summary>Resumes every routine whose wait is over and fires every delayed call that is due.</summary>
    public void Run()
    {
        int count = routines.Count; // routines started while running wait for a later frame
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (!r.Owner.SceneObject.ActiveInHierarchy) continue; // paused while its object is hidden
            if (IsReady(r)) Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);

        count = delayed.Count;
        for (int i = 0; i < count; i++)
        {
            var d = delayed[i];
            if (d.Cancelled || d.DueAt > Time.Elapsed) continue;
            if (d.ToDestroy is { } obj)
            {
                d.Cancelled = true;
                obj.Destroy();
                continue;
            }
            if (d.Owner is null || d.Owner.IsDestroyed) { d.Cancelled = true; continue; }
            if (d.Repeat > 0) d.DueAt += d.Repeat; else d.Cancelled = true;
            d.Owner.Guard(d.Action!, "delayed call");
        }
        int kept = 0;
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (!d.Cancelled) { delayed[kept++] = d; continue; }
            d.Owner = null;
            d.Action = null;
            d.ToDestroy = null;
            spare.Push(d);
        }
        delayed.RemoveRange(kept, delayed.Count - kept);
    }

    private static bool IsReady(Routine r)
    {
        if (Time.FrameCount < r.EarliestFrame) return false;
        return r.Current.What switch
        {
            Wait.Kind.Seconds => Time.Elapsed >= r.ResumeAt,
            Wait.Kind.Operation => r.Current.Operation!.IsDone,
            _ => true,
        };
    }

    private static void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            r.Owner.LogFailure("timed routine", e);
            more = false;
        }
        if (!more) { r.IsDone = true; return; }
        r.Current = r.Body.Current;
        r.EarliestFrame = Time.FrameCount + 1;
        if (r.Current.What == Wait.Kind.Seconds) r.ResumeAt = Time.Elapsed + r.Current.SecondsToWait;
    }

    public void Clear()
    {
        foreach (var r in routines) r.IsDone = true;
        routines.Clear();
        delayed.Clear();
        spare.Clear();
    }
}
