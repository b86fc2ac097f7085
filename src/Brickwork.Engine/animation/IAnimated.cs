namespace Brickwork.Engine.Animation;

/// <summary>What the animation system steps: players and animators.</summary>
internal interface IAnimated
{
    /// <summary>Slot in the system's list; -1 when not registered.</summary>
    int AnimationSlot { get; set; }

    /// <summary>First pass of the frame: advance time and apply the pose (no events yet).</summary>
    void Advance(float dt);

    /// <summary>Second pass: raise the events the first pass crossed.</summary>
    void RaiseEvents();
}
