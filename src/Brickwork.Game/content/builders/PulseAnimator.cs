using System.Numerics;
using Brickwork.Engine.Animation;

namespace Brickwork.Game.Content.Builders;

/// <summary>The animator of the simple radial bar: the trigger "anim" gives it a little pop.</summary>
internal static class PulseAnimator
{
    public const string Trigger = "anim";

    public static Animator Build()
    {
        var idle = new AnimationClip("Idle", 0.1f);
        var pop = new AnimationClip("Pop", 0.25f)
            .Scale("", KeyEasing.EaseInOut, (0f, Vector3.One), (0.1f, new Vector3(1.15f, 1.15f, 1)), (0.25f, Vector3.One));
        var animator = new Animator { DefaultState = "Idle" };
        animator.AddState("Idle", idle).AddState("Pop", pop);
        animator.AddTransitionFromAnyState(Trigger, "Pop");
        animator.AddExitTransition("Pop", "Idle");
        return animator;
    }
}
