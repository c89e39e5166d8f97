/*
 * Looks up one achievement once, at start, and destroys its object when a ticked flag calls for
 * it.
 */
using Engine;

namespace Game;

/// <summary>Shown or removed by whether an achievement is complete.</summary>
public class IfAchivComplete : Component
{
    public int IdAchievement;
    public bool showIfComplete;
    public bool hideIfComplete;

    protected override void Start()
    {
        var a = Kivamet._Achivments?.Find(x => x._IDtask == IdAchievement);
        // An unlisted id or a missing list leaves the object in place.
        if (a == null) return;
        if ((showIfComplete && !a._Completed) || (hideIfComplete && a._Completed))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

