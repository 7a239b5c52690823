using System.Runtime.InteropServices;

namespace Wyrmshot.Engine;

/// <summary>
/// Work made ahead while a level plays (the next map, the pictures of screens to come) on a few threads of their own
/// at a lower priority than the game's: on a software renderer the window's own drawing threads take every core each
/// frame, and work at the same priority would take their turn and make the frame late. Loops inside the work run on
/// these threads too when they take <see cref="Loops"/>. What is pending is counted, so a
/// benchmark can wait, as a player does, until what a load started is done.
/// </summary>
public static partial class BackgroundWork
{
    static int s_pending;
    static readonly Lazy<LowScheduler> s_scheduler = new(() => new LowScheduler(Math.Clamp(Environment.ProcessorCount / 4, 2, 4)));

    /// <summary>Pieces of work started here and not yet finished.</summary>
    public static int Pending => Volatile.Read(ref s_pending);

    /// <summary>Starts work on the background threads.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        Interlocked.Increment(ref s_pending);
        return Task.Factory.StartNew(() =>
        {
            try { return work(); }
            finally { Interlocked.Decrement(ref s_pending); }
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_scheduler.Value);
    }

    /// <inheritdoc cref="Run{T}(Func{T})"/>
    public static Task Run(Action work) => Run(() => { work(); return true; });

    /// <summary>
    /// Work the player may need within seconds (the pictures of a screen the level shows early): on the thread pool
    /// at the game's own priority, so a frame that waits for it does not wait long, and counted as pending.
    /// </summary>
    public static Task Soon(Action work)
    {
        Interlocked.Increment(ref s_pending);
        return Task.Run(() =>
        {
            try { work(); }
            finally { Interlocked.Decrement(ref s_pending); }
        });
    }

    /// <summary>
    /// Options for a loop that runs where the work calling it runs: on the background threads inside background work,
    /// on the thread pool otherwise (a loop given no options always takes the pool).
    /// </summary>
    public static ParallelOptions Loops(int atOnce = -1) => new() { TaskScheduler = TaskScheduler.Current, MaxDegreeOfParallelism = atOnce };

    /// <summary>Waits until nothing is pending, at most <paramref name="timeout"/>; false when work was still running then.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Pending > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>A fixed set of threads, each lowered in priority once when it starts, taking work in order.</summary>
    sealed class LowScheduler : TaskScheduler
    {
        readonly Queue<Task> _queue = new();
        readonly int _threads;

        public LowScheduler(int threads)
        {
            _threads = threads;
            for (int i = 0; i < threads; i++)
                new Thread(Loop) { IsBackground = true, Name = $"background work {i + 1}" }.Start();
        }

        public override int MaximumConcurrencyLevel => _threads;

        void Loop()
        {
            Lower();
            while (true)
            {
                Task t;
                lock (_queue)
                {
                    while (_queue.Count == 0) Monitor.Wait(_queue);
                    t = _queue.Dequeue();
                }
                TryExecuteTask(t);
            }
        }

        protected override void QueueTask(Task task)
        {
            lock (_queue) { _queue.Enqueue(task); Monitor.Pulse(_queue); }
        }

        // a thread of this scheduler waiting on a piece of work not yet started runs it itself
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
            Thread.CurrentThread.Name?.StartsWith("background work", StringComparison.Ordinal) == true && TryExecuteTask(task);

        protected override IEnumerable<Task> GetScheduledTasks() { lock (_queue) return _queue.ToArray(); }
    }

    /// <summary>Niceness the background threads run at on Linux (0 is the game's; 19 the lowest).</summary>
    const int Niceness = 10;

    static void Lower()
    {
        try
        {
            // on Linux a thread's priority is its own niceness, which raising needs no rights for
            if (OperatingSystem.IsLinux()) _ = SetPriority(0, GetTid(), Niceness);
            else Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException or ThreadStateException) { }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();
}
