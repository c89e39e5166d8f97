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
    // the innermost running body; the ones it was nested in wait below it
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private IYieldInstruction? _wait;
    internal int _lastStepFrame = -1;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool KeepWaiting => IsRunning;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public void Stop()
    {
        IsRunning = false;
        _top = null;
        _outer?.Clear();
        _wait = null;
    }

    /// <summary>Advances the routine if what it waits on is done. Returns false once it has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning) return false;
        if (_wait is not null)
        {
            if (_wait.KeepWaiting) return true;
            _wait = null;
        }
        while (_top is { } top)
        {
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
                // the outer body resumes in the same step
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }
            var value = top.Current;
            switch (value)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                case WaitForSeconds w:
                    w.Arm();
                    if (w.KeepWaiting) _wait = w;
                    return true; // a zero wait still yields one frame
                case IYieldInstruction instr:
                    _wait = instr;
                    return true;
                default:
                    return true; // any other value waits one frame
            }
        }
        IsRunning = false;
        return false;
    }
}
