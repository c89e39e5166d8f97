using Microsoft.Extensions.Logging;

namespace GameServer.Rooms;

/// <summary>
/// Where the hub hands its storage work: off the hub thread, in order per lane (an account), with the
/// outcome handed back to the hub thread once the work has returned, so an answer goes out after its commit.
/// </summary>
public interface IStorageLanes
{
    /// <summary>
    /// Queues <paramref name="work"/> behind every earlier work of the same lane; <paramref name="then"/> gets
    /// its result on the hub thread. With a <paramref name="replaces"/> tag, the newest work of that tag still
    /// waiting takes the new work in its place instead (a newer save makes an older one pointless), unless a
    /// <paramref name="barrier"/> work waits after it (one that must see the older first). False when the
    /// backlog is full and the work was refused.
    /// </summary>
    bool Run<T>(string lane, Func<T> work, Action<T> then, string? replaces = null, bool barrier = false);

    /// <summary>Refuses new work and waits, at most the given time, for what is queued; false when some is left.</summary>
    bool Drain(TimeSpan wait);
}

/// <summary>Runs the work at once on the caller's thread: for tests and tools that drive the hub by hand.</summary>
public sealed class InlineStorageLanes : IStorageLanes
{
    public static readonly InlineStorageLanes Instance = new();

    public bool Run<T>(string lane, Func<T> work, Action<T> then, string? replaces = null, bool barrier = false)
    {
        then(work());
        return true;
    }

    public bool Drain(TimeSpan wait) => true;
}

/// <summary>
/// A fixed set of worker threads over per-lane queues. A lane is taken by one worker at a time and gives
/// up its turn after each work, so one busy account never holds a worker while others wait; the storage's
/// calls block, so the workers are threads of their own rather than the shared pool's.
/// </summary>
public sealed class StorageWorkers : IStorageLanes, IDisposable
{
    private abstract class Job
    {
        public string? Tag;
        public bool Barrier;
        public abstract void Execute(StorageWorkers owner);
    }

    private sealed class Job<T>(Func<T> work, Action<T> then) : Job
    {
        public Func<T> Work = work;
        public Action<T> Then = then;

        public override void Execute(StorageWorkers owner)
        {
            T result;
            try
            {
                result = Work();
            }
            catch (Exception e)
            {
                // a store that fails (a lost database) answers nothing: the client asks again later
                owner._log.LogError(e, "Storage work failed");
                return;
            }
            var then = Then;
            owner._post(() => then(result));
        }
    }

    private sealed class Lane(string name)
    {
        public readonly string Name = name;
        public readonly Queue<Job> Jobs = new();
        // true while the lane waits in the ready queue or a worker runs its job
        public bool Taken;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Lane> _lanes = new(StringComparer.Ordinal);
    private readonly Queue<Lane> _ready = new();
    private readonly Action<Action> _post;
    private readonly ILogger _log;
    private readonly Thread[] _threads;
    private readonly int _maxBacklog, _maxPerLane;
    private int _backlog;
    // refusing new work; and, once disposed, leaving what waits
    private bool _stopping, _quit;

    /// <param name="workers">threads, and so the store's calls at once (one for a store of one connection)</param>
    /// <param name="post">hands a continuation to the hub thread</param>
    public StorageWorkers(int workers, Action<Action> post, ILogger log, int maxBacklog = 20_000, int maxPerLane = 64)
    {
        _post = post;
        _log = log;
        _maxBacklog = maxBacklog;
        _maxPerLane = maxPerLane;
        _threads = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "storage " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Works queued or running.</summary>
    public int Backlog
    {
        get { lock (_gate) return _backlog; }
    }

    public bool Run<T>(string lane, Func<T> work, Action<T> then, string? replaces = null, bool barrier = false)
    {
        lock (_gate)
        {
            if (_stopping) return false;
            if (!_lanes.TryGetValue(lane, out var l)) _lanes[lane] = l = new Lane(lane);
            if (replaces != null && Replaceable(l, replaces) is Job<T> older)
            {
                older.Work = work;
                older.Then = then;
                return true;
            }
            if (_backlog >= _maxBacklog || l.Jobs.Count >= _maxPerLane)
            {
                if (l.Jobs.Count == 0 && !l.Taken) _lanes.Remove(lane);
                return false;
            }
            l.Jobs.Enqueue(new Job<T>(work, then) { Tag = replaces, Barrier = barrier });
            _backlog++;
            if (!l.Taken)
            {
                l.Taken = true;
                _ready.Enqueue(l);
                Monitor.Pulse(_gate);
            }
            return true;
        }
    }

    /// <summary>The newest waiting work of the tag with no barrier after it, or null.</summary>
    private static Job? Replaceable(Lane l, string tag)
    {
        Job? found = null;
        foreach (var j in l.Jobs)
        {
            if (j.Barrier) found = null;
            if (j.Tag == tag) found = j;
        }
        return found;
    }

    private void Work()
    {
        while (true)
        {
            Lane lane;
            Job job;
            lock (_gate)
            {
                while (_ready.Count == 0 || _quit)
                {
                    if (_quit || _stopping) return;
                    Monitor.Wait(_gate);
                }
                lane = _ready.Dequeue();
                job = lane.Jobs.Dequeue();
            }
            job.Execute(this);
            lock (_gate)
            {
                _backlog--;
                // back of the ready queue: the lane's next work waits its turn behind the other accounts'
                if (lane.Jobs.Count > 0) _ready.Enqueue(lane);
                else
                {
                    lane.Taken = false;
                    _lanes.Remove(lane.Name);
                }
            }
        }
    }

    public bool Drain(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        lock (_gate)
        {
            _stopping = true;
            while (_backlog > 0)
            {
                if (DateTime.UtcNow >= until) return false;
                Monitor.Wait(_gate, 20);
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = _quit = true;
            Monitor.PulseAll(_gate);
        }
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(5));
    }
}
