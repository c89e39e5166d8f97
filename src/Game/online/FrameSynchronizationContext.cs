namespace Game;

/// <summary>
/// Runs posted continuations on the frame loop: the connection's awaits resume here, so its state
/// only ever changes on the main thread. The socket client pumps it once per frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly Lock _lock = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock) _posted.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the frame loop cannot be waited on");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; what those post in turn waits for the next frame.</summary>
    public void Pump()
    {
        int count;
        lock (_lock) count = _posted.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < count; i++)
            {
                (SendOrPostCallback Callback, object? State) item;
                lock (_lock)
                {
                    if (_posted.Count == 0) break;
                    item = _posted.Dequeue();
                }
                item.Callback(item.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Starts an asynchronous operation with this context current, so its awaits come back to the frame loop.</summary>
    public void Start(Func<Task> operation)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            _ = Observe(operation());
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private static async Task Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Engine.Debug.LogError($"connection operation failed: {e}");
        }
    }

    internal void Clear()
    {
        lock (_lock) _posted.Clear();
    }
}
