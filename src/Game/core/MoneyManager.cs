using System.Text.RegularExpressions;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The only way to read and change the money. Callers raise "changeMoney" and save themselves.</summary>
public static class MoneyManager
{
    public static int _GetMoney() => Kivamet._Money;

    /// <summary>Adds a signed amount; the money never falls below 0.</summary>
    public static void _AddMoney(int Count)
    {
        long sum = (long)Kivamet._Money + Count;
        Kivamet._Money = sum <= 0 ? 0 : (int)Math.Min(sum, int.MaxValue);
    }

    public static void _SetMoney(int Count) => Kivamet._Money = Count;
}
