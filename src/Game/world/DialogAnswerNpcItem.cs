using Engine;

namespace Game;

/// <summary>A question row of the NPC window.</summary>
public class DialogAnswerNpcItem : Component
{
    public DialogAnswerNpc? _DialogAnswerNpc;
    public Text? _Text;
    public int AnswerId;
    public string PathSpawn = "";

    public void _Click()
    {
        if (_DialogAnswerNpc) _DialogAnswerNpc!._ShowAnswer(AnswerId, PathSpawn);
    }
}

