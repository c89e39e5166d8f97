/*
 * Sends the character to PointGo once in Start, so a point that moves later is not followed.
 */
using Engine;

namespace Game;

/// <summary>Walks once to a point, playing its animation from a random point of it.</summary>
public class BotGoTo : Bots
{
    public GameObject? PointGo;
    public string _Animation = "walk";
    public float _speedAnim = 1f;

    protected override void Start()
    {
        base.Start();
        if (PointGo && _NavMeshAgent) _NavMeshAgent!.SetDestination(PointGo!.Transform.Position);
        StartAnimation(this, _Animation, _speedAnim, baseLayer: true);
    }

    /// <summary>
    /// Also used by BotGoToFollow and BotGoToLifes. A null speed leaves the animator's speed alone,
    /// and baseLayer limits the random start to the first layer.
    /// </summary>
    internal static void StartAnimation(Bots bot, string animation, float? speed, bool baseLayer)
    {
        if (bot._Animator && speed != null) bot._Animator!.Speed = speed.Value;
        bot.SetAnimate(animation);
        AnimatorFlags.PlayRandom(bot._Animator, animation, baseLayer);
    }
}

