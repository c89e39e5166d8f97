using Engine;

namespace Game;

public static class TranslateGameItems
{
    /// <summary>The framework text that names an ammunition type; "" for any other name.</summary>
    public static string _TranslateWeaponType(string _name) => _name switch
    {
        "pistols" => GameServices.FrameworkText(51),
        "assaults" => GameServices.FrameworkText(52),
        "shotguns" => GameServices.FrameworkText(53),
        "smgs" => GameServices.FrameworkText(54),
        "snipers" => GameServices.FrameworkText(105),
        _ => "",
    };
}
