/*
 * Plain data holder: one string and five integers starting at 0.
 */
namespace Game;

public sealed class PetClass
{
    public string _Class = "";
    public int _Skill;
    public int _Age;
    public int _Wash;
    public int _Eat;
    public int _Happy;
}

