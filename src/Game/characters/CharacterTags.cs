/*
 * Holds the tag strings that bots and the firearm HUD compare with GameObject.Tag, so a changed
 * value must match the objects' tags.
 */
using Engine;

namespace Game;

/// <summary>Tags that characters' colliders carry.</summary>
public static class CharacterTags
{
    public const string Player = "Player";
    public const string Bot = "Bot";
    public const string BotEnemy = "BotEnemy";
    public const string Pet = "Pet";
}
