/*
 * Plain record the achievements list reads to skip hidden entries and write progress.
 */
namespace Game;

/// <summary>One achievement with its progress.</summary>
public sealed class Achivments
{
    public int _IDtask;
    public int _IDtranslate;
    public bool _Completed;
    public int _Stars;
    public int _Count;
    public int _CountMax;
    public bool _Hidden;
}

