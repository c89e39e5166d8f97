/*
 * Fills Kivamet's achievement list with one uncompleted entry; Initializate works once, then does
 * nothing until _ResetStatics clears its flag, leaving the list itself alone.
 */
namespace Game;

public static class SetupAchivments
{
    public static bool initialization;

    public static void Initializate()
    {
        if (initialization) return;
        initialization = true;
        Kivamet._Achivments = new List<Achivments>
        {
            new() { _IDtask = 0, _IDtranslate = 12, _CountMax = 1, _Stars = 0, _Completed = false, _Count = 0, _Hidden = false },
        };
    }

    internal static void _ResetStatics() => initialization = false;
}

