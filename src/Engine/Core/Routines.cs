using System.Collections;

namespace Engine;

/// <summary>A yield value that keeps a routine waiting while <see cref="KeepWaiting"/> is true.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of engine time (the game's pause flag does not stop it).</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly double _seconds;
    private double _until = double.NaN;

    public WaitForSeconds(float seconds) => _seconds = seconds;

    internal void Arm() => _until = Time.NowPrecise + _seconds;

    public bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(_until)) Arm();
            // a small tolerance so that 0.5 s waits end on the 30th frame of 1/60 s, not the 31st
            return Time.NowPrecise + 1e-7 < _until;
        }
    }
}

/// <summary>Waits seconds of wall-clock time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    private readonly DateTime _until = DateTime.UtcNow.AddSeconds(seconds);
    public bool KeepWaiting => DateTime.UtcNow < _until;
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>A running timed routine. It can be waited on from another routine and stopped.</summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private object? _current;
    internal int _lastStepFrame = -1;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool KeepWaiting => IsRunning;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _current = null;
    }

    /// <summary>Advances the routine if what it waits on is done. Returns false once it has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning) return false;
        if (_current is IYieldInstruction y && y.KeepWaiting) return true;
        _current = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"routine of {Owner.GetType().Name} on '{Owner.Name}' failed: {e}");
                Stop();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue; // the outer routine resumes in the same step
            }
            var value = top.Current;
            switch (value)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.Arm();
                    _current = w;
                    if (w.KeepWaiting) return true;
                    _current = null;
                    return true; // a zero wait still yields one frame
                case IYieldInstruction instr:
                    _current = instr;
                    return true;
                default:
                    return true; // any other value waits one frame
            }
        }
        IsRunning = false;
        return false;
    }
}
