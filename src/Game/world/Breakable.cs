using Engine;

namespace Game;

/// <summary>What the two breakable obstacles share: lives, the right weapons, the life bar and the break.</summary>
internal static class Breakable
{
    public const string PathSmoke = "Engine/FX/Smoke";
    public const string PathSmash = "Sounds/Standart/WoodSmash";
    public static readonly Color BarColour = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Applies one hit; gives the lives left. A wrong weapon only shows the obstacle's notice, one at a time.</summary>
    public static int Hit(Component obstacle, int lives, int maxLives, float damage, string weaponName,
        string[] weapons, int barNameId, int wrongToolId, ref GameObject? message)
    {
        if (Array.IndexOf(weapons, weaponName) < 0)
        {
            if (!message) message = Kivamet._Message(RoadServices.GameText(wrongToolId), 3f, "");
            return lives;
        }
        lives -= (int)damage;
        if (lives > 0)
        {
            var bar = CanvasEnemyLifes.instance;
            if (!bar)
            {
                var go = Resources.Spawn(CanvasEnemyLifes.PathTemplate);
                bar = go ? go!.GetComponent<CanvasEnemyLifes>() : null;
            }
            if (bar) bar!._setLifes(lives, maxLives, RoadServices.GameText(barNameId), BarColour);
            return lives;
        }
        var at = obstacle.Transform.Position;
        obstacle.GameObject.SetActive(false);
        EngineObject.Destroy(obstacle.GameObject);
        if (CanvasEnemyLifes.instance) EngineObject.Destroy(CanvasEnemyLifes.instance!.GameObject);
        var smoke = Resources.Spawn(PathSmoke, at, Quaternion.Identity);
        if (smoke) smoke!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Resources.Spawn(PathSmash, at, Quaternion.Identity);
        return lives;
    }
}
